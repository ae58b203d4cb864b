/*
 * Drives the save factory from outside, through its channels and the file on disk, and checks the
 * record, the log lines and the order in which savables are visited. A typical test prepares a
 * file, adds the factory, which reads it at once, adds test savables that register while enabled,
 * and raises the save or load channel. The outcome is there as soon as RaiseEvent returns; only
 * the load on start and delayed removals need a frame step. A file must therefore be written
 * before the factory that should read it is added. The rig and the journal are shared by the
 * helpers of one test.
 */
using System.Text;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game.Tests.Save;

/// The save factory: its registry, its two channels, the save file it reads at creation and writes
/// on every save, and what it does with a file it cannot use.
public sealed class SaveFactoryTests : IDisposable
{
    private readonly SaveRig rig = new();
    /// <summary>
    /// Savables given this list add a line for each visit, such as "save a" or "load a = 5", so it
    /// records both the order and the values handed out.
    /// </summary>
    private readonly List<string> journal = [];

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The factory logs this when a save begins, even if nothing is written afterwards, so tests
    /// that care about the file check the file too.
    /// </summary>
    private string SavedLine => $"[Info] Saved to {rig.SaveFolder}";

    private string LoadLine => $"[Info] Load from {rig.SaveFolder}";

    /// <summary>
    /// Read returns the problem as text, or null when the file is usable, so the first line fails
    /// with the reason if the file is broken.
    /// </summary>
    private GameData ReadFile()
    {
        Assert.Null(SaveFileFormat.Read(File.ReadAllBytes(rig.SaveFile), out var read));
        return read!;
    }

    /// <summary>
    /// Call it before adding the factory that should see the record, because a running factory does
    /// not read the file again.
    /// </summary>
    private void WriteRecord(params (string Id, int Value)[] values)
    {
        var data = new GameData();
        foreach (var (id, value) in values) data.intSaveData.AddOrUpdate(id, value);
        rig.WriteSaveFile(SaveFileFormat.Write(data));
    }

    [Fact]
    public void Without_a_save_file_the_record_is_new_and_the_first_save_creates_the_folder_and_the_file()
    {
        var factory = rig.AddFactory();
        rig.AddSavable("a", journal).value = 3;
        // Creating the factory without a file must not touch the disk; the folder appears with the
        // first save.
        RecordAssert.Equal(new GameData(), factory.gameData!);
        Assert.False(Directory.Exists(rig.SaveFolder));
        using var log = Log.Capture();

        rig.SaveChannel.RaiseEvent();

        Assert.Equal([SavedLine], log.Lines);
        // The data file is alone in the folder, so a save leaves no temporary file behind.
        Assert.Equal(["data.sav"], Directory.GetFileSystemEntries(rig.SaveFolder).Select(Path.GetFileName));
        Assert.Equal([new("a", 3)], ReadFile().intSaveData.ToList());
    }

    [Fact]
    public void Saves_and_loads_visit_the_savables_in_registration_order_and_a_load_hands_out_the_record_as_last_saved()
    {
        rig.AddFactory();
        var a = rig.AddSavable("a", journal);
        var b = rig.AddSavable("b", journal);
        var c = rig.AddSavable("c", journal);
        // Turning a off and on takes it out of the registry and puts it back at the end, so the
        // order becomes b, c, a.
        a.Enabled = false;
        a.Enabled = true;
        (a.value, b.value, c.value) = (1, 2, 3);
        rig.SaveChannel.RaiseEvent();
        (a.value, b.value) = (10, 20);
        // The second save overwrites a and b in the record with 10 and 20, while c writes its 3
        // again. The load below must give these values and not those of the first save.
        rig.SaveChannel.RaiseEvent();
        Assert.Equal(["save b", "save c", "save a", "save b", "save c", "save a"], journal);
        journal.Clear();
        // The file is not read again: whatever it holds now, the load hands out the live record.
        File.WriteAllText(rig.SaveFile, "not a save file");
        using var log = Log.Capture();

        rig.LoadChannel.RaiseEvent();

        Assert.Equal(["load b = 20", "load c = 3", "load a = 10"], journal);
        Assert.Equal([LoadLine], log.Lines);
        Assert.Equal("not a save file", rig.ReadSaveFile());
    }

