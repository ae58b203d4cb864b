using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;

namespace Errata.Game;

/// Announces its level's camera bounds: every time it is enabled it raises the bounds channel with
/// the collider on its own entity, whose outline is the area the camera may show. Its entity is
/// named "WorldBoundary" by convention (<see cref="BoundUpdater.BoundaryName"/>), so a camera that
/// missed the raise still finds it. A missing channel or collider is reported and nothing is raised.
public class WorldBoundary : Component
{
    public CameraBoundEvent_SO? cameraBoundEvent_SO;

    protected override void OnEnabled()
    {
        if (cameraBoundEvent_SO is null)
        {
            Log.Warning(Describe("cameraBoundEvent_SO has no channel; it raises nothing"));
            return;
        }
        if (Entity.Get<Collider>() is not { } bounds)
        {
            Log.Warning(Describe("the entity has no collider; it raises nothing"));
            return;
        }
        cameraBoundEvent_SO.RaiseEvent(bounds);
    }
}
