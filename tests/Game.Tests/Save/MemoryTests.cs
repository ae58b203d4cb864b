/*
 * Checks that parts of the game state survive a trip through the save record, and that missing or
 * bad values leave that state alone. The two table-driven tests share one list of memories and go
 * the whole way: a factory from the rig, a component made in its scene, then the save and load
 * channels. The other tests skip the factory and hand a GameData straight to LoadFromData, so only
 * the component's own handling of the value is under test. The rig holds the world, the scene and
 * the channels, and is disposed after the test.
 */
using Errata.Engine.Core;
using Errata.Engine.Rendering;
using Errata.Engine.UI;

namespace Errata.Game.Tests.Save;

/// What the game remembers through the save record beside the scene and the hero: each memory
/// writes its state under its data id and, loaded into a fresh copy of itself, gives it back; a
/// record without the key changes nothing, and a value that cannot be one is refused.
public sealed class MemoryTests : IDisposable
{
    private readonly SaveRig rig = new();

    public void Dispose() => rig.Dispose();

    /// One memory: how to make it (with a data id), how to change it, how to read it as text.
    public sealed record Memory(string Name, Func<Scene, Component> Make, Action<Component> Change, Func<Component, string> Read)
    {
        public override string ToString() => Name;
    }

    /// A <typeparamref name="T"/> on an entity of its own with a data id, set up by
    /// <paramref name="setUp"/> (and <paramref name="more"/> on the entity) before it enters the scene.
    private static T WithId<T>(Scene scene, string id, Action<Entity>? more = null, Action<T>? setUp = null) where T : Component, new()
    {
        // The data id, whatever more adds and the fields setUp fills are in place before
        // scene.Add, because entering the scene enables the component and it may look for them
        // then.
        var entity = new Entity(id);
        entity.Add<DataId>().id = id;
        more?.Invoke(entity);
        var component = entity.Add<T>();
        setUp?.Invoke(component);
        scene.Add(entity);
        return component;
    }

    /// <summary>
    /// The two channels are new for each manager, so nothing outside the test hears what it raises.
    /// </summary>
    private static GameManager Manager(Scene scene) =>
        WithId<GameManager>(scene, "GameManager", setUp: m => (m.TurnLeverEvent_SO, m.storylineEventSo) = (new BoolEvent_SO(), new StorylineEvent_SO()));

    /// <summary>
    /// Each row pairs a memory with the entry it must leave in the record, in the text form Entries
    /// builds. A row's Change has to move the state away from the fresh one, such as 0.08 to 1 for
    /// the global light; otherwise the round trip would pass without a load.
    /// </summary>
    public static TheoryData<Memory, string> Memories => new()
    {
        { new("storyline", s => Manager(s), c => ((GameManager)c).SwitchStoryline(Storyline.Story2), c => ((GameManager)c).storyline.ToString()),
            "int GameManager.storyline = 1" },
        { new("world lever", s => Manager(s), c => ((GameManager)c).SetLeverIsOn(true), c => ((GameManager)c).leverIsOn.ToString()),
            "bool GameManager.leverIsOn = True" },
        { new("one lever", s => WithId<Lever>(s, "Workshop.Lever"), c => ((Lever)c).TurnLeverEvent_SO_OnEventRaised(true), c => ((Lever)c).isOn.ToString()),
            "bool Workshop.Lever = True" },
        { new("global light", s => WithId<LightMemory>(s, "Cavern.Light", e => e.Add<GlobalLight>().Intensity = 0.08f),
                c => c.Entity.Get<GlobalLight>()!.Intensity = 1, c => c.Entity.Get<GlobalLight>()!.Intensity.ToString()),
            "float Cavern.Light = 1" },
        { new("point light", s => WithId<LightMemory>(s, "Lamp", e => e.Add<PointLight>().Intensity = 0.5f),
                c => c.Entity.Get<PointLight>()!.Intensity = 0, c => c.Entity.Get<PointLight>()!.Intensity.ToString()),
            "float Lamp = 0" },
        { new("heart", s => WithId<ShownMemory>(s, "Hearts.Heart_3", e => e.Add<Image>()),
                c => c.Entity.Get<Image>()!.Enabled = false, c => c.Entity.Get<Image>()!.Enabled.ToString()),
            "bool Hearts.Heart_3 = False" },
    };

