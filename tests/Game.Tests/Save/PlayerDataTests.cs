using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;

namespace Errata.Game.Tests.Save;

/// The hero's saved gravity scale, on the hero as the shipped template builds it.
public sealed class PlayerDataTests : IDisposable
{
    private static readonly Engine.Content.ContentLibrary Library = ShippedContent.NewLibrary();

    private readonly SaveRig rig = new();

    public void Dispose()
    {
        rig.Dispose();
    }

    private PlayerData SpawnHero()
    {
        var hero = rig.World.Spawn(Library.LoadTemplate("MainPlayer")!.Root, rig.Scene);
        return hero.Get<PlayerData>()!;
    }

    [Fact]
    public void TheTemplateGivesTheHeroItsDataIdAndItsBody()
    {
        var hero = SpawnHero();

        Assert.Equal("MainPlayer", hero.GetDataID());
        Assert.Same(hero.Entity.Get<PhysicsBody>(), hero.rb);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(0f)]
    [InlineData(2.5f)]
    public void SavingStoresTheGravityScaleAndLoadingPutsItBack(float scale)
    {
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
    public void LoadingARecordWithoutTheGravityScaleMeansFreeFlight()
    {
        var hero = SpawnHero();

        hero.LoadFromData(new GameData());

        Assert.Equal(0, hero.rb!.GravityScale);
        Assert.True(hero.Entity.Get<PlayerController>()!.IsNoGravity());
    }

    [Fact]
    public void SavingTwiceOverwritesTheOneEntry()
    {
        var hero = SpawnHero();
        var data = new GameData();
        data.floatSaveData.AddOrUpdate("other", 1);

        hero.SaveToData(data);
        hero.rb!.GravityScale = 0;
        hero.SaveToData(data);

        Assert.Equal([new("other", 1f), new KeyValuePair<string, float>("GravityScale", 0f)], data.floatSaveData.ToList());
    }

    [Fact]
    public void TheHeroIsSavedAndLoadedThroughTheFactoryButANewGameKeepsItWalking()
    {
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
    public void WithoutABodyOrADataIdItWarnsOnceAndSavesNothing()
    {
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
