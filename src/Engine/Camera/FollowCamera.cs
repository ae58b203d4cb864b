using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;

namespace Errata.Engine.Camera;

/// Moves its entity (the one with the <see cref="Rendering.WorldCamera"/>) after every frame
/// towards what it follows, keeping the entity's own z:
///   aim       the centre of <see cref="Group"/> while a member of it takes part, else the position
///             of a live <see cref="Target"/>; with neither the camera holds where it is
///   damping   <see cref="Damping"/> is a half-life in seconds of game time: each update leaves
///             0.5^(frame time / Damping) of the distance to the aim, so the approach is the same at
///             any frame rate; 0 follows at once
///   jumps     the first update that has an aim, and the one update after <see cref="CancelDamping"/>
///             (whether it has an aim or not), put the camera on the aim at once: it starts on its
///             target, and a teleported target is not glided to
///   shake     the offset of the world's <see cref="CameraImpulses"/> is added on top; damping works
///             on the unshaken position, so the view settles back exactly when the shake ends
///   offset    <see cref="Offset"/> is added to the aim (a framing component may set it every frame);
///             damping and jumps apply to the sum
///   framing   with <see cref="FrameGroup"/>, the view's half-height grows (never shrinks below the
///             camera's own) so that the group's framing fits around the view's centre; worked out
///             where the view is made, with the window's real aspect ratio
/// It owns its entity's position: a move made by anything else is overwritten at the next update.
/// Confinement (<see cref="CameraConfiner"/>) and pixel snapping are applied after this, where the
/// view is made (<see cref="Rendering.WorldCamera.View"/>).
///
///     - type: FollowCamera
///       Group: { entity: camera, component: TargetGroup }
///       Damping: 0.12
public sealed class FollowCamera : Component, IViewFraming
{
    public Entity? Target;

    public TargetGroup? Group;

    public float Damping;

    public bool FrameGroup;

    public Vector2 Offset;

    private bool jumpNext;
    private bool aimed;
    private bool placed;
    private Vector2 followPoint;
    private CameraImpulses? impulses;

    /// The next update puts the camera on its aim at once; later updates damp again. Nothing moves now.
    public void CancelDamping() => jumpNext = true;

    /// The half-height that shows the group's framing around <paramref name="centre"/> on a screen of
    /// <paramref name="aspect"/> (width over height), never below <paramref name="ownHalfHeight"/>.
    public float FramedHalfHeight(Vector2 centre, float ownHalfHeight, float aspect)
    {
        if (!FrameGroup || !Group.IsAlive() || !(aspect > 0) || !Group.TryGetFraming(out var min, out var max)) return ownHalfHeight;
        var up = MathF.Max(max.Y - centre.Y, centre.Y - min.Y);
        var across = MathF.Max(max.X - centre.X, centre.X - min.X) / aspect;
        return MathF.Max(ownHalfHeight, MathF.Max(up, across));
    }

    protected override void OnEnabled()
    {
        if (Damping >= 0 && float.IsFinite(Damping)) return;
        Log.Warning(Describe(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"damping must be 0 or more seconds, got {Damping}; using 0")));
        Damping = 0;
    }

    protected override void AfterEveryFrame()
    {
        var position = Transform.Position;
        if (!placed)
        {
            followPoint = Flat(position);
            placed = true;
        }
        if (TryGetAim(out var aim))
        {
            if (jumpNext || !aimed || Damping <= 0) followPoint = aim;
            else followPoint = aim + (followPoint - aim) * MathF.Pow(0.5f, World!.Clock.DeltaTime / Damping);
            aimed = true;
        }
        jumpNext = false;
        impulses ??= World!.Facility<CameraImpulses>();
        var shaken = followPoint + impulses.OffsetAt(World!.Clock.Time);
        Transform.Position = new Vector3(shaken, position.Z);
    }

    private bool TryGetAim(out Vector2 aim)
    {
        if (Group.IsAlive() && Group.TryGetCentre(out aim)) aim += Offset;
        else if (Target.IsAlive()) aim = Flat(Target.Transform.Position) + Offset;
        else
        {
            aim = default;
            return false;
        }
        return true;
    }

    private static Vector2 Flat(Vector3 position) => new(position.X, position.Y);
}
