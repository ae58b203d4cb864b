using Errata.Engine.Core;

namespace Errata.Engine.Rendering;

/// Lights the whole scene evenly. While any global light is live the world is drawn lit: every
/// pixel of the world is multiplied by the light level, which starts from the global lights'
/// <see cref="Color"/> times <see cref="Intensity"/> and rises near point lights (see
/// <see cref="SceneLighting"/>). Intensity 0 leaves only the point lights; a world without a live
/// global light is drawn at full brightness. Screen-space text is never darkened. Listed in the
/// world's <see cref="DrawList"/> while live.
public sealed class GlobalLight : Component
{
    public Color Color = Color.White;

    /// 1 shows the world in its own colours (with a white light); 0 is darkness.
    public float Intensity = 1f;

    protected override void OnEnabled() => World!.Facility<DrawList>().Join(this);

    protected override void OnDisabled() => World!.Facility<DrawList>().Leave(this);
}
