using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;

namespace Errata.Engine.Tweening;

/// The world's tweens: values that change smoothly over a duration of game time (scaled, so a
/// paused game pauses them), advanced once a frame in the world's tween pass (step 7).
///   Move         an entity's position, in world space or its parent's, from where it is at the
///                tween's first advance to the end point
///   BlendColor   a colour target towards a colour; blends add up: each colour tween adds its own
///                share of (end − the target's colour when the tween was started) every frame, so
///                several at once on one target sum their changes instead of fighting
/// Timing: a tween first advances in the next tween pass, by that whole frame's time, so a tween
/// started before the pass of a frame already moves in that frame (one started in the pass, in
/// its hooks, or after it, waits for the next frame). It runs its start hook then, and its
/// completion hook once, in the pass in which it arrives (a duration of 0 or less arrives at its
/// first advance). Easing: <see cref="DefaultEasing"/> unless given.
/// Starting a move on an entity that is being moved replaces the running move: the old one stops
/// where it is, without completing, and the new one starts from there. Colour tweens never
/// replace each other. A tween whose entity or target is destroyed ends quietly (no hook runs);
/// an inactive entity goes on being moved. A hook that throws is logged and the tween goes on.
/// Running tweens allocate nothing per frame; finished ones are kept for reuse.
public sealed class Tweens : IWorldFacility<Tweens>
{
    public const Easing DefaultEasing = Easing.OutQuad;

    /// Allowance for the rounding of summed frame times: a tween within this of its end has arrived.
    private const double EndTolerance = 1e-6;

    private readonly FrameClock clock;
    private readonly List<Tween> running = [];
    private readonly Stack<Tween> spare = [];

    private Tweens(FrameClock clock) => this.clock = clock;

    public static Tweens Create(World world)
    {
        var tweens = new Tweens(world.Clock);
        world.TweenPass += tweens.Advance;
        return tweens;
    }

    /// Tweens not yet ended.
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var tween in running)
                if (tween.Running) count++;
            return count;
        }
    }

    /// Moves <paramref name="entity"/> to <paramref name="end"/> over <paramref name="seconds"/>.
    public TweenHandle Move(Entity entity, Vector3 end, float seconds, MoveSpace space = MoveSpace.World, Easing easing = DefaultEasing)
    {
        foreach (var other in running)
            if (other.Running && other.Entity == entity) other.Running = false;
        var tween = Take(seconds, easing);
        tween.Entity = entity;
        tween.Space = space;
        tween.EndPosition = end;
        return new TweenHandle(tween);
    }

    /// Blends <paramref name="target"/>'s colour towards <paramref name="end"/> over <paramref name="seconds"/>.
    public TweenHandle BlendColor(IColorTarget target, Color end, float seconds, Easing easing = DefaultEasing)
    {
        var tween = Take(seconds, easing);
        tween.Target = target;
        tween.StartColor = target.Color;
        tween.EndColor = end;
        return new TweenHandle(tween);
    }

    /// Blends a sprite renderer's colour, as <see cref="BlendColor(IColorTarget, Color, float, Easing)"/>.
    public TweenHandle BlendColor(SpriteRenderer renderer, Color end, float seconds, Easing easing = DefaultEasing) =>
        BlendColor(new SpriteColor(renderer), end, seconds, easing);

    private Tween Take(float seconds, Easing easing)
    {
        var tween = spare.Count > 0 ? spare.Pop() : new Tween();
        tween.Running = true;
        tween.Duration = seconds;
        tween.Easing = easing;
        running.Add(tween);
        return tween;
    }

    private void Advance()
    {
        var delta = clock.DeltaTime;
        // Tweens started by hooks during this pass are added after `due` and wait for the next one.
        var due = running.Count;
        for (var i = 0; i < due; i++)
        {
            var tween = running[i];
            if (tween.Running) Step(tween, delta);
        }
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (tween.Running) running[kept++] = tween;
            else
            {
                tween.Reset();
                spare.Push(tween);
            }
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    private static void Step(Tween tween, float delta)
    {
        if (!tween.TargetAlive)
        {
            tween.Running = false;
            return;
        }
        if (!tween.Started)
        {
            tween.Started = true;
            if (tween.Entity is { } entity) tween.StartPosition = Position(entity, tween.Space);
            Run(tween.WhenStarted, "start");
            if (!tween.Running || !tween.TargetAlive)
            {
                tween.Running = false;
                return;
            }
        }

        tween.Elapsed += delta;
        var arrived = tween.Elapsed + EndTolerance >= tween.Duration;
        var eased = arrived ? 1f : Easings.Apply(tween.Easing, (float)(tween.Elapsed / tween.Duration));
        if (tween.Entity is { } moved)
        {
            var position = Vector3.Lerp(tween.StartPosition, tween.EndPosition, eased);
            if (arrived) position = tween.EndPosition;
            if (tween.Space == MoveSpace.World) moved.Transform.Position = position;
            else moved.Transform.LocalPosition = position;
            if (tween.WhenMoved is { } hook)
            {
                try
                {
                    hook(position);
                }
                catch (Exception e)
                {
                    Log.Error($"tween moved hook threw {e}");
                }
            }
        }
        else
        {
            var share = eased - tween.EasedSoFar;
            tween.EasedSoFar = eased;
            var (from, to, now) = (tween.StartColor, tween.EndColor, tween.Target!.Color);
            tween.Target.Color = new Color(
                now.R + (to.R - from.R) * share, now.G + (to.G - from.G) * share,
                now.B + (to.B - from.B) * share, now.A + (to.A - from.A) * share);
        }

        // A hook above may have stopped or replaced this tween; then it does not complete.
        if (!arrived || !tween.Running) return;
        tween.Running = false;
        Run(tween.WhenCompleted, "completion");
    }

    private static Vector3 Position(Entity entity, MoveSpace space) =>
        space == MoveSpace.World ? entity.Transform.Position : entity.Transform.LocalPosition;

    private static void Run(Action? hook, string which)
    {
        if (hook is null) return;
        try
        {
            hook();
        }
        catch (Exception e)
        {
            Log.Error($"tween {which} hook threw {e}");
        }
    }
}
