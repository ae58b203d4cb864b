/*
 * Checks the colour by which SceneLighting says the world is multiplied, at chosen points and for
 * chosen lights. AddGlobal and AddPoint put lights into a scene, the world's DrawList keeps them
 * listed while they are live, and LevelAt works out a level from those two lists. With no global
 * light listed the level is full white whatever point lights there are; otherwise the global
 * levels are summed, point lights add to them by distance, and the result stays between 0 and 1.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;

namespace Errata.Engine.Tests.Rendering;

/// The light level the world is multiplied by: full without a global light, the global level
/// otherwise, raised near point lights and capped at full.
public class SceneLightingTests
{
    private static (World World, Scene Scene, DrawList List) NewWorld()
    {
        var world = new World();
        return (world, world.CreateScene("Cave"), world.Facility<DrawList>());
    }

    /// <summary>
    /// The colour is nullable because Color.White is not a compile-time constant and so can't be a
    /// default argument; null stands for white.
    /// </summary>
    private static GlobalLight AddGlobal(Scene scene, float intensity, Color? color = null)
    {
        var entity = new Entity("GlobalLight2D");
        var light = entity.Add<GlobalLight>();
        light.Intensity = intensity;
        light.Color = color ?? Color.White;
        scene.Add(entity);
        return light;
    }

    /// <summary>
    /// The entity has no parent, so its local position is also its place in the world.
    /// </summary>
    private static PointLight AddPoint(Scene scene, float x, float y, float radius, float intensity = 1f, Color? color = null)
    {
        var entity = new Entity("Lamp");
        entity.Transform.LocalPosition = new Vector3(x, y, 0);
        var light = entity.Add<PointLight>();
        light.Radius = radius;
        light.Intensity = intensity;
        light.Color = color ?? Color.White;
        scene.Add(entity);
        return light;
    }

    /// <summary>
    /// Rounding to four decimals lets tests compare channels exactly in spite of float error. Alpha
    /// is left out.
    /// </summary>
    private static float[] Level(DrawList list, float x, float y)
    {
        var level = SceneLighting.LevelAt(new Vector2(x, y), list.GlobalLights, list.PointLights);
        return [MathF.Round(level.R, 4), MathF.Round(level.G, 4), MathF.Round(level.B, 4)];
    }

    [Fact]
    public void Without_a_global_light_the_world_is_at_full_brightness_even_with_point_lights()
    {
        var (_, scene, list) = NewWorld();
        // The lamp is weak, red and right at the point measured, so if it had any effect the level
        // would differ from white.
        AddPoint(scene, 0, 0, 2, intensity: 0.1f, color: new Color(1, 0, 0));

        Assert.False(SceneLighting.IsLit(list.GlobalLights));
        Assert.Equal([1f, 1f, 1f], Level(list, 0, 0));
    }

    // global intensity, colour -> level anywhere away from point lights
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 1f, 0f, 0f, 0f)]          // a dark cave
    [InlineData(0.25f, 1f, 1f, 1f, 1f, 0.25f, 0.25f, 0.25f)]
    [InlineData(1f, 1f, 0.5f, 0f, 1f, 1f, 0.5f, 0f)]       // the light's colour tints the world
    [InlineData(0.5f, 1f, 1f, 1f, 0.5f, 0.25f, 0.25f, 0.25f)] // alpha fades the light
    [InlineData(3f, 0.5f, 0.5f, 0.5f, 1f, 1f, 1f, 1f)]     // capped at full
    [InlineData(-1f, 1f, 1f, 1f, 1f, 0f, 0f, 0f)]          // never below black
    public void A_global_light_sets_the_level_everywhere(float intensity, float r, float g, float b, float a, float levelR, float levelG, float levelB)
    {
        var (_, scene, list) = NewWorld();
        AddGlobal(scene, intensity, new Color(r, g, b, a));

        // The point is arbitrary, since a global light has no reach. Each channel is intensity *
        // colour * alpha, then limited: 0.5 * 1 * 0.5 gives 0.25, and 3 * 0.5 = 1.5 is cut to 1.
        Assert.Equal([levelR, levelG, levelB], Level(list, 5, -3));
    }

    // distance from a white point light of radius 2 and intensity 0.5 in a cave at 0.2 -> level
    [Theory]
    [InlineData(0f, 0.7f)]          // 0.2 + 0.5
    [InlineData(1f, 0.48125f)]      // 0.2 + 0.5 * (1 - 0.5²)²
    [InlineData(1.9f, 0.204753f)]   // 0.2 + 0.5 * (1 - 0.95²)²
    [InlineData(2f, 0.2f)]          // nothing at the radius
    [InlineData(7f, 0.2f)]
    public void A_point_light_fades_from_its_strength_to_nothing_at_its_radius(float distance, float level)
    {
        var (_, scene, list) = NewWorld();
        AddGlobal(scene, 0.2f);
        AddPoint(scene, 1, 1, radius: 2, intensity: 0.5f);

        // Read without Level, because four decimals would turn 0.204753 into 0.2048. The point
        // shares the lamp's y of 1, so the distance is just the step in x.
        var at = SceneLighting.LevelAt(new Vector2(1 + distance, 1), list.GlobalLights, list.PointLights);
        Assert.Equal(level, at.R, 1e-5f);
        Assert.Equal((at.R, at.R), (at.G, at.B));
    }

    [Fact]
    public void Point_lights_add_up_and_the_sum_is_capped_at_full()
    {
        var (_, scene, list) = NewWorld();
        AddGlobal(scene, 0.1f);
        AddPoint(scene, 0, 0, radius: 4, intensity: 0.6f, color: new Color(1, 0, 0));
        AddPoint(scene, 1, 0, radius: 4, intensity: 2f, color: new Color(0, 0.25f, 1));

        // At (0.5, 0) both lights are 0.5 away: falloff (1 - 1/64)^2.
        var reach = MathF.Pow(1f - 1f / 64f, 2);
        // reach is about 0.969, from (0.5 / 4)² = 1/64. Red gets 0.1 + 0.6 * reach, about 0.6814;
        // green gets 0.25 * 2 = 0.5 times reach on top of 0.1; blue would pass 1 and is capped.
        Assert.Equal([MathF.Round(0.1f + 0.6f * reach, 4), MathF.Round(0.1f + 0.5f * reach, 4), 1f], Level(list, 0.5f, 0));
        // StrengthOf is colour times intensity with each channel capped: green 0.25 * 2 stays 0.5,
        // while blue 1 * 2 becomes 1. Index 1 is the lamp added second.
        Assert.Equal(new Color(0, 0.5f, 1), SceneLighting.StrengthOf(list.PointLights[1]));
    }

    [Fact]
    public void Turning_the_global_light_down_darkens_and_disabling_it_gives_full_brightness_back()
    {
        var (_, scene, list) = NewWorld();
        var sun = AddGlobal(scene, 1f);
        Assert.Equal([1f, 1f, 1f], Level(list, 0, 0));

        // An intensity of 0 is still a global light, so the world goes black. Only when the light
        // is disabled, and so off the list, does the rule for unlit scenes bring back full white.
        sun.Intensity = 0f;
        Assert.Equal([0f, 0f, 0f], Level(list, 0, 0));

        sun.Enabled = false;
        Assert.Equal([1f, 1f, 1f], Level(list, 0, 0));
    }

    [Fact]
    public void Two_global_lights_add_their_levels()
    {
        var (_, scene, list) = NewWorld();
        AddGlobal(scene, 0.25f, new Color(1, 0, 0));
        AddGlobal(scene, 0.5f, new Color(0, 0, 1));

        Assert.Equal(new Color(0.25f, 0, 0.5f), SceneLighting.AmbientLevel(list.GlobalLights));
    }

    /// <summary>
    /// NaN needs its own row because it compares false with every number, so a plain 'radius &lt;=
    /// 0' test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void A_point_light_without_a_positive_radius_warns_and_uses_the_default(float radius)
    {
        var (_, scene, _) = NewWorld();
        using var log = Log.Capture();

        var light = AddPoint(scene, 0, 0, radius);

        Assert.Equal([$"[Warning] PointLight on 'Lamp': radius must be a positive number of world units, got {radius}; using 3"], log.Lines);
        Assert.Equal(PointLight.DefaultRadius, light.Radius);
    }

    [Fact]
    public void Lights_are_listed_while_live()
    {
        var (world, scene, list) = NewWorld();
        var sun = AddGlobal(scene, 1f);
        var lamp = AddPoint(scene, 0, 0, 1);
        Assert.Equal((1, 1), (list.GlobalLights.Count, list.PointLights.Count));

        // A light can leave by its entity being switched off or destroyed. No world.Step follows
        // either call, so both lists must be up to date at once.
        lamp.Entity.SetActive(false);
        world.DestroyNow(sun.Entity);

        Assert.Equal((0, 0), (list.GlobalLights.Count, list.PointLights.Count));
    }
}
