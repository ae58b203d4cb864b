/*
 * Tests the content check by giving it small content folders and comparing its reports, as text,
 * with the expected ones. A ContentFolder starts from SoundContent, Write adds the files with
 * problems, and CheckAll on its library returns the errors. Each error reads as path:line:column:
 * message, counted from 1. Lists are compared whole and in order, so a missing, extra or misplaced
 * report fails a test. The tests lean on SoundContent being free of problems, since a report from
 * one of its files would turn up in their lists too.
 */
namespace Errata.Engine.Tests.Content;

/// The content check: every problem of every file, each with its file, line and column.
public class ContentCheckTests
{
    /// Files every case starts from; sound on their own.
    public static readonly Dictionary<string, string> SoundContent = new()
    {
        ["assets/channels/Lever.yaml"] = "type: Channel\nlabel: lever\n",
        ["assets/channels/Other.yaml"] = "type: OtherChannel\n",
        ["art/hero.art"] = "palette:\n  . transparent\n  k #000000\nrows:\n  .k.\n  kkk\n",
        ["templates/props/Lever.yaml"] = "name: Lever\ncomponents:\n  - type: Marker\n",
        ["scenes/Empty.yaml"] = "# nothing here yet\n",
        ["scenes/Sound.yaml"] = """
            entities:
              - name: A
                id: a
                layer: Default
                position: [1, 2]
                rotation: 90
                scale: [2, 2]
                components:
                  - type: Mover
                    partner: { entity: b, component: Mover }
                    channel: { asset: channels/Lever }
                    picture: { art: hero }
                    spawn: { template: props/Lever }
                    next: { scene: Empty }
                    settings: { height: 1, tags: [x], inner: { height: 2 } }
              - name: B
                id: b
                components:
                  - type: Mover
                    target: { entity: a }
              - template: props/Lever
                name: Lever1
            """,
    };

    /// A scene whose one entity has a Mover with the given field lines (field keys at line 5, column 9).
    private static string MoverScene(string fields) =>
        "entities:\n  - name: A\n    components:\n      - type: Mover\n" +
        string.Join("", fields.Split('\n').Select(line => "        " + line + "\n"));

    /// <summary>
    /// SoundContent has no file of this name, so writing it adds a scene and leaves the sound ones
    /// as they are.
    /// </summary>
    private const string Case = "scenes/Case.yaml";

