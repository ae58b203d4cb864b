using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// Fades and locks a whole widget subtree: its <see cref="Alpha"/> multiplies the drawn alpha of every
/// widget below it, <see cref="Interactable"/> off makes every selectable below it ignore input, and
/// <see cref="BlocksPointer"/> off lets pointers pass through its widgets to whatever lies beneath.
/// Nested groups combine (alphas multiply, the flags must all be on) up to a group with
/// <see cref="IgnoreParentGroups"/>. Only live groups count.
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksPointer = true;
    public bool IgnoreParentGroups;

    // What the layout last read of this group.
    private float readAlpha;
    private bool readBlocksPointer;
    private bool readIgnoreParentGroups;

    /// The combined alpha, interactable and blocking state of every live group on
    /// <paramref name="entity"/> and its ancestors.
    public static (float Alpha, bool Interactable, bool BlocksPointer) Combined(Entity entity)
    {
        var alpha = 1f;
        var interactable = true;
        var blocks = true;
        for (var at = entity; at is not null; at = at.Parent)
        {
            var own = Own(at, out var stop);
            alpha *= own.Alpha;
            interactable &= own.Interactable;
            blocks &= own.BlocksPointer;
            if (stop) break;
        }
        return (alpha, interactable, blocks);
    }

    /// The state below <paramref name="entity"/> given the state <paramref name="above"/> it: what
    /// the layout carries down the tree so no widget walks its ancestors. Each live group read is
    /// added to <paramref name="read"/> and remembers what the layout read of it.
    internal static (float Alpha, bool Interactable, bool BlocksPointer) Below(Entity entity, (float Alpha, bool Interactable, bool BlocksPointer) above,
        List<CanvasGroup> read)
    {
        var own = Own(entity, out var stop, read);
        if (stop) return own;
        return (above.Alpha * own.Alpha, above.Interactable && own.Interactable, above.BlocksPointer && own.BlocksPointer);
    }

    /// Whether what the layout carries down (alpha, blocking, ignoring the groups above) differs
    /// from when it last read this group.
    internal bool ChangedSinceLayout =>
        !Bitwise.Same(Alpha, readAlpha) || BlocksPointer != readBlocksPointer
        || IgnoreParentGroups != readIgnoreParentGroups;

    private static (float Alpha, bool Interactable, bool BlocksPointer) Own(Entity entity, out bool ignoresParents, List<CanvasGroup>? read = null)
    {
        var alpha = 1f;
        var interactable = true;
        var blocks = true;
        ignoresParents = false;
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not CanvasGroup { IsLive: true } group) continue;
            if (read is not null)
            {
                read.Add(group);
                (group.readAlpha, group.readBlocksPointer, group.readIgnoreParentGroups) = (group.Alpha, group.BlocksPointer, group.IgnoreParentGroups);
            }
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            interactable &= group.Interactable;
            blocks &= group.BlocksPointer;
            ignoresParents |= group.IgnoreParentGroups;
        }
        return (alpha, interactable, blocks);
    }
}
