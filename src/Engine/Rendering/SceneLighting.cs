using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.Rendering;

/// The light level the world is multiplied by, per colour channel from 0 (black) to 1 (the
/// world's own colours). With no live global light the level is 1 everywhere. Otherwise it is the
/// sum of the global lights' levels plus, near each point light, the light's strength times
/// <see cref="Falloff"/>, capped at 1. A light's level is its colour (alpha included) times its
/// intensity, each channel capped to 0..1. The host draws exactly this: it clears a light map to
/// <see cref="AmbientLevel"/>, adds a <see cref="Falloff"/> disc per point light tinted by
/// <see cref="StrengthOf"/>, and multiplies the world with the map.
public static class SceneLighting
{
    /// Whether the world is drawn lit at all.
    public static bool IsLit(IReadOnlyList<GlobalLight> globalLights) => globalLights.Count > 0;

    /// The level everywhere, before point lights: the global lights together.
    public static Color AmbientLevel(IReadOnlyList<GlobalLight> globalLights)
    {
        if (globalLights.Count == 0) return Color.White;
        var sum = Vector3.Zero;
        for (var i = 0; i < globalLights.Count; i++) sum += Level(globalLights[i].Color, globalLights[i].Intensity);
        return Capped(sum);
    }

    /// A point light's level at its centre.
    public static Color StrengthOf(PointLight light) => Capped(Level(light.Color, light.Intensity));

    /// How much of a point light's strength reaches <paramref name="distance"/> from it, from 1 at
    /// the centre down to 0 at <paramref name="radius"/> and beyond: (1 - (d/r)²)², smooth at both ends.
    public static float Falloff(float distance, float radius)
    {
        if (!(radius > 0)) return 0f;
        var t = distance / radius;
        if (t >= 1f) return 0f;
        var rest = 1f - t * t;
        return rest * rest;
    }

    /// The level at a world point.
    public static Color LevelAt(Vector2 point, IReadOnlyList<GlobalLight> globalLights, IReadOnlyList<PointLight> pointLights)
    {
        if (!IsLit(globalLights)) return Color.White;
        var ambient = AmbientLevel(globalLights);
        var sum = new Vector3(ambient.R, ambient.G, ambient.B);
        for (var i = 0; i < pointLights.Count; i++)
        {
            var light = pointLights[i];
            var position = light.Transform.Position;
            var reach = Falloff(Vector2.Distance(point, new Vector2(position.X, position.Y)), light.Radius);
            if (reach <= 0f) continue;
            var strength = StrengthOf(light);
            sum += new Vector3(strength.R, strength.G, strength.B) * reach;
        }
        return Capped(sum);
    }

    private static Vector3 Level(Color color, float intensity) =>
        Vector3.Clamp(new Vector3(color.R, color.G, color.B) * (Math.Clamp(color.A, 0f, 1f) * intensity), Vector3.Zero, Vector3.One);

    private static Color Capped(Vector3 rgb)
    {
        var capped = Vector3.Clamp(rgb, Vector3.Zero, Vector3.One);
        return new Color(capped.X, capped.Y, capped.Z);
    }
}