    public static TheoryData<string, string, string[]> Cases => new()
    {
        // YAML syntax
        { Case, "entities:\n  - name: A\n    tag: b: c\n",
            [$"{Case}:3:11: YAML syntax error: While scanning a plain scalar value, found invalid mapping."] },
        { Case, "entities: [1, 2\nb: 3\n",
            [$"{Case}:1:11: YAML syntax error: cannot read on from here (is a bracket or quote left open?)"] },
        { Case, "entities: []\n---\nentities: []\n", [$"{Case}:3:1: a content file holds one YAML document"] },

        // scene and entity shape
        { Case, "entites: []\n", [$"{Case}:1:1: unknown scene key 'entites' (a scene file holds 'entities:')"] },
        { Case, "entities:\n  - name: A\n    positon: [1, 2]\n", [$"{Case}:3:5: unknown entity key 'positon'"] },
        { Case, "entities:\n  - name: A\n    layer: Nowhere\n", [$"{Case}:3:12: unknown layer 'Nowhere'"] },
        { Case, "entities:\n  - name: A\n    position: up\n", [$"{Case}:3:15: position expects [x, y] or [x, y, z], got 'up'"] },
        { Case, "entities:\n  - name: A\n    id: a\n  - name: B\n    id: a\n", [$"{Case}:5:9: duplicate id 'a' (first used at line 3)"] },
        { Case, "entities:\n  - name: A\n    components:\n      - type: Foo\n", [$"{Case}:4:15: unknown component 'Foo'"] },
        { Case, "entities:\n  - name: A\n    components:\n      - type: Channel\n", [$"{Case}:4:15: unknown component 'Channel'"] },
        { Case, "entities:\n  - name: A\n    components:\n      - speed: 1\n", [$"{Case}:4:9: a component entry needs 'type: <component name>'"] },

        // fields and values
        { Case, MoverScene("speeed: 1"), [$"{Case}:5:9: unknown field 'speeed' on Mover"] },
        { Case, MoverScene("notContent: 5"), [$"{Case}:5:9: unknown field 'notContent' on Mover"] },
        { Case, MoverScene("speed: fast"), [$"{Case}:5:16: field 'speed' expects a number, got 'fast'"] },
        { Case, MoverScene("count: 1.5"), [$"{Case}:5:16: field 'count' expects a whole number, got '1.5'"] },
        { Case, MoverScene("flag: yes"), [$"{Case}:5:15: field 'flag' expects true or false, got 'yes'"] },
        { Case, MoverScene("names: a"), [$"{Case}:5:16: field 'names' expects a list, got 'a'"] },
        { Case, MoverScene("weights: [1, two]"), [$"{Case}:5:22: field 'weights' expects a number, got 'two'"] },
        { Case, MoverScene("offset: [1]"), [$"{Case}:5:17: field 'offset' expects [x, y] or [x, y, z], got a list"] },
        { Case, MoverScene("offset: [1, x]"), [$"{Case}:5:21: field 'offset' expects a number in [x, y] or [x, y, z], got 'x'"] },
        { Case, MoverScene("tint: \"#zz0000\""),
            [$"{Case}:5:15: field 'tint' expects a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]), got '#zz0000'"] },
        { Case, MoverScene("mood: Sleepy"), [$"{Case}:5:15: unknown Mood 'Sleepy' for field 'mood' (expected Calm or Angry)"] },
        { Case, MoverScene("settings: { height: tall }"), [$"{Case}:5:29: field 'height' expects a number, got 'tall'"] },
        { Case, MoverScene("settings: { depth: 1 }"), [$"{Case}:5:21: unknown field 'depth' on Settings"] },

        // references to files
        { Case, MoverScene("channel: channels/Lever"), [$"{Case}:5:18: field 'channel' expects {{ asset: path }}, got 'channels/Lever'"] },
        { Case, MoverScene("channel: { asset: channels/Nope }"), [$"{Case}:5:27: missing asset 'channels/Nope' (no file assets/channels/Nope.yaml)"] },
        { Case, MoverScene("channel: { asset: channels/Other }"), [$"{Case}:5:27: asset 'channels/Other' is a OtherChannel, field 'channel' needs a Channel"] },
        { Case, MoverScene("picture: { art: nobody }"), [$"{Case}:5:25: missing art 'nobody' (no file art/nobody.art)"] },
        { Case, MoverScene("spawn: { template: props/Nope }"), [$"{Case}:5:28: missing template 'props/Nope' (no file templates/props/Nope.yaml)"] },
        { Case, MoverScene("next: { scene: Nope }"), [$"{Case}:5:24: unknown scene 'Nope'"] },
        { Case, "entities:\n  - template: props/Nope\n", [$"{Case}:2:15: missing template 'props/Nope' (no file templates/props/Nope.yaml)"] },

        // paths stay inside the content folder
        { Case, MoverScene("channel: { asset: ../../etc/passwd }"), [$"{Case}:5:27: asset path '../../etc/passwd' is not a path inside the content folder"] },
        { Case, MoverScene("channel: { asset: /etc/passwd }"), [$"{Case}:5:27: asset path '/etc/passwd' is not a path inside the content folder"] },
        { Case, MoverScene("picture: { art: ../art/hero }"), [$"{Case}:5:25: art path '../art/hero' is not a path inside the content folder"] },
        { Case, MoverScene("picture: { art: 'art\\hero' }"), [$"{Case}:5:25: art path 'art\\hero' is not a path inside the content folder"] },
        { Case, "entities:\n  - template: props/../../x\n", [$"{Case}:2:15: template path 'props/../../x' is not a path inside the content folder"] },

        // references to entities of the same file
        { Case, MoverScene("target: { entity: ghost }"), [$"{Case}:5:27: no entity with id 'ghost' in this file"] },
        { Case, "entities:\n  - name: A\n    id: a\n  - name: B\n    components:\n      - type: Mover\n        partner: { entity: a }\n",
            [$"{Case}:7:28: entity 'a' has no Mover"] },
        { Case, MoverScene("partner: { entity: a, component: Marker }"), [$"{Case}:5:42: Marker is not a Mover, as field 'partner' needs"] },

        // asset, art and template files
        { "assets/bad/NoType.yaml", "label: x\n", ["assets/bad/NoType.yaml:1:1: an asset file needs 'type: <data asset type>'"] },
        { "assets/bad/Unknown.yaml", "type: Nope\n", ["assets/bad/Unknown.yaml:1:7: unknown data asset type 'Nope'"] },
        { "assets/bad/Field.yaml", "type: Channel\nlabl: x\n", ["assets/bad/Field.yaml:2:1: unknown field 'labl' on Channel"] },
        { "assets/bad/Next.yaml", "type: Channel\nnext: { asset: channels/Gone }\n",
            ["assets/bad/Next.yaml:2:16: missing asset 'channels/Gone' (no file assets/channels/Gone.yaml)"] },
        { "art/broken.art", "palette:\n  k #000000\nrows:\n  kx\n", ["art/broken.art:4:4: 'x' is not in the palette"] },
        { "templates/Self.yaml", "name: Self\nchildren:\n  - template: Self\n",
            ["templates/Self.yaml:3:15: template 'Self' includes itself (Self > Self)"] },
        { "templates/props/Box.yaml", "name: Box\ncomponents:\n  - type: Mover\n    target: { entity: lid }\n",
            ["templates/props/Box.yaml:4:23: no entity with id 'lid' in this file"] },
    };

