/*
 * Times SaveFactory.Save on a world built only for this and reports whether the mean stays within
 * 5 ms. BuildWorld points the world's storage at a new temporary folder and fills a scene with
 * components that register themselves as savables when enabled. Run calls Save in separate passes,
 * first for time and then for allocated bytes, and reads the size of the file left behind. Logging
 * is off while it measures; the finally block turns it back on and removes the folder.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;
using Errata.Engine.Scenes;
using Errata.Engine.Storage;
using Errata.Game;

namespace Errata.Bench;

/// One save through the save factory into a temporary data folder: the hero's PlayerData, ten
/// savables standing for the level's bug reporters (each keeps its position and its reported id),
/// and one that keeps the scene and fifty entries in every map, written atomically with a flush to
/// the disk. Mean time and managed bytes per save; target at most 5 ms.
public static class SaveBench
{
    private sealed class Reporter : Component, ISavable
    {
        public string id = "";

        protected override void OnEnabled() => ((ISavable)this).RegisterSaveData();

        protected override void OnDisabled() => ((ISavable)this).UnregisterSaveData();

        public string GetDataID() => id;

        public void SaveToData(GameData data)
        {
            data.characterPosDic.AddOrUpdate(id, new SerializedVector3(Transform.Position));
            // The check keeps one entry per id when the same GameData is passed in again, so
            // repeated saves do not lengthen the list.
            if (!data.reportedBugs.Contains(id)) data.reportedBugs.Add(id);
        }

        public void LoadFromData(GameData data)
        {
        }
    }

    /// Stands for the scene loader and for the state a long play-through leaves: it saves the
    /// current scene and fifty entries in every map.
    private sealed class WorldState : Component, ISavable
    {
        private readonly GameScene_SO scene = new() { sceneAsset = SceneAsset.ForName("Meadow") };

        protected override void OnEnabled() => ((ISavable)this).RegisterSaveData();

        protected override void OnDisabled() => ((ISavable)this).UnregisterSaveData();

        public string GetDataID() => "World";

        public void SaveToData(GameData data)
        {
            data.SaveGameScene(scene);
            // Writes the same 200 entries under the same keys in each save, so a GameData that is
            // used again is updated and does not grow.
            for (var i = 0; i < 50; i++)
            {
                data.characterPosDic.AddOrUpdate(Names.Characters[i], new SerializedVector3(new Vector3(i * 1.25f, i * -0.1f, 0)));
                data.floatSaveData.AddOrUpdate(Names.Floats[i], i / 3f);
                data.intSaveData.AddOrUpdate(Names.Ints[i], i * 1000);
                data.boolSaveData.AddOrUpdate(Names.Flags[i], i % 2 == 0);
            }
        }

        public void LoadFromData(GameData data)
        {
        }
    }

    private static class Names
    {
        /// <summary>
        /// Built once on first use, which falls in the warm-up, so making the key strings does not
        /// count towards the bytes per save.
        /// </summary>
        public static readonly string[] Characters = Make("Character"), Floats = Make("Float"), Ints = Make("Int"), Flags = Make("Flag");

        private static string[] Make(string stem) => Enumerable.Range(0, 50).Select(i => $"{stem}{i}").ToArray();
    }

    public static BenchResult Run(bool quick)
    {
        var folder = Path.Combine(Path.GetTempPath(), "errata-bench-save-" + Guid.NewGuid().ToString("N"));
        Log.UseSinks();
        try
        {
            var factory = BuildWorld(folder);
            var saves = quick ? 200 : 1_000;
            var ms = Measure.MeanMilliseconds(factory.Save, warmup: saves / 4, frames: saves, rounds: quick ? 3 : 5);
            // Counted in a pass of its own after the timed rounds, when first-use allocations are
            // over. The counter covers the current thread alone; bytes allocated on another thread
            // would not show.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < saves; i++) factory.Save();
            var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / saves;
            // Length throws if the file is missing, so a run that wrote no save ends in an
            // exception instead of a figure.
            var size = new FileInfo(Path.Combine(folder, "SaveData", "data.sav")).Length;
            Log.UseSinks(new ConsoleLogSink());
            Console.WriteLine($"save write ({size} B file): {ms:0.000} ms/save, {bytes / 1024:0.0} KiB/save");
            return new BenchResult($"save write, hero + 10 savables, filled maps ({size} B file)", $"{ms:0.000} ms, {bytes / 1024:0.0} KiB", "at most 5 ms", ms <= 5);
        }
        finally
        {
            Log.UseSinks(new ConsoleLogSink());
            // The folder may not exist yet if building the world failed.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static SaveFactory BuildWorld(string folder)
    {
        var world = new World();
        world.Facility<Storage>().Use(new StoragePaths(folder, folder));
        var scene = world.CreateScene("Persistent");
        var factory = new Entity("SaveFactory").Add<SaveFactory>();
        scene.Add(factory.Entity);

        var hero = new Entity("MainPlayer");
        var body = hero.Add<PhysicsBody>();
        hero.Add<DataId>().id = "MainPlayer";
        hero.Add<PlayerData>().rb = body;
        scene.Add(hero);

        for (var i = 0; i < 10; i++)
        {
            var reporter = new Entity($"Bug{i}");
            reporter.Transform.Position = new Vector3(i * 3.7f, -2.25f, 0);
            // Ids such as "Level1/Bug3" differ from WorldState's "Character3", so the ten
            // reporters add ten positions beside its fifty.
            reporter.Add<Reporter>().id = $"Level1/Bug{i}";
            scene.Add(reporter);
        }

        scene.Add(new Entity("World").Add<WorldState>().Entity);
        world.Step(1f / 60f);
        return factory;
    }
}
