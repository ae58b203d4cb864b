/*
 * Feeds one settings path with generated byte content 10,000 times and sorts each outcome by
 * whether the file is still there after the store opens. A file that stays must be silent,
 * unchanged and stable through a flush and a second open; a file that is gone must be found whole
 * under its set-aside name. The path, the folder and the fixed clock are shared by the rounds, so
 * each round has to leave no set-aside file behind.
 */
using Errata.Engine.Diagnostics;
using Errata.Engine.Storage;
using Xunit.Abstractions;

namespace Errata.Engine.Tests.Storage;

/// Ten thousand hostile settings files (<see cref="HostileText"/>, a fixed seed): every one is read,
/// or set aside whole with one warning line; nothing throws out of the store, and a file that was
/// read is left as it was until a flush, whose file reads back the same values.
public sealed class SettingsStoreProperties(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// This moment must match the stamp in the expected set-aside name, 20261223T013000Z.
    /// </summary>
    private static readonly FixedClock clock = new(new DateTimeOffset(2026, 12, 23, 1, 30, 0, TimeSpan.Zero));
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Together these cover JSON nested inside a text, both ends of the 32-bit range, a byte order
    /// mark, escapes and an empty object.
    /// </summary>
    private static readonly string[] Samples =
    [
        "{\n  \"Level1.Intro\": 1,\n  \"InputBindings\": \"{\\\"bindings\\\":[{\\\"action\\\":\\\"Gameplay/Interact\\\",\\\"id\\\":\\\"5f4e\\\",\\\"path\\\":\\\"<Keyboard>/q\\\"}]}\"\n}\n",
        "{\n  \"Settings.MusicVolume\": -20,\n  \"Settings.SFXVolume\": 0,\n  \"OwnedSkills\": \"[\\n  \\\"重力\\\",\\n  \\\"复制\\\"\\n]\"\n}\n",
        "\uFEFF{\"a\": 2147483647, \"b\": -2147483648, \"c\": \"\", \"中\": \"文\\n\\t\"}",
        "{}\n",
    ];

    [Fact]
    public void Every_hostile_settings_file_is_read_or_set_aside_with_one_line_and_never_changed_unasked()
    {
        var path = folder.File(SettingsStore.FileName);
        var aside = $"{path}.corrupt-20261223T013000Z";
        var cases = new HostileText(seed: 18, Samples, HostileText.CommonTokens);
        var (read, setAside) = (0, 0);
        for (var i = 0; i < 10_000; i++)
        {
            var bytes = cases.NextBytes();
            File.WriteAllBytes(path, bytes);
            // Begins after the file is written and before the store opens, because opening is what
            // logs; a new capture each round keeps the line counts separate.
            using var log = Log.Capture();

            var store = new SettingsStore(path, clock);

            if (File.Exists(path))
            {
                read++;
                Assert.Empty(log.Lines);
                Assert.Equal(bytes, File.ReadAllBytes(path));
                // Taken before the flush, so the comparison below shows that neither writing nor
                // reading back changed a value.
                var values = Values(store);
                Assert.True(store.Flush());
                Assert.Equal(values, Values(new SettingsStore(path, clock)));
                Assert.Empty(log.Lines);
            }
            else
            {
                setAside++;
                var line = Assert.Single(log.Lines);
                Assert.StartsWith($"[Warning] Settings file '{path}' is unreadable (", line);
                Assert.EndsWith($"); moved it to '{aside}' and started with empty settings", line);
                Assert.DoesNotContain('\n', line);
                Assert.Equal(bytes, File.ReadAllBytes(aside));
                Assert.Empty(store.Keys);
                // The clock stands still, so a file left here would occupy the name the next round
                // expects.
                File.Delete(aside);
            }
        }
        output.WriteLine($"settings store: 10000 cases, {read} read, {setAside} set aside");
        // Without this the test could pass with one branch never entered.
        Assert.True(read > 0 && setAside > 0, $"{read} read, {setAside} set aside: the cases miss one outcome");
    }

    /// <summary>
    /// Asking for both kinds tells them apart: a stored number -2147483648 gives (int.MinValue,
    /// "\0none"), while a stored text "x" gives (int.MinValue, "x"). The list keeps the order of
    /// the keys, so a changed order fails the comparison too.
    /// </summary>
    private static List<(string, int, string)> Values(SettingsStore store) =>
        store.Keys.Select(key => (key, store.GetInt(key, int.MinValue), store.GetString(key, "\0none"))).ToList();
}