    /// <summary>
    /// Each row runs as a test of its own with its own folder, so one row's file cannot cause
    /// reports in another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_problem_is_reported_at_its_file_line_and_column(string file, string text, string[] expected)
    {
        // Several rows depend on the seed files: channels/Other has to exist for the "is a
        // OtherChannel" message, because a missing file would give a different one.
        using var content = new ContentFolder(SoundContent).Write(file, text);

        // Select is lazy, so the texts are made when Assert.Equal walks the list; the folder is
        // still there then, as the using declaration disposes of it at the end of the method.
        var errors = content.Library().CheckAll().Select(e => e.ToString());

        // Comparing the whole list also proves that one mistake does not set off others. The row
        // with component: Marker names an entity id that the scene does not have, yet a single
        // report, about Marker, is expected.
        Assert.Equal(expected, errors);
    }

    /// <summary>
    /// This supports the other tests: when it fails together with them, look at SoundContent first.
    /// </summary>
    [Fact]
    public void Sound_content_has_no_problems()
    {
        // The sound scene uses references to an asset, art, a template, a scene and entities.
        // Entity A points ahead to b and B points back to a, so ids must be looked up across the
        // whole file and not just among the entities already read.
        using var content = new ContentFolder(SoundContent);

        // A scene holding nothing but a comment counts as sound as well, and so does an asset that
        // nothing refers to.
        Assert.Empty(content.Library().CheckAll());
    }

    [Fact]
    public void The_check_keeps_going_and_orders_problems_by_file_line_and_column()
    {
        // Six problems of different sorts are spread over two files, and the asset is written
        // after the scene, so the order of writing cannot produce the expected order. The raw
        // string loses the indentation of its closing quotes, so columns count from there: "Foo"
        // in the fourth line follows 14 characters and is reported at column 15.
        using var content = new ContentFolder(SoundContent)
            .Write("scenes/Many.yaml", """
                entities:
                  - name: A
                    components:
                      - type: Foo
                      - type: Mover
                        speed: fast
                        target: { entity: ghost }
                  - name: B
                    layer: Nowhere
                    components:
                      - type: Mover
                        mood: Sleepy
                """)
            .Write("assets/bad/Unknown.yaml", "type: Nope\n");

        var errors = content.Library().CheckAll().Select(e => e.ToString());

        Assert.Equal(
            [
                "assets/bad/Unknown.yaml:1:7: unknown data asset type 'Nope'",
                "scenes/Many.yaml:4:15: unknown component 'Foo'",
                "scenes/Many.yaml:6:16: field 'speed' expects a number, got 'fast'",
                "scenes/Many.yaml:7:27: no entity with id 'ghost' in this file",
                "scenes/Many.yaml:9:12: unknown layer 'Nowhere'",
                "scenes/Many.yaml:12:15: unknown Mood 'Sleepy' for field 'mood' (expected Calm or Angry)",
            ],
            errors);
    }

