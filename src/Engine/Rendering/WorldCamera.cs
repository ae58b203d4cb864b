using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Rendering;

/// The orthographic view of the world: centred on its entity's position, showing
/// <see cref="HalfHeight"/> world units above and below the centre (the width follows the window's
/// aspect ratio), over <see cref="Background"/>. With a live <see cref="Follow"/> target it takes
/// the target's x and y after every frame, keeping its own z. Listed in the world's
/// <see cref="DrawList"/> while live; the one that became live last draws.
public sealed class WorldCamera : Component
{
    public const float DefaultHalfHeight = 5f;

    public float HalfHeight = DefaultHalfHeight;

    public Color Background = Color.Black;

    public Entity? Follow;

    public CameraView View(Vector2 screenSize)
    {
        var position = Transform.Position;
        return new CameraView(new Vector2(position.X, position.Y), HalfHeight, screenSize);
    }

    protected override void OnEnabled()
    {
        if (!(HalfHeight > 0) || !float.IsFinite(HalfHeight))
        {
            Log.Warning(Describe($"half-height must be a positive number of world units, got {HalfHeight}; using {DefaultHalfHeight}"));
            HalfHeight = DefaultHalfHeight;
        }
        World!.Facility<DrawList>().Join(this);
    }

    protected override void OnDisabled() => World!.Facility<DrawList>().Leave(this);

    protected override void AfterEveryFrame()
    {
        if (!Follow.IsAlive()) return;
        var target = Follow.Transform.Position;
        Transform.Position = new Vector3(target.X, target.Y, Transform.Position.Z);
    }
}