    [Fact]
    public void Registering_twice_keeps_one_entry_and_unregistering_an_absent_savable_changes_nothing()
    {
        var factory = rig.AddFactory();
        var a = rig.AddSavable("a");
        var b = rig.AddSavable("b");
        // This entity never enters the scene, so its savable was never registered.
        var stranger = new Entity("stranger").Add<TestSavable>();

        factory.RegisterSaveData(a);
        factory.RegisterSaveData(b);
        factory.UnRegisterSaveData(stranger);

        // The order is checked as well: registering a again does not move it behind b.
        Assert.Equal([a, b], factory.savableList);
    }

    /// <summary>
    /// The last way removes only the component and does so immediately; destroying the entity waits
    /// for the end of the frame.
    /// </summary>
    public static TheoryData<string> WaysToStop => ["disable the component", "deactivate the entity", "destroy the entity", "destroy the component now"];

    [Theory]
    [MemberData(nameof(WaysToStop))]
    public void A_savable_is_in_the_registry_exactly_while_it_is_enabled(string stop)
    {
        var factory = rig.AddFactory();
        var a = rig.AddSavable("a", journal);
        var b = rig.AddSavable("b", journal);
        Assert.Equal([a, b], factory.savableList);

        switch (stop)
        {
            case "disable the component": a.Enabled = false; break;
            case "deactivate the entity": a.Entity.SetActive(false); break;
            case "destroy the entity": rig.World.Destroy(a.Entity); break;
            default: rig.World.DestroyNow(a); break;
        }
        // The frame lets a delayed destruction happen before the save; without it a destroyed
        // savable could still be visited.
        rig.Step();
        rig.SaveChannel.RaiseEvent();

        Assert.Equal([b], factory.savableList);
        Assert.Equal(["save b"], journal);
        Assert.Equal(["b"], ReadFile().intSaveData.Keys);
        // A destroyed savable cannot come back. For the other two ways both switches are set,
        // whichever was turned off, and a returns behind b.
        if (!a.IsAlive()) return;
        a.Enabled = true;
        a.Entity.SetActive(true);
        Assert.Equal([b, a], factory.savableList);
    }

    [Fact]
    public void A_savable_that_leaves_the_registry_during_a_save_is_not_visited()
    {
        rig.AddFactory();
        var a = rig.AddSavable("a", journal);
        var b = rig.AddSavable("b", journal);
        // b leaves the registry while the save is still going through it, so the factory has to
        // cope with a registry that shrinks during a visit and must not call a savable that has
        // gone.
        a.duringSave = () => rig.World.DestroyNow(b.Entity);

        rig.SaveChannel.RaiseEvent();

        Assert.Equal(["save a"], journal);
    }

    [Fact]
    public void The_factory_listens_to_its_channels_exactly_while_it_is_enabled()
    {
        var factory = rig.AddFactory();
        using var log = Log.Capture();

        // With the factory disabled, neither request may leave a log line or a file. Enabled
        // again, each must be heard exactly once, which also rules out a double subscription.
        factory.Enabled = false;
        rig.SaveChannel.RaiseEvent();
        rig.LoadChannel.RaiseEvent();
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(rig.SaveFile));

        factory.Enabled = true;
        rig.SaveChannel.RaiseEvent();
        rig.LoadChannel.RaiseEvent();
        Assert.Equal([SavedLine, LoadLine], log.Lines);