    /// <summary>
    /// Puts the type before the key, so a value stored in the wrong table fails the check: a lever
    /// gives "bool Workshop.Lever = True", and the same key among the ints would not match.
    /// </summary>
    private static string Entries(GameData data) => string.Join("; ",
        data.intSaveData.Select(e => $"int {e.Key} = {e.Value}")
            .Concat(data.floatSaveData.Select(e => $"float {e.Key} = {e.Value}"))
            .Concat(data.boolSaveData.Select(e => $"bool {e.Key} = {e.Value}")));

    [Theory]
    [MemberData(nameof(Memories))]
    public void A_memory_saves_its_state_under_its_data_id_and_a_fresh_one_loads_it_back(Memory memory, string saved)
    {
        // The factory comes before the memory, so that the memory finds it when it is enabled and
        // is visited by the save.
        var factory = rig.AddFactory();
        var first = memory.Make(rig.Scene);
        var fresh = memory.Read(first);
        memory.Change(first);
        var changed = memory.Read(first);

        rig.SaveChannel.RaiseEvent();
        Assert.Contains(saved, Entries(factory.gameData!));
        // The first copy goes at once, so the second is alone under this data id when the load
        // runs.
        rig.World.DestroyNow(first.Entity);
        var second = memory.Make(rig.Scene);
        // The new copy must start out unchanged; only then does the last assertion show that the
        // load brought the state back.
        Assert.Equal(fresh, memory.Read(second));
        rig.LoadChannel.RaiseEvent();

        Assert.Equal(changed, memory.Read(second));
    }

    [Theory]
    [MemberData(nameof(Memories))]
    public void A_record_without_the_key_changes_nothing(Memory memory, string saved)
    {
        // Both theories share the same rows, and the expected entry has no use here.
        _ = saved;
        // The empty record has to be on disk before the factory is created, since that is when the
        // file is read. With no file at all a load visits no savable, and the test would pass
        // without trying a missing key.
        rig.WriteSaveFile(SaveFileFormat.Write(new GameData()));
        rig.AddFactory();
        var component = memory.Make(rig.Scene);
        var fresh = memory.Read(component);

        rig.LoadChannel.RaiseEvent();

        Assert.Equal(fresh, memory.Read(component));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    [InlineData(1e30f)]
    public void A_light_refuses_a_saved_intensity_that_is_not_one(float intensity)
    {
        // 1e30 is finite and positive but still refused, so the light has an upper bound as well.
        // In each case the 0.08 set before loading must remain.
        var data = new GameData();
        data.floatSaveData.AddOrUpdate("Cavern.Light", intensity);
        var light = WithId<LightMemory>(rig.Scene, "Cavern.Light", e => e.Add<GlobalLight>().Intensity = 0.08f);

        light.LoadFromData(data);

        Assert.Equal(0.08f, light.Entity.Get<GlobalLight>()!.Intensity);
    }

    [Theory]
    [InlineData(1, "Story2")]
    [InlineData(7, "Story1")]
    [InlineData(-1, "Story1")]
    public void The_game_manager_takes_a_saved_storyline_only_when_there_is_one_by_that_number(int saved, string storyline)
    {
        // Number 1 names Story2 and is taken. 7 and -1 name no storyline, so the manager stays at
        // Story1, where it started.
        var data = new GameData();
        data.intSaveData.AddOrUpdate("GameManager.storyline", saved);
        var manager = Manager(rig.Scene);

        manager.LoadFromData(data);

        Assert.Equal(storyline, manager.storyline.ToString());
    }

    [Fact]
    public void A_lever_loaded_from_the_save_keeps_its_own_state_on_its_first_frame()
    {
        // Only the lever is loaded, so its own state is true while the manager's is false. If the
        // first frame copied the manager's state to the lever, isOn would end up false.
        var data = new GameData();
        data.boolSaveData.AddOrUpdate("Cavern.Lever", true);
        var manager = Manager(rig.Scene);
        var lever = WithId<Lever>(rig.Scene, "Cavern.Lever");

        lever.LoadFromData(data);
        rig.Step();

        Assert.False(manager.leverIsOn);
        Assert.True(lever.isOn);
    }
}
