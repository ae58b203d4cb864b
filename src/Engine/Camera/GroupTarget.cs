using Errata.Engine.Core;

namespace Errata.Engine.Camera;

/// One member of a <see cref="TargetGroup"/>: the transform it follows, how strongly that pulls
/// the group's centre (<see cref="Weight"/>; 0 or less leaves the member out) and how much room
/// around it the group's framing keeps in view (<see cref="Radius"/>, in world units).
///
///     - { Transform: { entity: hero }, Weight: 1, Radius: 1 }
public sealed class GroupTarget
{
    public Transform? Transform;

    public float Weight = 1f;

    public float Radius = 1f;
}
