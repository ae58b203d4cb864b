/*
 * Pins down the settings store by its answers, its log lines and the exact bytes of its file. Each
 * test opens a store on a folder of its own with a fixed clock, so the name of a set-aside file is
 * known in advance. Changes reach the disk only through Flush, which is why tests open a second
 * store to see what was saved. Opening reads the file and may log, so a test that checks the log
 * starts its capture before Open.
 */
using System.Text;
using Errata.Engine.Diagnostics;
using Errata.Engine.Storage;

namespace Errata.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The fixed clock's moment as it appears in set-aside names; the two must change together.
    /// </summary>
    private const string Stamp = "20261223T013000Z";
    private static readonly FixedClock clock = new(new DateTimeOffset(2026, 12, 23, 1, 30, 0, TimeSpan.Zero));

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string SettingsPath => folder.File(SettingsStore.FileName);

    /// <summary>
    /// Reads the file anew on each call, so a second Open sees only what was flushed.
    /// </summary>
    private SettingsStore Open() => SettingsStore.InFolder(folder.Path, clock);

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Covers the order rule as well as the values: a key keeps the place of its first set, even
    /// when its value or kind changes, and loses it only when deleted.
    /// </summary>
    [Fact]
    public void Values_survive_a_flush_and_a_reopen_with_their_kind_and_order()
    {
        var first = Open();
        first.SetInt("Level1.Intro", 1);
        first.SetString("InputBindings", "{\"jump\":\"<Keyboard>/space\"}");
        first.SetString("第一关.开场", "看过");
        first.SetInt("Temp", 7);
        first.SetInt("Lowest", int.MinValue);
        first.SetString("Empty", "");
        first.SetString("Switched", "text first");
        first.SetInt("Switched", 3);
        first.SetInt("Level1.Intro", 2);
        // Deleting and setting again moves "Temp" from before "Lowest" to the end of the file.
        first.DeleteKey("Temp");
        first.SetInt("Temp", 8);

        Assert.True(first.Flush());

        // Chinese text and angle brackets stand unescaped, and the blank last line of the literal
        // gives the file its closing newline.
        const string expected = """
            {
              "Level1.Intro": 2,
              "InputBindings": "{\"jump\":\"<Keyboard>/space\"}",
              "第一关.开场": "看过",
              "Lowest": -2147483648,
              "Empty": "",
              "Switched": 3,
              "Temp": 8
            }

            """;
        // The literal takes its line endings from this source file, so they are made "\n" before
        // comparing with the store's bytes.
        Assert.Equal(Utf8(expected.ReplaceLineEndings("\n")), File.ReadAllBytes(SettingsPath));

        using var log = Log.Capture();
        var second = Open();
        Assert.Equal(2, second.GetInt("Level1.Intro"));
        Assert.Equal("{\"jump\":\"<Keyboard>/space\"}", second.GetString("InputBindings"));
        Assert.Equal("看过", second.GetString("第一关.开场"));
        Assert.Equal(int.MinValue, second.GetInt("Lowest"));
        Assert.True(second.HasKey("Empty"));
        // A key that exists but holds a text still gives the default when asked for a number.
        Assert.Equal(-1, second.GetInt("Empty", -1));
        Assert.Equal(3, second.GetInt("Switched"));
        // The number set last replaced "text first" altogether; one key never answers with both
        // kinds here.
        Assert.Equal("", second.GetString("Switched"));
        Assert.Equal(8, second.GetInt("Temp"));
        Assert.Empty(log.Lines);

        var bytesBefore = File.ReadAllBytes(SettingsPath);
        Assert.True(second.Flush());
        // An unchanged store writes the same bytes again, so reading loses neither order nor
        // formatting.
        Assert.Equal(bytesBefore, File.ReadAllBytes(SettingsPath));
    }

    /// <summary>
    /// Columns are the stored value, then GetInt and GetString without a default, then both with
    /// one. The defaults -1 and "fallback" separate a stored 0 or "" from a missing answer, and the
    /// text "42" is not turned into a number.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "", -1, "fallback")]
    [InlineData(42, 42, "", 42, "fallback")]
    [InlineData(0, 0, "", 0, "fallback")]
    [InlineData("42", 0, "42", -1, "42")]
    [InlineData("", 0, "", -1, "")]
    public void A_key_answers_only_for_the_kind_it_holds(object? stored, int asInt, string asString, int asIntWithDefault, string asStringWithDefault)
    {
        var store = Open();
        // A null matches neither pattern, so that row tests a key that was never set.
        if (stored is int number) store.SetInt("key", number);
        if (stored is string text) store.SetString("key", text);

        Assert.Equal(stored is not null, store.HasKey("key"));
        Assert.Equal(asInt, store.GetInt("key"));
        Assert.Equal(asString, store.GetString("key"));
        Assert.Equal(asIntWithDefault, store.GetInt("key", -1));
        Assert.Equal(asStringWithDefault, store.GetString("key", "fallback"));
    }

    [Fact]
    public void Delete_all_empties_the_store_and_the_file_after_flush()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetString("b", "two");
        // Puts both keys on disk first, so the later flush has content to remove.
        store.Flush();

        store.DeleteAll();

        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey("b"));
        Assert.True(store.Flush());
        // An empty store writes an empty object and does not delete the file.
        Assert.Equal("{}\n"u8.ToArray(), File.ReadAllBytes(SettingsPath));
        Assert.False(Open().HasKey("a"));
    }

    [Fact]
    public void Deleted_key_is_gone_and_deleting_a_missing_key_changes_nothing()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);

        store.DeleteKey("a");
        store.DeleteKey("never set");

        Assert.False(store.HasKey("a"));
        Assert.Equal(2, store.GetInt("b"));
    }

    [Fact]
    public void Missing_file_is_an_empty_store_and_flush_creates_the_folder()
    {
        using var log = Log.Capture();
        var configFolder = Path.Combine(folder.Path, "not", "yet");

        var store = SettingsStore.InFolder(configFolder, clock);

        Assert.False(store.HasKey("a"));
        // Opening must not touch the disk; the folder appears only with the flush, which writes
        // even though nothing was set.
        Assert.False(Directory.Exists(configFolder));
        Assert.True(store.Flush());
        Assert.Equal("{}\n"u8.ToArray(), File.ReadAllBytes(Path.Combine(configFolder, SettingsStore.FileName)));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The first row starts with a byte order mark and has no "b", so its expected text is
    /// GetString's own default. The second mixes Windows line endings, tabs, odd spacing and
    /// escapes.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"a\": 1}", "")]
    [InlineData("{\r\n\t\"a\" :1 ,\r\n\"b\":\"\\u4e2d\\n\"}", "中\n")]
    public void Hand_edited_files_in_the_same_shape_are_read(string text, string b)
    {
        File.WriteAllBytes(SettingsPath, Utf8(text));
        using var log = Log.Capture();

        var store = Open();

        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal(b, store.GetString("b"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each row pairs file content with the reason shown in the warning. One bad value refuses the
    /// whole file: the row with 1.5 also holds a good "a", yet the test finds no "a" in the store.
    /// 4294967296 is two to the power of 32, beyond the int range. Lines and members count from 1,
    /// and a lone surrogate is reported by the member's position, not by its name.
    /// </summary>
    public static TheoryData<byte[], string> CorruptFiles => new()
    {
        { Utf8(""), "not valid JSON at line 1" },
        { Utf8("not json"), "not valid JSON at line 1" },
        { Utf8("{\n  \"a\": 1,\n  \"b\": oops\n}\n"), "not valid JSON at line 3" },
        { Utf8("{\"a\": 1"), "not valid JSON at line 1" },
        { Utf8("[1, 2]"), "not a JSON object" },
        { Utf8("\"text\""), "not a JSON object" },
        { Utf8("{\"a\": 1, \"b\": 1.5}"), "the value of 'b' is neither a 32-bit whole number nor a text" },
        { Utf8("{\"a\": 4294967296}"), "the value of 'a' is neither a 32-bit whole number nor a text" },
        { Utf8("{\"a\": true}"), "the value of 'a' is neither a 32-bit whole number nor a text" },
        { Utf8("{\"a\": null}"), "the value of 'a' is neither a 32-bit whole number nor a text" },
        { Utf8("{\"a\": [1]}"), "the value of 'a' is neither a 32-bit whole number nor a text" },
        { [0x7B, 0x22, 0xFF, 0x22, 0x3A, 0x31, 0x7D], "not UTF-8 text" },
        { Utf8("{\"\\ud800\": 1}"), "member 1 has an unpaired surrogate escape in its name or text" },
        { Utf8("{\"b\": 2, \"a\": \"x\\udc00\"}"), "member 2 has an unpaired surrogate escape in its name or text" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void Unreadable_file_is_set_aside_logged_and_the_store_starts_empty(byte[] content, string problem)
    {
        File.WriteAllBytes(SettingsPath, content);
        var aside = $"{SettingsPath}.corrupt-{Stamp}";
        using var log = Log.Capture();

        var store = Open();

        Assert.Equal(
            [$"[Warning] Settings file '{SettingsPath}' is unreadable ({problem}); moved it to '{aside}' and started with empty settings"],
            log.Lines);
        Assert.False(store.HasKey("a"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(SettingsPath));

        // The store stays usable after the move: the flush creates a new settings file and leaves
        // the set-aside one as it was.
        store.SetInt("a", 5);
        Assert.True(store.Flush());
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal(5, Open().GetInt("a"));
    }

    /// <summary>
    /// Opening a pipe for reading normally blocks until something opens it for writing, so a store
    /// that simply read the path would hang here. The test needs the mkfifo command on the machine.
    /// </summary>
    [Fact]
    public void A_named_pipe_for_a_settings_file_is_set_aside_without_waiting_for_a_writer()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [SettingsPath])) mkfifo.WaitForExit();
        var aside = $"{SettingsPath}.corrupt-{Stamp}";
        using var log = Log.Capture();

        var store = Open();

        // The reason shows that the file's type was refused, not its content.
        Assert.Equal(
            [$"[Warning] Settings file '{SettingsPath}' is unreadable (reading failed: '{SettingsPath}' is not a regular file); moved it to '{aside}' and started with empty settings"],
            log.Lines);
        Assert.Empty(store.Keys);
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void Set_aside_never_overwrites_an_earlier_set_aside_file()
    {
        // The plain name and "-2" are both taken, so the store has to go on to "-3".
        var taken = $"{SettingsPath}.corrupt-{Stamp}";
        File.WriteAllText(taken, "earlier");
        File.WriteAllText($"{taken}-2", "earlier still");
        File.WriteAllText(SettingsPath, "broken");
        using var log = Log.Capture();

        // The store itself is not needed; opening it is what moves the file.
        Open();

        Assert.Equal(
            [$"[Warning] Settings file '{SettingsPath}' is unreadable (not valid JSON at line 1); moved it to '{taken}-3' and started with empty settings"],
            log.Lines);
        Assert.Equal("earlier", File.ReadAllText(taken));
        Assert.Equal("earlier still", File.ReadAllText($"{taken}-2"));
        Assert.Equal("broken", File.ReadAllText($"{taken}-3"));
    }

    [Fact]
    public void Unreadable_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        // A name of 240 characters can be read, but its set-aside name exceeds the 255 bytes a file
        // name may have, so the move fails the same way on every run.
        var path = folder.File(new string('s', 240));
        File.WriteAllText(path, "broken");
        // Tries the same move to learn the system's own wording, which the store's log line must
        // contain. Since it fails, the broken file is still in place for the store. The set-aside
        // name would have 240 + 9 + 16 = 265 characters.
        var reason = Assert.ThrowsAny<IOException>(() => File.Move(path, $"{path}.corrupt-{Stamp}")).Message;
        using var log = Log.Capture();

        var store = new SettingsStore(path, clock);
        // Gives the store something worth saving, so the refused flush is not merely an empty one.
        store.SetInt("a", 1);
        var flushed = store.Flush();

        Assert.False(flushed);
        // Two lines are expected, in this order: the error comes from opening, the warning from
        // the flush.
        Assert.Equal(
            [
                $"[Error] Settings file '{path}' is unreadable (not valid JSON at line 1) and could not be moved aside ({reason}); it is left in place and settings are not saved this run",
                $"[Warning] Settings not saved: '{path}' is an unreadable file that could not be moved aside",
            ],
            log.Lines);
        Assert.Equal("broken", File.ReadAllText(path));
    }

    [Fact]
    public void Failed_flush_keeps_the_previous_file_and_the_values_for_the_next_flush()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Flush();
        var previous = File.ReadAllBytes(SettingsPath);
        var blocker = AtomicFile.TemporaryPathFor(SettingsPath);
        Directory.CreateDirectory(blocker);
        // Provokes the same failure directly to get its message for the expected log line; the
        // settings file is untouched by it, as the comparison with the earlier bytes shows.
        var reason = Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllText(SettingsPath, "")).Message;
        store.SetInt("a", 2);
        using var log = Log.Capture();

        Assert.False(store.Flush());

        Assert.Equal([$"[Error] Settings file '{SettingsPath}' could not be written ({reason}); the previous file is kept"], log.Lines);
        Assert.Equal(previous, File.ReadAllBytes(SettingsPath));
        // A new store still reads 1, while the first store holds 2 in memory.
        Assert.Equal(1, Open().GetInt("a"));

        // With the obstacle gone, the same store saves its 2 without being set again, so a failed
        // flush must not drop pending values.
        Directory.Delete(blocker);
        Assert.True(store.Flush());
        Assert.Equal(2, Open().GetInt("a"));
    }
}
