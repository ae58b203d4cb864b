using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Game;

/// Frames the hero for the camera on its entity, every frame before the camera follows. What it
/// keeps in view, and where:
///   the hero   whole at every size: the view's half-height is the camera's own or, for a hero
///              grown taller, his picture's height above his feet and <see cref="headroom"/>
///   near by    the characters he can talk to (an <see cref="NPCController"/>'s entity that is not a
///              follower) and the bug spots he can report (a <see cref="BugReporter"/>) within
///              <see cref="reach"/> of him sideways and <see cref="rise"/> up or down, with
///              their pictures' width, stay within <see cref="clear"/> half-heights of the view's
///              middle, clear of the on-screen controls at the screen's sides, and so does he. The
///              follow camera's <see cref="FollowCamera.Offset"/> leads the aim as little as that
///              takes. The nearest things come first: one that cannot be kept in the middle along
///              with those nearer than it (things on both sides, too far apart) is let go. Signs,
///              stones and levers do not lead the view: they may pass under the controls, as the
///              level's doors at its edges may show, so the view stays on the hero
/// Past the reach a thing counts for less and less over <see cref="fade"/>, so the view glides
/// instead of jumping (the glide between aims is the camera's damping).
public sealed class CameraFraming : Component
{
    public Entity? hero;
    public FollowCamera? followCamera;
    public float clear = 0.7f;
    public float reach = 4.5f;
    public float fade = 1.5f;
    public float rise = 4f;
    public float headroom = 0.5f;

    private readonly List<(float Distance, float Offset)> near = [];
    private List<SpriteRenderer> heroPictures = [];
    private List<(Component Thing, SpriteRenderer? Picture)> things = [];
    private Scene? thingsOf;
    private bool lookedUp;
    private WorldCamera? worldCamera;
    private float ownHalfHeight;

    protected override void OnFirstFrame()
    {
        worldCamera = Entity.Get<WorldCamera>();
        if (worldCamera is not null) ownHalfHeight = worldCamera.HalfHeight;
        if (hero.IsAlive()) heroPictures = hero.FindAllInChildren<SpriteRenderer>(includeInactive: true);
    }

    protected override void EveryFrame()
    {
        if (!hero.IsAlive() || !worldCamera.IsAlive()) return;
        var halfHeight = MathF.Max(ownHalfHeight, HeroHeight() + headroom);
        worldCamera.HalfHeight = halfHeight;
        if (!followCamera.IsAlive()) return;
        var at = hero.Transform.Position.X;
        var aim = followCamera.Group.IsAlive() && followCamera.Group.TryGetCentre(out var centre) ? centre.X : at;
        var (lowest, highest) = MiddleRange(at, clear * halfHeight);
        followCamera.Offset = new Vector2(Math.Clamp(aim, lowest, highest) - aim, 0f);
    }

    /// How far the top of the hero's picture is above his feet.
    private float HeroHeight()
    {
        var tallest = 0f;
        foreach (var picture in heroPictures)
        {
            if (!picture.IsLive || picture.Sprite is not { } sprite) continue;
            var height = sprite.Size.Y * (1f - sprite.Pivot.Y) * MathF.Abs(picture.Transform.LossyScale.Y);
            tallest = MathF.Max(tallest, picture.Transform.Position.Y + height - hero!.Transform.Position.Y);
        }
        return tallest;
    }

    /// Where the view's middle may be so that the hero at <paramref name="at"/> and the near things,
    /// nearest first, lie within <paramref name="room"/> of it.
    private (float Lowest, float Highest) MiddleRange(float at, float room)
    {
        var own = heroPictures.Count > 0 ? HalfWidth(heroPictures[0]) : 0f;
        var (lowest, highest) = (at + own - room, at - own + room);
        near.Clear();
        var feet = hero!.Transform.Position;
        foreach (var (thing, picture) in Things())
        {
            if (!thing.IsLive) continue;
            var place = thing.Transform.Position;
            if (MathF.Abs(place.Y - feet.Y) > rise) continue;
            var away = place.X - at;
            var nearness = Math.Clamp(1f - (MathF.Abs(away) - reach) / fade, 0f, 1f);
            if (nearness <= 0f) continue;
            // Kept nearest first by inserting in place (a sort with a comparer allocates every frame).
            var distance = MathF.Abs(away);
            var index = near.Count;
            while (index > 0 && near[index - 1].Distance > distance) index--;
            near.Insert(index, (distance, MathF.CopySign((distance + HalfWidth(picture)) * nearness, away)));
        }
        foreach (var (_, offset) in near)
        {
            // A thing to the right needs the middle at least this far right, one to the left at most.
            if (offset >= 0f && at + offset - room <= highest) lowest = MathF.Max(lowest, at + offset - room);
            else if (offset < 0f && at + offset + room >= lowest) highest = MathF.Min(highest, at + offset + room);
        }
        return (lowest, highest);
    }

    /// The characters and bug spots of the level the scene loader has open, each with its picture: looked up
    /// when a level is loaded (those the storyline shows later too), not every frame.
    private List<(Component Thing, SpriteRenderer? Picture)> Things()
    {
        var level = SceneLoader.instance?.LoadedLevel;
        if (lookedUp && level == thingsOf) return things;
        (thingsOf, lookedUp) = (level, true);
        things = [.. World!.FindAll<IInteractable>(includeInactive: true).OfType<Component>()
            .Where(thing => thing.Entity != hero && thing.Entity.Get<FollowController>() is null
                && (thing is BugReporter || thing.Entity.Get<NPCController>() is not null))
            .Select(thing => (thing, thing.Entity.FindInChildren<SpriteRenderer>(includeInactive: true)))];
        return things;
    }

    private static float HalfWidth(SpriteRenderer? picture) =>
        picture is { Sprite: { } sprite } ? sprite.Size.X * MathF.Abs(picture.Transform.LossyScale.X) / 2f : 0f;
}
