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

    public static TheoryData<string, float, Storyline, bool> Levels => new()
    {
        // level, arrival x, build, whether copies can be made there (a level with "Characters": all of them now)
        { "Meadow", -5, Storyline.Story1, true },
        { "Meadow", -5, Storyline.Story2, true },
        { "Workshop", 3, Storyline.Story1, true },
        { "Cavern", 12, Storyline.Story1, true },
        { "MirrorHall", 8.5f, Storyline.Story1, true },
        { "Core", -14, Storyline.Story1, true },
        { "Core", -14, Storyline.Story2, true },
    };

    private static bool IsHeroOrCopy(SpriteRenderer sprite) =>
        sprite.Entity.FindInParents<PlayerController>(includeInactive: true) is not null;

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_hero_and_his_copies_are_drawn_over_everything_of_the_level_but_the_effects(string level, float x, Storyline build, bool copies)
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
        Assert.Equal(copies, heroes.Count >= 2);
        Assert.Contains(below, sprite => sprite.Entity.FindInParents<IInteractable>(includeInactive: true) is not null);

        var firstHero = heroes.Min(drawn.IndexOf);
        var over = below.Where(sprite => drawn.IndexOf(sprite) > firstHero).Select(sprite => sprite.Entity.Name);
        Assert.Empty(over);
    }
}
