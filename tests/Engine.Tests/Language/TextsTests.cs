/*
 * Checks how source texts, here Chinese, turn into the chosen language. Each test writes a
 * translation table into its own content folder, gives the world's Texts the folder's library and
 * chooses a language. The first tests then call Texts directly, and the last two look at what
 * labels and dialogue show when the language changes while they are in use.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Language;
using Errata.Engine.Tests.Content;
using Errata.Engine.Tests.Story;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.Language;

/// A world's texts in the language chosen: an entry stands for its source text, a text without
/// one stays as written, placeholders are filled after the lookup, the source language translates
/// nothing; labels and spoken lines show the chosen language.
public sealed class TextsTests : IDisposable
{
    /// <summary>
    /// Keys are the source texts with their placeholders unfilled, and an entry may move a
    /// placeholder to another position.
    /// </summary>
    private const string Table = """
        # English for the texts outside the flowcharts.
        "你好": "Hello"
        "还剩 {seconds} 秒": "{seconds} s left"
        "{name}，你好": "Hello, {name}"
        """;

    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder, which Dispose removes.
    /// </summary>
    private readonly ContentFolder folder = new ContentFolder().Write("flowcharts/en/Interface.yaml", Table);

    /// <summary>
    /// Uses a new world each time, so a language chosen in one case does not reach another.
    /// </summary>
    private Texts TextsIn(string language)
    {
        var texts = new World().Facility<Texts>();
        texts.Use(folder.Library());
        texts.Choose(language);
        return texts;
    }

    /// <summary>
    /// Besides a hit, the rows cover a text without an entry, the empty text, a text already in
    /// English, the source language and a language that has no table. All but the hit come back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("en", "你好", "Hello")]
    [InlineData("en", "再见", "再见")]
    [InlineData("en", "", "")]
    [InlineData("en", "Hello", "Hello")]
    [InlineData("zh", "你好", "你好")]
    [InlineData("fr", "你好", "你好")]
    public void A_text_is_its_entry_in_the_chosen_language_else_as_written(string language, string source, string shown) =>
        Assert.Equal(shown, TextsIn(language).Translate(source));

    /// <summary>
    /// The lookup must come before the filling: "还剩 3 秒" has no entry, while "还剩 {seconds} 秒" has
    /// one. A text without an entry is still filled, {other} stays because no argument has that
    /// name, and arguments a text doesn't use are ignored.
    /// </summary>
    [Theory]
    [InlineData("en", "还剩 {seconds} 秒", "3 s left")]
    [InlineData("en", "{name}，你好", "Hello, 阿禾")]
    [InlineData("zh", "还剩 {seconds} 秒", "还剩 3 秒")]
    [InlineData("en", "共 {seconds} 个，{other}", "共 3 个，{other}")]
    public void Placeholders_are_filled_in_the_chosen_text_and_an_unnamed_one_stays(string language, string source, string shown) =>
        Assert.Equal(shown, TextsIn(language).Format(source, ("seconds", 3), ("name", "阿禾")));

    [Fact]
    public void Changed_is_raised_once_for_each_change_of_language()
    {
        var texts = TextsIn("zh");
        var changes = new List<string>();
        // Attached after the first choice, so only the three calls below can be recorded. The
        // repeated "en" raises nothing, and Language already holds the new value when the event
        // comes.
        texts.Changed += () => changes.Add(texts.Language);

        texts.Choose("en");
        texts.Choose("en");
        texts.Choose("zh");

        Assert.Equal(["en", "zh"], changes);
    }

    [Fact]
    public void A_label_shows_its_text_in_the_language_chosen_at_its_next_layout()
    {
        var world = new World();
        world.Facility<Texts>().Use(folder.Library());
        var label = world.CreateScene("UI").CreateEntity("Greeting").Add<TextLabel>();
        label.Text = "你好";
        // Lays the label out anew on each call, so the language is picked up without setting the
        // text again.
        string Shown() => label.LayOut(new Vector2(200f, 40f), 1f, PlainTextMeasure.Instance).Text;

        var before = Shown();
        world.Facility<Texts>().Choose("en");

        // Text still holds the source after the switch; only the laid-out result is translated,
        // which lets the language change again later.
        Assert.Equal(("你好", "Hello", "你好"), (before, Shown(), label.Text));
    }

    [Fact]
    public void A_spoken_line_and_its_speaker_are_shown_in_the_chosen_language()
    {
        using var rig = new StoryRig("""
            blocks:
              - name: Talk
                commands:
                  - { type: Say, Speaker: 阿禾, Text: 你好 }
                  - { type: Say, Speaker: 阿禾, Text: 你好 }
            """);
        rig.Folder.Write("flowcharts/en/Test.yaml", "\"阿禾\": \"Millie\"\n\"你好\": \"Hello\"\n");
        var texts = rig.World.Facility<Texts>();
        texts.Use(rig.Library);

        rig.Flowchart.ExecuteBlock("Talk");
        // The switch comes while the first line is showing. That line stays as it was shown, and
        // the second, reached once LineRead ends the first, has both speaker and text translated.
        texts.Choose("en");
        rig.Talk.LineRead();

        Assert.Equal(["阿禾: 你好", "Millie: Hello"], rig.Dialogue!.Shown);
    }

    public void Dispose() => folder.Dispose();
}
