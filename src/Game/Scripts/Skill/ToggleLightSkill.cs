using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;

namespace Errata.Game;

/// Switches the scene's sunlight: the active entity named "GlobalLight2D". When there is none, the
/// use only creates a lit sun (intensity 1, white) in the current scene, the latest loaded one
/// besides the holder of kept entities, where it stays. Otherwise the use switches that entity's
/// global light, or failing one its point light: an intensity above 0.5 goes to 0, any other to 1.
/// An entity by that name with neither light is left alone.
public sealed class ToggleLightSkill : SkillAction
{
    /// The name of the sun's entity.
    public const string GLOBAL_LIGHT_NAME = "GlobalLight2D";

    /// The sun found at the latest use; run time only.
    private Entity? sunObject;

    public override void Act()
    {
        if (World is not { } world) return;
        sunObject = world.FindEntity(GLOBAL_LIGHT_NAME);
        if (sunObject is null)
        {
            CreateSun(world);
            return;
        }
        if (sunObject.Get<GlobalLight>() is { } global) global.Intensity = Switched(global.Intensity);
        else if (sunObject.Get<PointLight>() is { } point) point.Intensity = Switched(point.Intensity);
    }

    private static float Switched(float intensity)
    {
        if (intensity > 0.5f)
        {
            Log.Info("光照已关闭");
            return 0f;
        }
        Log.Info("光照已开启");
        return 1f;
    }

    private static void CreateSun(World world)
    {
        var sun = new Entity(GLOBAL_LIGHT_NAME);
        var light = sun.Add<GlobalLight>();
        light.Intensity = 1f;
        light.Color = new Color(1, 1, 1, 1);
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        CurrentScene(world).Add(sun);
        Log.Info("2D太阳光照已创建");
    }

    /// The skill is in the world, so there is at least one scene.
    private static Scene CurrentScene(World world)
    {
        for (var i = world.Scenes.Count - 1; i >= 0; i--)
            if (world.Scenes[i].Name != World.KeptAcrossScenesName) return world.Scenes[i];
        return world.Scenes[^1];
    }
}
