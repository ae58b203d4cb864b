using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Rendering;
using Errata.Engine.UI;

namespace Errata.Game.Tests.Camera;

/// The shipped camera in every level as a player meets it on a 1280×720 window: the hero is seen
/// whole at every size, he never lies under the on-screen controls (the skill wheel, the stick, the
/// jump and use buttons) by anything he can use, and neither does a character he can talk to or a
/// bug spot he can report when he stands by it.
public sealed class InterfaceClearTests : IDisposable
{
    private static readonly Vector2 Screen = new(1280, 720);
    private static readonly string[] Controls = ["WheelGroup", "JoystickBase", "ActionButton", "Potion"];

    private readonly ShippedGame game = new ShippedGame().Start();

    public void Dispose() => game.Dispose();

    public static TheoryData<string, float, float> Entrances => new()
    {
        // level, where the hero comes in
        { "Meadow", -5, -2 },
        { "Workshop", 3, -2 },
        { "Cavern", 16, -2 },
        { "MirrorHall", 8.5f, -2 },
        { "Core", -14, -2 },
    };

    private CameraView View => game.World.FindEntity("Main Camera")!.Get<WorldCamera>()!.View(Screen);

    /// The corners and middle of a sprite as drawn, in world units.
    private static IEnumerable<Vector2> Outline(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        var scale = renderer.Transform.LossyScale;
        var size = sprite.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var at = renderer.Transform.Position;
        var min = new Vector2(at.X, at.Y) - sprite.Pivot * size;
        foreach (var fx in new[] { 0.1f, 0.5f, 0.9f })
            foreach (var fy in new[] { 0.1f, 0.5f, 0.9f })
                yield return min + size * new Vector2(fx, fy);
    }

    /// The control a world point is seen under, or null.
    private string? ControlOver(Vector2 world)
    {
        var screen = View.WorldToScreen(world);
        var point = new Vector2(screen.X, Screen.Y - screen.Y);
        foreach (var name in Controls)
            if (game.World.FindEntity(name)?.Get<RectTransform>() is { IsLive: true } rect && rect.Contains(point)) return name;
        return null;
    }

    private void AssertClear(SpriteRenderer renderer, string what)
    {
        foreach (var point in Outline(renderer))
            Assert.True(ControlOver(point) is null, $"{what} at {point} is under the {ControlOver(point)}");
    }

    private SpriteRenderer HeroPicture => game.Hero.FindChild("Visual")!.Get<SpriteRenderer>()!;

    [Theory]
    [MemberData(nameof(Entrances))]
    public void By_everything_the_hero_can_use_he_is_clear_of_the_controls_and_so_is_a_character_or_bug_spot(string level, float x, float y)
    {
        game.GoTo(level, new Vector2(x, y));
        var things = game.World.FindAll<IInteractable>().OfType<Component>()
            .Where(component => component.Entity.Scene?.Name == level)
            .Select(component => component.Entity).Distinct()
            .Select(entity => (entity, picture: entity.FindInChildren<SpriteRenderer>()))
            .Where(thing => thing.picture?.Sprite is not null).ToList();
        Assert.NotEmpty(things);

        foreach (var (thing, picture) in things)
            foreach (var side in new[] { -3.5f, -2f, -0.7f, 0.7f, 2f, 3.5f })
            {
                var at = thing.Transform.Position;
                var place = new Vector2(at.X + side, at.Y + 0.05f);
                game.GoTo(level, place);
                game.Step(60);
                // Past a wall or over a drop is no place to stand by it.
                if (Vector2.Distance(new Vector2(game.HeroAt.X, game.HeroAt.Y), place) > 0.3f) continue;
                AssertClear(HeroPicture, $"the hero {side} from {thing.Name} in {level}");
                if (thing.Get<NPCController>() is not null || thing.Get<BugReporter>() is not null)
                    AssertClear(picture!, $"{thing.Name} in {level}, the hero {side} from it");
            }
    }

    [Theory]
    [MemberData(nameof(Entrances))]
    public void The_hero_grown_four_times_is_seen_whole(string level, float x, float y)
    {
        game.GoTo(level, new Vector2(x, y));
        var manager = SkillActionManager.Instance!;
        manager.AddSkill("Growth");
        for (var i = 0; i < 4; i++) manager.UseSkill("Growth");
        game.Step(60);

        var view = View;
        foreach (var point in Outline(HeroPicture))
        {
            var screen = view.WorldToScreen(point);
            Assert.True(screen.X is >= 0 and <= 1280 && screen.Y is >= 0 and <= 720, $"the grown hero's {point} is off the screen at {screen}");
        }
    }
}