        rig.World.DestroyNow(factory.Entity);
        // A delegate field becomes null when its last handler is removed, so null here means the
        // destroyed factory left no handler behind.
        Assert.Null(rig.SaveChannel.OnEventRaised);
        Assert.Null(rig.LoadChannel.OnEventRaised);
    }

    /// Raises its channel when enabled.
    private sealed class Raiser : Component
    {
        public VoidEvent_SO? channel;

        /// <summary>
        /// Raises while the scene is still bringing its components to life, which is the earliest a
        /// request can come from this entity.
        /// </summary>
        protected override void OnEnabled() => channel!.RaiseEvent();
    }

    /// <summary>
    /// The requester stands before the factory in the hierarchy. If components were simply enabled
    /// in that order, the request would find no listener and the save would be lost.
    /// </summary>
    [Fact]
    public void A_factory_later_in_the_scene_is_ready_before_the_first_component_of_the_scene_raises_a_request()
    {
        var root = new Entity("Persistent");
        var first = new Entity("First");
        first.SetParent(root);
        var savable = first.Add<TestSavable>();
        (savable.id, savable.value, savable.journal) = ("a", 4, journal);
        first.Add<Raiser>().channel = rig.SaveChannel;
        var factoryEntity = new Entity("SaveFactory");
        factoryEntity.SetParent(root);
        var factory = factoryEntity.Add<SaveFactory>();
        (factory.saveDataEvent, factory.loadDataEvent) = (rig.SaveChannel, rig.LoadChannel);
        using var log = Log.Capture();

        // The whole tree is built first and enters in one call, so the factory and the component
        // that raises the request come to life together.
        rig.Scene.Add(root);

        Assert.Equal([SavedLine], log.Lines);
        Assert.Equal(["save a"], journal);
        Assert.Equal([new("a", 4)], ReadFile().intSaveData.ToList());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Load_on_start_loads_the_saved_record_on_the_first_frame_only(bool loadOnStart)
    {
        WriteRecord(("a", 5));
        rig.AddFactory(loadOnStart);
        var savable = rig.AddSavable("a", journal);
        using var log = Log.Capture();

        // The file has been read by now, but savables get nothing until the first frame.
        Assert.Empty(journal);
        rig.Step();
        Assert.Equal(loadOnStart ? [LoadLine] : [], log.Lines);
        Assert.Equal(loadOnStart ? ["load a = 5"] : [], journal);
        Assert.Equal(loadOnStart ? 5 : 0, savable.value);

        // Further frames must not load again, or they would overwrite what the player has changed
        // since.
        rig.Step(3);
        Assert.Equal(loadOnStart ? ["load a = 5"] : [], journal);
    }

    [Fact]
    public void A_new_game_loads_nothing_until_something_is_saved()
    {
        rig.AddFactory(loadOnStart: true);
        var savable = rig.AddSavable("a", journal);
        savable.value = 7;
        using var log = Log.Capture();

        rig.Step();
        rig.LoadChannel.RaiseEvent();
        // One line comes from the first frame and one from the channel. Both loads are announced,
        // yet neither visits the savable, because the record is still new and would replace its 7
        // with a default.
        Assert.Equal([LoadLine, LoadLine], log.Lines);
        Assert.Empty(journal);
        Assert.Equal(7, savable.value);

        rig.SaveChannel.RaiseEvent();
        // After the save the record holds 7, so the load puts the 8 back to 7.
        savable.value = 8;
        rig.LoadChannel.RaiseEvent();
        Assert.Equal(["save a", "load a = 7"], journal);
        Assert.Equal(7, savable.value);
    }

    [Fact]
    public void A_second_factory_takes_over_at_once_rereads_the_file_and_removes_the_first_at_the_end_of_the_frame()
    {
        var first = rig.AddFactory(name: "First");
        var savable = rig.AddSavable("a", journal);
        rig.Step();
        // Written after the first factory read the disk, so only a factory that reads the file
        // itself can hold the 9.
        WriteRecord(("a", 9));

        var second = rig.AddFactory(name: "Second");

        Assert.Same(second, SaveFactory.instance);
        Assert.Equal([new("a", 9)], second.gameData!.intSaveData.ToList());
        // The savable registered with the first factory and is not enabled again; it has to be
        // carried over to the second.
        Assert.Equal([savable], second.savableList);
        Assert.True(first.Entity.IsAlive());
        using (var log = Log.Capture())
        {
            // Both entities are alive during this save, yet only one line is logged, so the first
            // factory no longer answers.
            rig.SaveChannel.RaiseEvent();
            Assert.Equal([SavedLine], log.Lines);
        }
        rig.Step();
        Assert.False(first.Entity.IsAlive());
        Assert.True(second.Entity.IsAlive());
        // Once the first factory is gone, exactly one handler must remain on the channel.
        Assert.Single(rig.SaveChannel.OnEventRaised!.GetInvocationList());
    }

    public static TheoryData<byte[], string> UnreadableFiles => new()
    {
        { Utf8(""), "not valid JSON at line 1" },
        { Utf8("{\n  \"reportedBugs\": [\n    \"a\",\n    oops\n  ]\n}"), "not valid JSON at line 4" },
        { Utf8("{\"reportedBugs\": [\"a\"]"), "not valid JSON at line 1" },
        { Utf8("{}\n{}"), "not valid JSON at line 2" },
        { Utf8("[]"), "not a JSON object" },
        { Utf8("\"text\""), "not a JSON object" },
        { Utf8("{\"characterPosDic\": []}"), "the value of 'characterPosDic' is not an object" },
        { Utf8("{\"characterPosDic\": {\"h\": null}}"), "the value of 'characterPosDic.h' is not an object" },
        { Utf8("{\"characterPosDic\": {\"h\": {\"x\": 1, \"z\": \"2\"}}}"), "the value of 'characterPosDic.h.z' is not a 32-bit float" },
        { Utf8("{\"reportedBugs\": null}"), "the value of 'reportedBugs' is not a list" },
        { Utf8("{\"reportedBugs\": [\"a\", 2]}"), "the value of 'reportedBugs[1]' is not a text" },
        { Utf8("{\"floatSaveData\": {\"g\": true}}"), "the value of 'floatSaveData.g' is not a 32-bit float" },
        { Utf8("{\"intSaveData\": {\"n\": 1.5}}"), "the value of 'intSaveData.n' is not a 32-bit whole number" },
        { Utf8("{\"intSaveData\": {\"n\": 2147483648}}"), "the value of 'intSaveData.n' is not a 32-bit whole number" },
        { Utf8("{\"boolSaveData\": {\"b\": 1}}"), "the value of 'boolSaveData.b' is not true or false" },
        { Utf8("{\"sceneToSave\": {}}"), "the value of 'sceneToSave' is not a text or null" },
        { [0x7B, 0x22, 0xFF, 0x22, 0x3A, 0x31, 0x7D], "not UTF-8 text" },
    };

    /// <summary>
    /// GetBytes adds no byte order mark, so the file holds exactly the text of the row.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_save_file_is_set_aside_and_the_game_starts_new(byte[] content, string problem)
    {
        Directory.CreateDirectory(rig.SaveFolder);
        File.WriteAllBytes(rig.SaveFile, content);
        using var log = Log.Capture();

        // The file is read and moved aside here, while the load on start waits for the step below;
        // that is why the warning comes before the load line.
        var factory = rig.AddFactory(loadOnStart: true);
        rig.AddSavable("a", journal).value = 2;
        rig.Step();

        Assert.Equal(
            [$"[Warning] Save file '{rig.SaveFile}' is unreadable ({problem}); moved it to '{rig.CorruptFile}' and started a new game", LoadLine],
            log.Lines);
        Assert.Equal(content, File.ReadAllBytes(rig.CorruptFile));
        Assert.False(File.Exists(rig.SaveFile));
        RecordAssert.Equal(new GameData(), factory.gameData!);
        // The replacement record counts as a new game, so the load on start visits no savable and
        // the 2 survives to be saved.
        Assert.Empty(journal);

        // Saving works again after the move: it creates a new data file and leaves the copy that
        // was set aside as it was.
        rig.SaveChannel.RaiseEvent();
        Assert.Equal([new("a", 2)], ReadFile().intSaveData.ToList());
        Assert.Equal(content, File.ReadAllBytes(rig.CorruptFile));
    }

    /// A save file of the given shape just over a limit, and what is wrong with it.
    private static (string Text, string Problem) OverALimit(string what) => what switch
    {
        "file" => ("{}" + new string(' ', SaveFileFormat.MaxBytes - 1), $"{SaveFileFormat.MaxBytes + 1} bytes, more than the 2097152 a save file may have"),
        "bugs" => (Record("reportedBugs", "[", "]", i => $"\"b{i}\""), "'reportedBugs' has 10001 entries, more than the 10000 it may have"),
        "floats" => (Record("floatSaveData", "{", "}", i => $"\"f{i}\": 1"), "'floatSaveData' has 10001 entries, more than the 10000 it may have"),
        "positions" => (Record("characterPosDic", "{", "}", i => $"\"p{i}\": {{}}"), "'characterPosDic' has 10001 entries, more than the 10000 it may have"),
        _ => throw new ArgumentException(what),
    };

    /// <summary>
    /// Makes one entry more than allowed, numbered from 0: with a limit of 10000 the bugs run from
    /// b0 to b10000, which is 10001 entries.
    /// </summary>
    private static string Record(string member, string open, string close, Func<int, string> entry) =>
        $"{{\"{member}\": {open}{string.Join(",", Enumerable.Range(0, SaveFileFormat.MaxEntries + 1).Select(entry))}{close}}}";

    [Theory]
    [InlineData("file")]
    [InlineData("bugs")]
    [InlineData("floats")]
    [InlineData("positions")]
    public void A_save_file_over_a_size_limit_is_set_aside_like_an_unreadable_one(string what)
    {
        // The content is valid JSON in each case, so only its size can be the reason it is set
        // aside.
        var (text, problem) = OverALimit(what);
        rig.WriteSaveFile(text);
        using var log = Log.Capture();

        var factory = rig.AddFactory(loadOnStart: true);
        rig.Step();

        Assert.Equal(
            [$"[Warning] Save file '{rig.SaveFile}' is unreadable ({problem}); moved it to '{rig.CorruptFile}' and started a new game", LoadLine],
            log.Lines);
        Assert.Equal(text, File.ReadAllText(rig.CorruptFile));
        RecordAssert.Equal(new GameData(), factory.gameData!);
    }

    [Fact]
    public void A_save_file_at_the_size_limits_is_read()
    {
        // Both limits are met exactly: MaxEntries bugs, then spaces up to MaxBytes. The text is
        // plain ASCII, so its length in characters is its length in bytes, and JSON allows white
        // space after the closing brace.
        var bugs = Enumerable.Range(0, SaveFileFormat.MaxEntries).Select(i => $"b{i}").ToList();
        var text = $"{{\"reportedBugs\": [{string.Join(",", bugs.Select(b => $"\"{b}\""))}]}}";
        rig.WriteSaveFile(text + new string(' ', SaveFileFormat.MaxBytes - text.Length));

        var factory = rig.AddFactory();

        Assert.Equal(bugs, factory.gameData!.reportedBugs);
    }

    /// A file with floats out of range, the record it gives as the writer puts it (every other
    /// value kept), and the names of the line that tells what was left out.
    public static TheoryData<string, string, string> OutOfRangeFiles => new()
    {
        { """{"floatSaveData": {"GravityScale": "NaN", "Light": 0.5}}""",
            """{"characterPosDic":{},"reportedBugs":[],"floatSaveData":{"Light":0.5},"intSaveData":{},"boolSaveData":{},"sceneToSave":null}""",
            "'floatSaveData.GravityScale'" },
        { """{"floatSaveData": {"a": 1e39, "b": 1e400, "c": -1e400, "d": 3.4e38, "e": "Infinity", "f": "-Infinity", "g": 1000000.5, "h": -1000000}}""",
            """{"characterPosDic":{},"reportedBugs":[],"floatSaveData":{"h":-1000000.0},"intSaveData":{},"boolSaveData":{},"sceneToSave":null}""",
            "'floatSaveData.a', 'floatSaveData.b', 'floatSaveData.c', 'floatSaveData.d', 'floatSaveData.e' and 2 more" },
        { """{"characterPosDic": {"MainPlayer": {"x": 1e400, "y": "NaN", "z": 0}, "Follower": {"x": 2, "y": -3}}, "intSaveData": {"n": 4}}""",
            """{"characterPosDic":{"Follower":{"x":2.0,"y":-3.0,"z":0.0}},"reportedBugs":[],"floatSaveData":{},"intSaveData":{"n":4},"boolSaveData":{},"sceneToSave":null}""",
            "'characterPosDic.MainPlayer.x', 'characterPosDic.MainPlayer.y'" },
    };

    /// <summary>
    /// In the second row 1e39 is too large for a float, 3.4e38 is finite but over the limit, and
    /// 1000000.5 is just over it, while -1000000 is on the limit and stays. Seven values are left
    /// out, of which the line names five and counts two. In the third row one bad coordinate drops
    /// the whole MainPlayer position, and the missing z of Follower becomes 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRangeFiles))]
    public void Floats_out_of_range_are_left_out_with_one_line_and_the_rest_of_the_file_is_read(string text, string record, string names)
    {
        rig.WriteSaveFile(text);
        using var log = Log.Capture();

        var factory = rig.AddFactory(loadOnStart: true);
        rig.Step();

        Assert.Equal(
            [$"[Warning] Save file '{rig.SaveFile}': {names} not finite or larger than 1000000; left out, those keep their defaults", LoadLine],
            log.Lines);
        // Line breaks and spaces are removed so that the comparison does not depend on the
        // writer's layout; no key or value in these rows contains either.
        Assert.Equal(record, SaveFileFormat.Write(factory.gameData!).Replace("\n", "").Replace(" ", ""));
        // The file is neither rewritten nor moved when only some values are left out.
        Assert.Equal(text, rig.ReadSaveFile());
        Assert.False(File.Exists(rig.CorruptFile));
    }

    [Fact]
    public void An_unreadable_save_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        // A file path just short of the system's 4096-byte limit can be read, but its set-aside
        // name is longer than the limit, so the move fails the same way on every run.
        var folder = rig.Root;
        while (folder.Length + 200 + "/SaveData/data.sav".Length < 4080) folder = Path.Combine(folder, new string('d', 199));
        // The last folder name fills the rest, so that the file path is 4080 characters long. From
        // a folder of 3900 it takes 4080 - 3900 - 1 for the separator - 18 for the file's own
        // part, which is 161.
        folder = Path.Combine(folder, new string('d', 4080 - folder.Length - 1 - "/SaveData/data.sav".Length));
        using var deep = new SaveRig(dataFolder: folder);
        deep.WriteSaveFile("broken");
        // The same move is tried here first to learn the system's message, which the expected log
        // line quotes. It fails, so the file is still in place for the factory.
        var reason = Assert.ThrowsAny<IOException>(() => File.Move(deep.SaveFile, deep.CorruptFile)).Message;
        using var log = Log.Capture();

        var factory = deep.AddFactory();
        // The save is announced and then refused: the unreadable file is the only copy and must
        // not be replaced.
        deep.SaveChannel.RaiseEvent();

        Assert.Equal(
            [
                $"[Error] Save file '{deep.SaveFile}' is unreadable (not valid JSON at line 1) and could not be moved aside ({reason}); it is left in place and the game is not saved this run",
                $"[Info] Saved to {deep.SaveFolder}",
                $"[Warning] Save not written: '{deep.SaveFile}' is an unreadable save file that could not be moved aside",
            ],
            log.Lines);
        Assert.Equal("broken", deep.ReadSaveFile());
        RecordAssert.Equal(new GameData(), factory.gameData!);
    }

    [Fact]
    public void A_save_file_holding_null_leaves_no_record_until_the_next_save()
    {
        // The word null is valid JSON, so the file is neither reported nor moved, but it yields no
        // record.
        rig.WriteSaveFile("null");
        var factory = rig.AddFactory(loadOnStart: true);
        rig.AddSavable("a", journal).value = 6;
        using var log = Log.Capture();

        rig.Step();
        Assert.Null(factory.gameData);
        // The load on start is skipped without a line when there is no record. A load asked for
        // through the channel is logged but visits nobody, and the save after it makes a record to
        // write into.
        Assert.Empty(log.Lines);

        rig.LoadChannel.RaiseEvent();
        rig.SaveChannel.RaiseEvent();

        Assert.Equal([LoadLine, SavedLine], log.Lines);
        Assert.Equal(["save a"], journal);
        Assert.Equal([new("a", 6)], ReadFile().intSaveData.ToList());
    }

    [Fact]
    public void A_savable_that_throws_ends_the_save_before_the_file_is_written_and_ends_the_load()
    {
        WriteRecord(("a", 1), ("b", 1), ("c", 1));
        // Taken before the save, to show afterwards that the file still holds the three ones.
        var before = rig.ReadSaveFile();
        rig.AddFactory();
        rig.AddSavable("a", journal);
        rig.AddSavable("b", journal).fails = true;
        rig.AddSavable("c", journal);
        using var log = Log.Capture();

        rig.SaveChannel.RaiseEvent();
        rig.LoadChannel.RaiseEvent();

        Assert.Equal(
            [
                SavedLine,
                "[Error] Save stopped: TestSavable on 'b' failed to write itself (InvalidOperationException: broken savable); the save file is not written",
                LoadLine,
                "[Error] Load stopped: TestSavable on 'b' failed to read itself (InvalidOperationException: broken savable); the savables after it are not loaded",
            ],
            log.Lines);
        // In the save, a puts its 0 into the record, b throws and c is not reached. The record now
        // has a = 0 and b = 1, which is what the load hands out until b throws again. The file
        // keeps a = 1, because writing comes only after all savables have been visited.
        Assert.Equal(["save a", "save b", "load a = 0", "load b = 1"], journal);
        Assert.Equal(before, rig.ReadSaveFile());
    }

    [Fact]
    public void A_failed_write_is_logged_after_the_save_line_and_the_record_keeps_what_the_savables_wrote()
    {
        Directory.CreateDirectory(rig.DataFolder);
        // A file with the folder's name makes creating the folder fail. The next line does this
        // once by hand to get the message the log must quote.
        File.WriteAllText(rig.SaveFolder, "a file where the save folder belongs");
        var reason = Assert.ThrowsAny<IOException>(() => Directory.CreateDirectory(rig.SaveFolder)).Message;
        var factory = rig.AddFactory();
        rig.AddSavable("a", journal).value = 3;
        using var log = Log.Capture();

        rig.SaveChannel.RaiseEvent();

        Assert.Equal([SavedLine, $"[Error] Save file '{rig.SaveFile}' could not be written ({reason}); the previous file is kept"], log.Lines);
        // The savable's 3 stays in the live record although nothing reached the disk.
        Assert.Equal([new("a", 3)], factory.gameData!.intSaveData.ToList());
    }

    [Fact]
    public void Without_channels_or_storage_the_factory_says_what_it_cannot_do()
    {
        // Without storage there is no data folder, and the factory below gets no channels, so Save
        // has to be called directly. The capture opens before the entity enters the scene to catch
        // the warnings given on the way in, and the saved line ends without a folder name.
        using var bare = new SaveRig(withStorage: false);
        using var log = Log.Capture();

        var factory = new Entity("Saves").Add<SaveFactory>();
        bare.Scene.Add(factory.Entity);
        factory.Save();

        Assert.Equal(
            [
                "[Warning] SaveFactory on 'Saves': saveDataEvent has no channel; it hears no save requests",
                "[Warning] SaveFactory on 'Saves': loadDataEvent has no channel; it hears no load requests",
                "[Error] SaveFactory on 'Saves': the storage has no data folder; the game is not saved this run",
                "[Info] Saved to ",
                "[Warning] Save not written: the storage has no data folder",
            ],
            log.Lines);
    }
}
