using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.Tweening;

/// One running tween's state. Pooled by <see cref="Tweens"/>: a finished tween is reset and reused,
/// and <see cref="Generation"/> tells old handles that theirs is gone.
internal sealed class Tween
{
    public int Generation;
    public bool Running;
    public bool Started;
    public double Elapsed;
    public float Duration;
    public Easing Easing;

    // A move: Entity from Start to End in Space.
    public Entity? Entity;
    public MoveSpace Space;
    public Vector3 StartPosition, EndPosition;

    // A colour blend: Target by (EndColor − StartColor) × eased progress, added a frame's share at a
    // time. StartColor is taken when the tween is made, so blends started together share it.
    public IColorTarget? Target;
    public Color StartColor, EndColor;
    public float EasedSoFar;

    public Action? WhenStarted, WhenCompleted;
    public Action<Vector3>? WhenMoved;

    public bool IsMove => Entity is not null;

    public bool TargetAlive => Entity is not null ? Entity.IsAlive() : Target is { IsAlive: true };

    /// Clears everything for reuse; old handles stop matching.
    public void Reset()
    {
        Generation++;
        Running = Started = false;
        Elapsed = 0;
        Entity = null;
        Target = null;
        WhenStarted = WhenCompleted = null;
        WhenMoved = null;
        EasedSoFar = 0;
    }
}
