/*
 * Runs the translation check over YAML files written to a content folder and compares whole
 * warning lines, in order and with their places. Two tests let the library's own check collect the
 * shown texts, then hand these to TranslationCheck.Run with the texts the code shows and the
 * languages to look at. The third leaves that check out and looks at how a table itself is read.
 * xUnit makes a new instance for each test and disposes it afterwards, so a test may rewrite the
 * folder without touching the others.
 */
using Errata.Engine.Content;
using Errata.Engine.Language;
using Errata.Engine.Tests.Content;
using Errata.Engine.Tests.Story;

namespace Errata.Engine.Tests.Language;

/// The translation check over a small content folder: a shown text without an entry warns at its
/// place, a text the code shows warns at its table, an entry of no text and one that loses a
/// placeholder warn at the entry; texts without Chinese need none; the tables are no flowcharts.
public sealed class TranslationCheckTests : IDisposable
{
    private readonly ContentFolder folder = new ContentFolder()
        .Write("scenes/Boot.yaml", """
            entities:
              - name: Title
                components:
                  - { type: TextLabel, Text: 开始 }
                  - { type: TextLabel, Text: Errata }
            """)
        .Write("flowcharts/Talk.yaml", """
            blocks:
              - name: Hello
                commands:
                  - { type: Say, Speaker: 阿禾, Text: 你好 }
                  - { type: Say, Text: 再见 }
                  - { type: Say, Text: 再见 }
            """)
        .Write("flowcharts/en/Talk.yaml", """
            "阿禾": "Millie"
            "你好": "Hello"
            "多余": "Extra"
            """)
        .Write("flowcharts/en/Interface.yaml", """
            "开始": "Start"
            "剩 {seconds} 秒": "{count} left"
            """);

    private ContentLibrary Library() => new(folder.Root, StoryRig.Registry());

    [Fact]
    public void Each_missing_or_stray_entry_is_one_warning_line()
    {
        var library = Library();
        var check = library.Check([]);

        // The first code text has an entry, but with {count} for {seconds}; the second has none,
        // so its warning names the table without line or column.
        var warnings = TranslationCheck.Run(library, check.ShownTexts, ["剩 {seconds} 秒", "已保存"], ["en"]).Select(w => w.ToString());

        Assert.Equal(
        [
            "warning: flowcharts/en/Interface.yaml: no \"en\" text for \"已保存\", which the game's code shows",
            "warning: flowcharts/Talk.yaml:5:28: no \"en\" text for \"再见\" (add it to flowcharts/en/Talk.yaml)",
            "warning: flowcharts/en/Interface.yaml:2:1: the text for \"剩 {seconds} 秒\" does not keep its placeholders",
            "warning: flowcharts/en/Talk.yaml:3:1: \"多余\" is no text of flowcharts/Talk.yaml",
        ], warnings);
        Assert.Empty(check.Problems);
    }

    [Fact]
    public void A_language_without_tables_lacks_every_text()
    {
        var library = Library();

        var warnings = TranslationCheck.Run(library, library.Check([]).ShownTexts, [], ["fr"]).Select(w => w.ToString());

        Assert.Equal(
        [
            "warning: scenes/Boot.yaml:4:34: no \"fr\" text for \"开始\" (add it to flowcharts/fr/Interface.yaml)",
            "warning: flowcharts/Talk.yaml:4:31: no \"fr\" text for \"阿禾\" (add it to flowcharts/fr/Talk.yaml)",
            "warning: flowcharts/Talk.yaml:4:41: no \"fr\" text for \"你好\" (add it to flowcharts/fr/Talk.yaml)",
            "warning: flowcharts/Talk.yaml:5:28: no \"fr\" text for \"再见\" (add it to flowcharts/fr/Talk.yaml)",
        ], warnings);
    }

    [Fact]
    public void A_table_entry_that_is_not_a_text_is_a_problem_and_is_left_out()
    {
        // Replaces the table before the library is made. The quotes count towards the column: the
        // key takes 1 to 4 and the colon 5, so the list opens at 7.
        folder.Write("flowcharts/en/Talk.yaml", "\"你好\": [Hello]\n\"阿禾\": \"Millie\"\n");
        var library = Library();

        var problems = library.CheckAll().Select(p => p.ToString());
        var texts = TextTableFiles.Read(library, "en");

        Assert.Equal(["flowcharts/en/Talk.yaml:1:7: expected the text that stands for \"你好\", got a list"], problems);
        // For the entry left out, Translate gives back the source text itself; the good entry
        // after it still counts.
        Assert.Equal(("你好", "Millie"), (texts.Translate("你好"), texts.Translate("阿禾")));
    }

    public void Dispose() => folder.Dispose();
}
