using System.Numerics;

namespace Errata.Engine.Tweening;

/// A started tween, to give it hooks or stop it. Hooks are set right after starting (a tween first
/// advances in the next tween pass, so none is missed); on a tween that has ended they do nothing.
public readonly struct TweenHandle
{
    private readonly Tween? tween;
    private readonly int generation;

    internal TweenHandle(Tween tween)
    {
        this.tween = tween;
        generation = tween.Generation;
    }

    /// True until the tween completes, is stopped or replaced, or its target is destroyed.
    public bool IsRunning => Current is not null;

    /// Runs once, at the tween's first advance, before its first change.
    public TweenHandle WhenStarted(Action hook)
    {
        if (Current is { } t) t.WhenStarted = hook;
        return this;
    }

    /// Runs after every change of a move tween with the position just set (in the tween's space).
    /// A colour tween has no such hook.
    public TweenHandle WhenMoved(Action<Vector3> hook)
    {
        if (Current is { } t)
        {
            if (!t.IsMove) throw new InvalidOperationException("only a move tween reports its positions");
            t.WhenMoved = hook;
        }
        return this;
    }

    /// Runs once when the tween has reached its end value, after its last change. A tween that is
    /// stopped, replaced or loses its target never completes.
    public TweenHandle WhenCompleted(Action hook)
    {
        if (Current is { } t) t.WhenCompleted = hook;
        return this;
    }

    /// Ends the tween where it is, without completing it.
    public void Stop()
    {
        if (Current is { } t) t.Running = false;
    }

    private Tween? Current => tween is { Running: true } t && t.Generation == generation ? t : null;
}