    [Fact]
    public void A_problem_in_a_shared_file_is_reported_once_in_that_file()
    {
        // The template and the asset are each used twice, and each holds one problem, while the
        // scene itself has none.
        using var content = new ContentFolder(SoundContent)
            .Write("templates/props/Broken.yaml", "name: Broken\ncomponents:\n  - type: Foo\n")
            .Write("assets/channels/Bad.yaml", "type: Channel\nlabel: [x]\n")
            .Write("scenes/Twice.yaml", """
                entities:
                  - template: props/Broken
                  - template: props/Broken
                  - name: A
                    components:
                      - type: Mover
                        channel: { asset: channels/Bad }
                      - type: Mover
                        channel: { asset: channels/Bad }
                """);

        var errors = content.Library().CheckAll().Select(e => e.ToString());

        // Four uses lead to two reports, each at its place in the shared file: "[x]" at column 8
        // of the asset and "Foo" at column 11 of the template. Reporting at the place of use would
        // list scenes/Twice.yaml instead, and checking again for each use would repeat the lines.
        Assert.Equal(
            [
                "assets/channels/Bad.yaml:2:8: field 'label' expects text, got a list",
                "templates/props/Broken.yaml:3:11: unknown component 'Foo'",
            ],
            errors);
    }

    /// <summary>
    /// The rows put a pipe into each of the four content folders, with the extension its neighbours
    /// have, so the check comes across it while listing that kind of content.
    /// </summary>
    [Theory]
    [InlineData("scenes/Pipe.yaml")]
    [InlineData("assets/channels/Pipe.yaml")]
    [InlineData("templates/Pipe.yaml")]
    [InlineData("art/pipe.art")]
    public void A_named_pipe_among_the_content_files_is_reported_and_the_check_goes_on(string pipe)
    {
        // The second file has an ordinary problem; its report proves that the check went on after
        // the pipe.
        using var content = new ContentFolder(SoundContent).Write("scenes/Bad.yaml", "entities:\n  - name: A\n    components:\n      - type: Foo\n");
        var full = Path.Combine(content.Root, pipe);
        // Some of these folders already exist from the seed files, in which case CreateDirectory
        // does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // mkfifo is a Unix command, so the test needs a system that has it. The wait makes sure
        // that the pipe exists before the check lists the folder. Opening a pipe for reading
        // blocks until somebody writes to it, and nobody does here, so a check that opened it like
        // a normal file would hang instead of failing.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [full])) mkfifo.WaitForExit();

        var errors = content.Library().CheckAll().Select(e => e.ToString());

        // Where the pipe's report stands depends on the row: art and assets sort before
        // scenes/Bad.yaml, scenes/Pipe.yaml and templates after it. The expected lines are
        // therefore sorted by ordinal comparison. Nothing was read from the pipe, so its position
        // is given as 1:1, and the message holds the full path on disk.
        Assert.Equal(
            new[] { $"{pipe}:1:1: cannot read the file: '{full}' is not a regular file", "scenes/Bad.yaml:4:15: unknown component 'Foo'" }
                .OrderBy(line => line, StringComparer.Ordinal),
            errors);
    }

    [Fact]
    public void Templates_that_include_each_other_are_reported_where_the_loop_closes()
    {
        // Each file consists of a reference to the other, so following them without remembering
        // the path taken would not end.
        using var content = new ContentFolder(SoundContent)
            .Write("templates/loop/A.yaml", "template: loop/B\n")
            .Write("templates/loop/B.yaml", "template: loop/A\n");

        var errors = content.Library().CheckAll().Select(e => e.ToString());

        // Starting at loop/A, the check goes to loop/B, whose reference leads back to a template
        // still being read. The report therefore stands in B.yaml at column 11, where "loop/A" is
        // written, and shows the chain from the repeated name back to itself. The loop can also be
        // entered at loop/B and would then close in A.yaml, but one report is expected for it.
        Assert.Equal(["templates/loop/B.yaml:1:11: template 'loop/A' includes itself (loop/A > loop/B > loop/A)"], errors);
    }
}
