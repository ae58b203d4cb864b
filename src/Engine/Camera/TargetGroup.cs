using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.Camera;

/// Weighted targets that a <see cref="FollowCamera"/> follows together. A member takes part while
/// its weight is above 0 and its entity is alive; its <see cref="GroupTarget.Radius"/> (0 when
/// negative) is the room kept around it:
///   centre    the weighted mean of the taking-part members' world positions
///   framing   the box around every taking-part member's circle
/// Members are listed in content or added and removed at run time. A member whose entity is
/// destroyed stays listed (and counted) until it is removed, but no longer takes part.
///
///     - type: TargetGroup
///       Targets:
///         - { Transform: { entity: hero }, Weight: 1, Radius: 2 }
public sealed class TargetGroup : Component
{
    public List<GroupTarget> Targets = [];

    /// Listed members, taking part or not.
    public int Count => Targets.Count;

    public void Add(Transform transform, float weight, float radius) =>
        Targets.Add(new GroupTarget { Transform = transform, Weight = weight, Radius = radius });

    /// Removes every member that follows <paramref name="transform"/>; returns how many there were.
    public int Remove(Transform transform) => Targets.RemoveAll(target => target?.Transform == transform);

    public bool Contains(Transform transform)
    {
        foreach (var target in Targets)
            if (target?.Transform == transform) return true;
        return false;
    }

    /// The weighted centre; false when no member takes part.
    public bool TryGetCentre(out Vector2 centre)
    {
        var sum = Vector2.Zero;
        var weights = 0f;
        foreach (var target in Targets)
        {
            if (!TakesPart(target)) continue;
            sum += Position(target!) * target!.Weight;
            weights += target.Weight;
        }
        centre = weights > 0 ? sum / weights : Vector2.Zero;
        return weights > 0;
    }

    /// The box around the members' circles; false when no member takes part.
    public bool TryGetFraming(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        foreach (var target in Targets)
        {
            if (!TakesPart(target)) continue;
            var at = Position(target!);
            var room = new Vector2(MathF.Max(0f, target!.Radius));
            min = Vector2.Min(min, at - room);
            max = Vector2.Max(max, at + room);
        }
        return min.X <= max.X;
    }

    private static bool TakesPart(GroupTarget? target) =>
        target is { Transform: { } transform, Weight: > 0 } && float.IsFinite(target.Weight) && transform.Entity.IsAlive();

    private static Vector2 Position(GroupTarget target)
    {
        var position = target.Transform!.Position;
        return new Vector2(position.X, position.Y);
    }
}
