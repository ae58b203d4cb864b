using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;

namespace Errata.Game;

/// A place that costs the hero a heart. While it is charged, the hero inside its trigger collider
/// (walking in, or standing there when it turns charged) is hurt through <see cref="HeartsStory"/> and
/// put back on the side it came in from, <see cref="throwBack"/> units sideways from the hazard's
/// centre, at the height it had when it came in. Copies of the hero and followers are never hurt.
/// A hurt that is taken counts for that entry; the next one needs the hero to come in again.
///
/// With a <see cref="period"/> above 0 the hazard is charged for the first <see cref="chargedSeconds"/> of
/// every period, its periods beginning <see cref="phase"/> seconds after its own first frame (and
/// every period before and after); otherwise it is always charged.
/// <see cref="spark"/> (its crackle) is shown exactly while it is charged.
public sealed class Hazard : Component, ITriggerListener
{
    public float period;
    public float chargedSeconds;
    public float phase;
    public float throwBack = 1.5f;
    public Entity? spark;

    private PlayerController? heroInside;
    private Vector3 returnPoint;
    private float clock;

    /// Whether it hurts now.
    public bool IsCharged { get; private set; } = true;

    protected override void OnFirstFrame() => Show();

    public void OnTriggerEntered(Collider other)
    {
        if (!PlayerController.IsHeroBody(other)) return;
        if (other.Entity.Get<PlayerController>() is not { } hero) return;
        heroInside = hero;
        var at = hero.Transform.Position;
        var side = at.X >= Transform.Position.X ? 1f : -1f;
        returnPoint = new Vector3(Transform.Position.X + side * throwBack, at.Y, 0);
    }

    public void OnTriggerExited(Collider other)
    {
        if (other.IsAlive() && other.Entity.Get<PlayerController>() == heroInside) heroInside = null;
    }

    protected override void EveryFrame()
    {
        clock += World!.Clock.DeltaTime;
        var charged = period <= 0 || IntoPeriod() < chargedSeconds;
        if (charged != IsCharged)
        {
            IsCharged = charged;
            Show();
        }
        if (IsCharged && heroInside.IsAlive() && HeartsStory.Instance is { } hearts && hearts.Hurt(returnPoint)) heroInside = null;
    }

    /// Seconds into the current period, counted from <see cref="phase"/>.
    private float IntoPeriod()
    {
        var into = (clock - phase) % period;
        return into < 0 ? into + period : into;
    }

    private void Show()
    {
        if (spark.IsAlive()) spark.SetActive(IsCharged);
    }
}
