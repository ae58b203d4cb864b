/*
 * Pins the save format down from both sides. FilledRecord and FilledRecordText describe the same
 * record, as an object and as text, so a change to one needs the same change in the other. One
 * test saves through the factory and compares bytes; others hand text to SaveFileFormat.Read or
 * add a factory over a written file, then compare records with RecordAssert or write the result
 * out again. Reading is narrower than writing: floats beyond a limit are written but dropped on
 * the way back.
 */
using System.Numerics;
using System.Text;
using Errata.Engine.Scenes;

namespace Errata.Game.Tests.Save;

/// The save file as the factory writes it (exact bytes) and as it reads it back.
public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// Has to stay above FilledRecordText: static fields are initialized in textual order, and that
    /// text would otherwise be built with an empty id.
    /// </summary>
    private static readonly string MeadowId = SceneAsset.ForName("Meadow").Id;

    private readonly SaveRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Joins with a bare line feed on every platform and adds none at the end, which is what the
    /// byte comparison expects of the writer.
    /// </summary>
    private static string Lines(params string[] lines) => string.Join("\n", lines);

    private static float FromBits(uint bits) => BitConverter.UInt32BitsToSingle(bits);

    /// A record with every collection filled, and the floats whose text is easy to get wrong.
    private static GameData FilledRecord()
    {
        // The order of the additions matters: the expected text and RecordAssert both follow the
        // order in which the collections are enumerated.
        var data = new GameData();
        data.characterPosDic.AddOrUpdate("MainPlayer", new SerializedVector3(new Vector3(-5, 2.5f, 0)));
        data.characterPosDic.AddOrUpdate("勇者", new SerializedVector3(new Vector3(0.1f, 1e-5f, -0f)));
        data.reportedBugs.AddRange(["bug \"one\"", "二号"]);
        data.floatSaveData.AddOrUpdate("GravityScale", 10);
        data.floatSaveData.AddOrUpdate("tiny", FromBits(0x15AE43FD));
        data.floatSaveData.AddOrUpdate("max", float.MaxValue);
        data.floatSaveData.AddOrUpdate("nan", float.NaN);
        data.intSaveData.AddOrUpdate("a", -3);
        data.intSaveData.AddOrUpdate("max", int.MaxValue);
        data.boolSaveData.AddOrUpdate("on", true);
        data.boolSaveData.AddOrUpdate("off", false);
        data.SaveGameScene(new GameScene_SO { sceneAsset = SceneAsset.ForName("Meadow") });
        return data;
    }

    private static readonly string NewRecordText = Lines(
        "{",
        "  \"characterPosDic\": {},",
        "  \"reportedBugs\": [],",
        "  \"floatSaveData\": {},",
        "  \"intSaveData\": {},",
        "  \"boolSaveData\": {},",
        "  \"sceneToSave\": null",
        "}");

    /// <summary>
    /// The scene is a string holding JSON, so its quotes are escaped once for the file and again
    /// for C#, and its braces are doubled for the interpolation: {{ gives one { in the text.
    /// </summary>
    private static readonly string FilledRecordText = Lines(
        "{",
        "  \"characterPosDic\": {",
        "    \"MainPlayer\": {",
        "      \"x\": -5.0,",
        "      \"y\": 2.5,",
        "      \"z\": 0.0",
        "    },",
        "    \"勇者\": {",
        "      \"x\": 0.1,",
        "      \"y\": 1.0E-05,",
        "      \"z\": -0.0",
        "    }",
        "  },",
        "  \"reportedBugs\": [",
        "    \"bug \\\"one\\\"\",",
        "    \"二号\"",
        "  ],",
        "  \"floatSaveData\": {",
        "    \"GravityScale\": 10.0,",
        "    \"tiny\": 7.038531E-26,",
        "    \"max\": 3.4028235E+38,",
        "    \"nan\": \"NaN\"",
        "  },",
        "  \"intSaveData\": {",
        "    \"a\": -3,",
        "    \"max\": 2147483647",
        "  },",
        "  \"boolSaveData\": {",
        "    \"on\": true,",
        "    \"off\": false",
        "  },",
        $"  \"sceneToSave\": \"{{\\\"sceneAsset\\\":{{\\\"m_AssetGUID\\\":\\\"{MeadowId}\\\",\\\"m_SubObjectName\\\":\\\"\\\",\\\"m_SubObjectType\\\":\\\"\\\"}}}}\"",
        "}");

    public static TheoryData<string, string> Records => new()
    {
        { "new", NewRecordText },
        { "filled", FilledRecordText },
    };

    private static GameData RecordNamed(string name) => name == "new" ? new GameData() : FilledRecord();

    /// The filled record as read back: its floats out of range ("max", "nan") are left out.
    private static GameData FilledRecordAsRead()
    {
        var data = FilledRecord();
        var kept = data.floatSaveData.Where(p => p.Key is not ("max" or "nan")).ToList();
        data.floatSaveData = new();
        foreach (var (key, value) in kept) data.floatSaveData.AddOrUpdate(key, value);
        return data;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Save_writes_the_record_as_indented_utf8_json(string record, string expected)
    {
        var factory = rig.AddFactory();
        factory.gameData = RecordNamed(record);

        factory.Save();

        Assert.Equal(Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(rig.SaveFile));
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Reading_the_written_file_gives_an_equal_record(string record, string text)
    {
        // Reads the expected text and not the writer's output, so a mistake made the same way in
        // both directions still shows.
        var problem = SaveFileFormat.Read(Encoding.UTF8.GetBytes(text), out var read);

        Assert.Null(problem);
        RecordAssert.Equal(record == "new" ? new GameData() : FilledRecordAsRead(), read!);
    }

    [Fact]
    public void A_factory_created_over_a_written_file_hands_its_record_out()
    {
        // The file has to exist before the factory is added; no frame is stepped and no load
        // requested, so the record must be there as soon as AddFactory returns.
        rig.WriteSaveFile(FilledRecordText);

        var factory = rig.AddFactory();

        RecordAssert.Equal(FilledRecordAsRead(), factory.gameData!);
    }

    /// The text read, and the same record as the writer puts it: missing members keep the new
    /// record's defaults, unknown ones are ignored, a position lacks nothing it does not name.
    public static TheoryData<string, string> PartialFiles => new()
    {
        { "{}", NewRecordText },
        { "\uFEFF{ /* a hand edit */ }  // the end", NewRecordText },
        { "{\"CharacterPosDic\": {\"h\": 1}, \"unknown\": [1, {}], \"reportedBugs\": [\"a\"]}",
            NewRecordText.Replace("\"reportedBugs\": []", "\"reportedBugs\": [\n    \"a\"\n  ]") },
        { "{\"characterPosDic\": {\"h\": {\"y\": 2, \"x\": 1.5, \"w\": true}}}",
            NewRecordText.Replace("\"characterPosDic\": {}", "\"characterPosDic\": {\n    \"h\": {\n      \"x\": 1.5,\n      \"y\": 2.0,\n      \"z\": 0.0\n    }\n  }") },
        { "{\"sceneToSave\": \"2025-01-01T00:00:00\", \"floatSaveData\": {\"g\": 3}}",
            NewRecordText.Replace("\"floatSaveData\": {}", "\"floatSaveData\": {\n    \"g\": 3.0\n  }").Replace("null", "\"2025-01-01T00:00:00\"") },
        { "{\"intSaveData\": {\"k\": 1, \"k\": 2}, \"boolSaveData\": {\"b\": true}}",
            NewRecordText.Replace("\"intSaveData\": {}", "\"intSaveData\": {\n    \"k\": 2\n  }").Replace("\"boolSaveData\": {}", "\"boolSaveData\": {\n    \"b\": true\n  }") },
    };

    /// <summary>
    /// The cases show the rules: CharacterPosDic differs in case and is ignored, of the two values
    /// for k the later 2 wins, a position without z gets 0.0, and a scene text that looks like a
    /// date comes back unchanged. A leading byte order mark and comments are accepted.
    /// </summary>
    [Theory]
    [MemberData(nameof(PartialFiles))]
    public void Missing_members_keep_their_defaults_and_unknown_ones_are_ignored(string text, string rewritten)
    {
        var problem = SaveFileFormat.Read(Encoding.UTF8.GetBytes(text), out var read);

        Assert.Null(problem);
        Assert.Equal(rewritten, SaveFileFormat.Write(read!));
    }

    /// <summary>
    /// -1000000.0 still reads back here, while 1000000.5 is left out in the next test, which puts
    /// the edge at about one million. 0x3DCCCCCD is not exactly 0.1, but 0.1 is the shortest text
    /// that parses to the same bits.
    /// </summary>
    [Theory]
    [InlineData(0x40000000u, "2.0")]
    [InlineData(0x3DCCCCCDu, "0.1")]
    [InlineData(0xC0200000u, "-2.5")]
    [InlineData(0x80000000u, "-0.0")]
    [InlineData(0x3727C5ACu, "1.0E-05")]
    [InlineData(0x00000001u, "1.0E-45")]
    [InlineData(0x49741780u, "999800.0")]
    [InlineData(0xC9742400u, "-1000000.0")]
    [InlineData(0x15AE43FDu, "7.038531E-26")]
    public void Floats_are_the_shortest_text_with_a_decimal_point_and_read_back_bit_for_bit(uint bits, string text)
    {
        var data = new GameData();
        data.floatSaveData.AddOrUpdate("f", FromBits(bits));

        var written = SaveFileFormat.Write(data);
        SaveFileFormat.Read(Encoding.UTF8.GetBytes(written), out var read);

        // The line feed ends the match, so 2.0 cannot pass as the start of a longer number; f is
        // the only entry and has no comma.
        Assert.Contains($"\"f\": {text}\n", written);
        // Compared as bits because -0.0 and 0.0 are equal as floats.
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(read!.floatSaveData["f"]));
    }

    /// <summary>
    /// 0x4CEB79A3 is 123456792, yet 123456790.0 is written: neighbouring floats are 8 apart there,
    /// so the rounded text still names the same one. NaN and the infinities have no JSON number and
    /// go out as strings.
    /// </summary>
    [Theory]
    [InlineData(0x49742408u, "1000000.5")]
    [InlineData(0x4CEB79A3u, "123456790.0")]
    [InlineData(0x501502F9u, "1.0E+10")]
    [InlineData(0x7F7FFFFFu, "3.4028235E+38")]
    [InlineData(0x7FC00000u, "\"NaN\"")]
    [InlineData(0xFF800000u, "\"-Infinity\"")]
    public void Floats_out_of_range_are_written_as_they_are_and_left_out_on_read(uint bits, string text)
    {
        var data = new GameData();
        data.floatSaveData.AddOrUpdate("f", FromBits(bits));
        data.floatSaveData.AddOrUpdate("g", 2);

        var written = SaveFileFormat.Write(data);
        var problem = SaveFileFormat.Read(Encoding.UTF8.GetBytes(written), out var read, out var leftOut);

        Assert.Contains($"\"f\": {text},\n", written);
        Assert.Null(problem);
        Assert.Equal(["floatSaveData.f"], leftOut);
        Assert.Equal([new("g", 2f)], read!.floatSaveData.ToList());
    }

    [Fact]
    public void The_literal_null_reads_as_no_record()
    {
        // No problem and no record: a caller that checks only the returned problem may still hold
        // null.
        Assert.Null(SaveFileFormat.Read(" null "u8, out var read));
        Assert.Null(read);
    }
}

/// Compares two records member by member, in enumeration order, floats bit for bit.
internal static class RecordAssert
{
    /// <summary>
    /// Goes through the members by name, so one added to GameData is not compared until it gets a
    /// line here.
    /// </summary>
    public static void Equal(GameData expected, GameData actual)
    {
        Assert.Equal(Positions(expected), Positions(actual));
        Assert.Equal(expected.reportedBugs, actual.reportedBugs);
        Assert.Equal(expected.floatSaveData.Select(p => (p.Key, Bits(p.Value))), actual.floatSaveData.Select(p => (p.Key, Bits(p.Value))));
        Assert.Equal(expected.intSaveData.ToList(), actual.intSaveData.ToList());
        Assert.Equal(expected.boolSaveData.ToList(), actual.boolSaveData.ToList());
        Assert.Equal(expected.sceneToSave, actual.sceneToSave);
    }

    private static List<(string, uint, uint, uint)> Positions(GameData data) =>
        data.characterPosDic.Select(p => (p.Key, Bits(p.Value.x), Bits(p.Value.y), Bits(p.Value.z))).ToList();

    private static uint Bits(float value) => BitConverter.SingleToUInt32Bits(value);
}
