using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Game.Tests.Levels;

/// What is drawn over what in the shipped levels: the hero and his copies over every prop,
/// character and follower of the level, in both builds; only the effects layer over them.
public sealed class DrawOrderTests : IDisposable
{
    private readonly ShippedGame game = new ShippedGame().Start();

    public void Dispose() => game.Dispose();

    public static TheoryData<string, float, Storyline> Levels => new()
    {
        // level, arrival x, build (every level has "Characters", where copies are made)
        { "Meadow", -5, Storyline.Story1 },
        { "Meadow", -5, Storyline.Story2 },
        { "Workshop", 3, Storyline.Story1 },
        { "Cavern", 12, Storyline.Story1 },
        { "MirrorHall", 8.5f, Storyline.Story1 },
        { "Core", -14, Storyline.Story1 },
        { "Core", -14, Storyline.Story2 },
    };

    private static bool IsHeroOrCopy(SpriteRenderer sprite) =>
        sprite.Entity.FindInParents<PlayerController>(includeInactive: true) is not null;

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_hero_and_his_copies_are_drawn_over_everything_of_the_level_but_the_effects(string level, float x, Storyline build)
    {
        GameManager.instance!.SwitchStoryline(build);
        game.GoTo(level, new Vector2(x, -2));
        var manager = SkillActionManager.Instance!;
        manager.AddSkill("Duplicate");
        manager.UseSkill("Duplicate");
        game.Step(30);

        var list = game.World.Facility<DrawList>();
        list.SortSprites();
        var drawn = list.Sprites.ToList();
        var heroes = drawn.Where(IsHeroOrCopy).ToList();
        var below = drawn.Where(sprite => !IsHeroOrCopy(sprite) && sprite.DrawLayer != "Foreground").ToList();
        Assert.True(heroes.Count >= 2, $"no copy was made in {level}");
        Assert.Contains(below, sprite => sprite.Entity.FindInParents<IInteractable>(includeInactive: true) is not null);

        var firstHero = heroes.Min(drawn.IndexOf);
        var over = below.Where(sprite => drawn.IndexOf(sprite) > firstHero).Select(sprite => sprite.Entity.Name);
        Assert.Empty(over);
    }
}
