/*
 * Feeds generated hostile input to two readers and checks what comes of it. The save file test
 * goes through the disk: it writes the bytes where the factory looks, calls ReadSaveData, and
 * judges by what the folder and the captured log then hold. One rig and one factory serve all its
 * cases, so a case has to leave the folder ready for the next. The skill list test runs in memory.
 */
using Errata.Engine.Diagnostics;
using Xunit.Abstractions;

namespace Errata.Game.Tests.Save;

/// Ten thousand hostile save files (<see cref="HostileText"/>, a fixed seed) read by the save
/// factory, and as many skill lists: a save is read (with at most one line naming the values left
/// out) and left as it was, or set aside whole with one warning line; a skill list is read or
/// refused with one line. Nothing throws, and a record read writes a file that reads back the same.
public sealed class SaveFileProperties(ITestOutputHelper output) : IDisposable
{
    private readonly SaveRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Among these are JSON nested in a string, a position with only y, a negative zero, a member
    /// the record does not have, and the literal null, which is readable but yields no record.
    /// </summary>
    private static readonly string[] Samples =
    [
        """
        {
          "characterPosDic": {
            "MainPlayer": {
              "x": -5.0,
              "y": 2.5,
              "z": 0.0
            }
          },
          "reportedBugs": [
            "Meadow.Bug_1",
            "二号"
          ],
          "floatSaveData": {
            "GravityScale": 10.0,
            "Meadow.Light": 7.038531E-26
          },
          "intSaveData": {
            "GameManager.storyline": 2
          },
          "boolSaveData": {
            "GameManager.leverIsOn": true,
            "Hearts.Heart_1": false
          },
          "sceneToSave": "{\"sceneAsset\":{\"m_AssetGUID\":\"0123456789abcdef0123456789abcdef\",\"m_SubObjectName\":\"\",\"m_SubObjectType\":\"\"}}"
        }
        """,
        """{"characterPosDic": {"h": {"y": 2}}, "floatSaveData": {"g": -0.0}, "sceneToSave": null, "extra": [1, {}]}""",
        "null",
        "{}",
    ];

    [Fact]
    public void Every_hostile_save_file_is_read_or_set_aside_with_one_line_and_never_changed_unasked()
    {
        var factory = rig.AddFactory();
        Directory.CreateDirectory(rig.SaveFolder);
        var cases = new HostileText(seed: 18, Samples, HostileText.CommonTokens);
        var (read, readWithValuesLeftOut, setAside) = (0, 0, 0);
        for (var i = 0; i < 10_000; i++)
        {
            var bytes = cases.NextBytes();
            File.WriteAllBytes(rig.SaveFile, bytes);
            // Opened and disposed within one case, so lines logged for an earlier file never count
            // here.
            using var log = Log.Capture();

            factory.ReadSaveData();

            Assert.All(log.Lines, line => Assert.DoesNotContain('\n', line));
            // A file still in place was accepted; one that is gone must turn up under the corrupt
            // name with the same bytes.
            if (File.Exists(rig.SaveFile))
            {
                Assert.Equal(bytes, File.ReadAllBytes(rig.SaveFile));
                if (log.Lines.Count == 0) read++;
                else
                {
                    readWithValuesLeftOut++;
                    Assert.EndsWith("left out, those keep their defaults", Assert.Single(log.Lines));
                }
                if (factory.gameData is { } record)
                {
                    /// <summary>
                    /// Values out of range were dropped by the first read, so writing the record
                    /// and reading it again must leave nothing out.
                    /// </summary>
                    Assert.Null(SaveFileFormat.Read(System.Text.Encoding.UTF8.GetBytes(SaveFileFormat.Write(record)), out var again, out var leftOut));
                    Assert.Empty(leftOut);
                    RecordAssert.Equal(record, again!);
                }
            }
            else
            {
                setAside++;
                Assert.StartsWith($"[Warning] Save file '{rig.SaveFile}' is unreadable (", Assert.Single(log.Lines));
                Assert.Equal(bytes, File.ReadAllBytes(rig.CorruptFile));
                // The rig's clock stands still, so CorruptFile is the same path in every case and
                // has to be free again for the next one.
                File.Delete(rig.CorruptFile);
            }
        }
        output.WriteLine($"save file: 10000 cases, {read} read, {readWithValuesLeftOut} read with values left out, {setAside} set aside");
        // Guards against a hollow pass: if the generator stopped producing one of the outcomes,
        // the assertions for it above would not run.
        Assert.True(read > 0 && readWithValuesLeftOut > 0 && setAside > 0, $"{read} read, {readWithValuesLeftOut} left values out, {setAside} set aside: the cases miss an outcome");
    }

    [Fact]
    public void Every_hostile_skill_list_is_read_or_refused_with_one_line()
    {
        string[] samples = ["[\n  \"重力\",\n  \"复制\",\n  \"Lever\"\n]", "[null, \"a\"]", "[]"];
        var cases = new HostileText(seed: 18, samples, HostileText.CommonTokens);
        var (read, refused) = (0, 0);
        for (var i = 0; i < 10_000; i++)
        {
            var names = new List<string?>();

            // A null problem means the list was read.
            var problem = SkillListText.Read(cases.Next(), names);

            if (problem is null) read++;
            else
            {
                refused++;
                Assert.DoesNotContain(problem, c => c is '\n' or '\r');
            }
        }
        output.WriteLine($"skill list: 10000 cases, {read} read, {refused} refused");
        Assert.True(read > 0 && refused > 0, $"{read} read, {refused} refused: the cases miss an outcome");
    }
}
