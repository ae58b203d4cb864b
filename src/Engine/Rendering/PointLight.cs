using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Rendering;

/// Brightens the world around its entity's position, out to <see cref="Radius"/> world units,
/// fading smoothly from its full strength (its <see cref="Color"/> times <see cref="Intensity"/>)
/// at the centre to nothing at the radius. Point lights only show while a <see cref="GlobalLight"/>
/// is live: an unlit world is already at full brightness. Listed in the world's
/// <see cref="DrawList"/> while live.
public sealed class PointLight : Component
{
    public const float DefaultRadius = 3f;

    public Color Color = Color.White;

    public float Intensity = 1f;

    /// How far the light reaches, in world units.
    public float Radius = DefaultRadius;

    protected override void OnEnabled()
    {
        if (!(Radius > 0) || !float.IsFinite(Radius))
        {
            Log.Warning(Describe($"radius must be a positive number of world units, got {Radius}; using {DefaultRadius}"));
            Radius = DefaultRadius;
        }
        World!.Facility<DrawList>().Join(this);
    }

    protected override void OnDisabled() => World!.Facility<DrawList>().Leave(this);
}
