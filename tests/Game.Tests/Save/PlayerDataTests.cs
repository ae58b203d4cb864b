/*
 * Checks how the hero's gravity scale gets into the float table of the save record and back onto
 * its physics body. Most tests spawn the shipped MainPlayer template into the rig's scene and call
 * SaveToData and LoadFromData directly; one goes through the factory and its channels, and one
 * builds a bare entity to see the warnings. A scale of 0 matters most, because the controller then
 * reports no gravity.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;

namespace Errata.Game.Tests.Save;

/// The hero's saved gravity scale, on the hero as the shipped template builds it.
public sealed class PlayerDataTests : IDisposable
{
    /// <summary>
    /// Static, so the tests share one library of the shipped content; the rig below is new for each
    /// test.
    /// </summary>
    private static readonly Engine.Content.ContentLibrary Library = ShippedContent.NewLibrary();

    private readonly SaveRig rig = new();

    public void Dispose()
    {
        rig.Dispose();
    }

    /// <summary>
    /// Needs the template to carry a PlayerData; the null-forgiving marks turn a missing one into a
    /// failure in the calling test.
    /// </summary>
    private PlayerData SpawnHero()
    {
        var hero = rig.World.Spawn(Library.LoadTemplate("MainPlayer")!.Root, rig.Scene);
        return hero.Get<PlayerData>()!;
    }

    [Fact]
    public void The_template_gives_the_hero_its_data_id_and_its_body()
    {
        var hero = SpawnHero();

        Assert.Equal("MainPlayer", hero.GetDataID());
        Assert.Same(hero.Entity.Get<PhysicsBody>(), hero.rb);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(0f)]
    [InlineData(2.5f)]
    public void Saving_stores_the_gravity_scale_and_loading_puts_it_back(float scale)
    {
        // Between saving and loading the scale is set to 7, which no row uses, so only a real load
        // can bring the saved value back. For the row 0 the controller must also report no
        // gravity; for 10 and 2.5 it must not.
        var hero = SpawnHero();
        var controller = hero.Entity.Get<PlayerController>()!;
        hero.rb!.GravityScale = scale;
        var data = new GameData();

        hero.SaveToData(data);
        hero.rb.GravityScale = 7;
        hero.LoadFromData(data);

        Assert.Equal([new("GravityScale", scale)], data.floatSaveData.ToList());
        Assert.Equal(scale, hero.rb.GravityScale);
        Assert.Equal(scale == 0, controller.IsNoGravity());
    }

    [Fact]
    public void Loading_a_record_without_the_gravity_scale_means_free_flight()
    {
        // A missing entry is not ignored here: it sets the scale to 0, although the template's
        // hero starts at 10.
        var hero = SpawnHero();

        hero.LoadFromData(new GameData());

        Assert.Equal(0, hero.rb!.GravityScale);
        Assert.True(hero.Entity.Get<PlayerController>()!.IsNoGravity());
    }

    [Fact]
    public void Saving_twice_overwrites_the_one_entry()
    {
        // The unrelated entry comes first, so the list also shows that the second save replaces
        // the value in place: GravityScale goes from 10 to 0 and stays behind "other".
        var hero = SpawnHero();
        var data = new GameData();
        data.floatSaveData.AddOrUpdate("other", 1);

        hero.SaveToData(data);
        hero.rb!.GravityScale = 0;
        hero.SaveToData(data);

        Assert.Equal([new("other", 1f), new KeyValuePair<string, float>("GravityScale", 0f)], data.floatSaveData.ToList());
    }

    [Fact]
    public void The_hero_is_saved_and_loaded_through_the_factory_but_a_new_game_keeps_it_walking()
    {
        // No save file exists yet, so the load on the first frame visits no savable and the scale
        // stays 10. Had the hero been given an empty record, it would have dropped to 0.
        rig.AddFactory(loadOnStart: true);
        var hero = SpawnHero();
        rig.Step();
        Assert.Equal(10, hero.rb!.GravityScale);

        hero.rb.GravityScale = 0;
        rig.SaveChannel.RaiseEvent();
        hero.rb.GravityScale = 10;
        rig.LoadChannel.RaiseEvent();

        Assert.Equal(0, hero.rb.GravityScale);
        Assert.Contains("\"GravityScale\": 0.0", rig.ReadSaveFile());
    }

    [Fact]
    public void Without_a_body_or_a_data_id_it_warns_once_and_saves_nothing()
    {
        // The capture opens before the entity enters the scene, so it holds warnings from entering
        // as well as from the save and load. Two lines in all mean that neither call repeats them.
        var entity = new Entity("Hero");
        var hero = entity.Add<PlayerData>();
        using var log = Log.Capture();
        rig.Scene.Add(entity);
        var data = new GameData();

        hero.SaveToData(data);
        hero.LoadFromData(data);

        Assert.Equal(
            [
                "[Warning] PlayerData on 'Hero': rb has no PhysicsBody; the gravity scale is neither saved nor loaded",
                "[Warning] PlayerData on 'Hero': the entity has no DataId; its data id is empty",
            ],
            log.Lines);
        Assert.Empty(data.floatSaveData);
        Assert.Equal("", hero.GetDataID());
    }
}
