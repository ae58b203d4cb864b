using Errata.Engine.Camera;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;

namespace Errata.Game;

/// Gives the camera's confiner the bounds of the current level. When created it takes the
/// <see cref="CameraConfiner"/> of its own entity; from the first frame on it listens to the bounds
/// channel (and never stops): a raised collider becomes the confiner's bounding collider and the
/// confiner's cached shape is refreshed. Every frame in which the confiner has no live bounding
/// collider (none yet, or the last level's was destroyed with its scene), it looks for the active
/// entity named <see cref="BoundaryName"/> and, when there is one, takes that entity's collider
/// without refreshing the cache. A missing confiner or channel is reported once.
public class BoundUpdater : Component
{
    public const string BoundaryName = "WorldBoundary";

    public CameraBoundEvent_SO? cameraBoundEvent_SO;
    public CameraConfiner? confiner2D;

    public void UpdateBound(Collider boundCollider)
    {
        if (confiner2D is null) return;
        confiner2D.BoundingCollider = boundCollider;
        confiner2D.RefreshShape();
    }

    protected override void OnCreated()
    {
        confiner2D = Entity.Get<CameraConfiner>();
        if (confiner2D is null) Log.Warning(Describe("confiner2D has no CameraConfiner on the entity; the camera stays unconfined"));
    }

    protected override void OnFirstFrame()
    {
        if (cameraBoundEvent_SO is null)
        {
            Log.Warning(Describe("cameraBoundEvent_SO has no channel; it finds bounds only by name"));
            return;
        }
        cameraBoundEvent_SO.OnEventRaised += UpdateBound;
    }

    protected override void EveryFrame()
    {
        if (confiner2D is null || confiner2D.BoundingCollider.IsAlive()) return;
        if (World!.FindEntity(BoundaryName) is { } boundary) confiner2D.BoundingCollider = boundary.Get<Collider>();
    }
}
