/*
 * Checks what a BasePanel answers when its widgets are asked for by entity name, and how its open
 * state drives its canvas group. Nearly all tests build the same Settings tree through Fixture;
 * the theory feeds it one panel call per table row, and the facts act on it directly. Results are
 * judged by return values, by the state of the widgets and by the lines held in a captured log.
 * The capture starts after the fixture is built, so only lines written by the calls under test are
 * compared.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.UI;

namespace Errata.Game.Tests.UI;

/// Widgets found by entity name on a panel without buttons or toggles: what each lookup returns for
/// a missing name and the exact warning it logs, and the registration rules for duplicate names,
/// shared names of rich and plain labels, and widgets on inactive entities.
public sealed class PanelLookupTests
{
    /// Settings (canvas group, panel)
    ///   Title      rich text label
    ///   Title      plain text label (same name)
    ///   Hint       plain text label
    ///   Music      slider
    ///   Name       input field
    ///   Heart_1    image (the first of two)
    ///   Hidden     inactive
    ///     Heart_2  image
    ///   Heart_3    inactive, image
    ///   Heart_1    image (the second)
    private sealed class Fixture
    {
        public readonly UiRig Rig = new();
        public readonly BasePanel Panel;
        public readonly CanvasGroup Group;
        public readonly RichTextLabel RichTitle;
        public readonly TextLabel PlainTitle, Hint;
        public readonly Image FirstHeart, SecondHeart, HiddenHeart, InactiveHeart;

        /// <summary>
        /// The whole tree is built before it enters the scene at the end, so the panel meets its
        /// saved isOpen value and its widgets together. Tests look widgets up without stepping a
        /// frame first, so names must resolve as soon as this constructor returns.
        /// </summary>
        public Fixture(bool isOpen = true)
        {
            var root = UiRig.Node("Settings");
            Group = root.Add<CanvasGroup>();
            Panel = root.Add<BasePanel>();
            Panel.isOpen = isOpen;
            RichTitle = UiRig.Widget<RichTextLabel>(root, "Title");
            RichTitle.Text = "rich";
            // Shares its name with the rich label above. The two start with different texts, so a
            // test can tell which of them a lookup or a setter reached.
            PlainTitle = UiRig.Widget<TextLabel>(root, "Title");
            PlainTitle.Text = "plain";
            Hint = UiRig.Widget<TextLabel>(root, "Hint");
            Hint.Text = "hint";
            UiRig.Widget<Slider>(root, "Music");
            UiRig.Widget<InputField>(root, "Name");
            FirstHeart = UiRig.Widget<Image>(root, "Heart_1");
            var hidden = UiRig.Node("Hidden", root);
            // Heart_2 stays active itself under an inactive parent, while Heart_3 is switched off
            // directly. The registry has to find both kinds.
            hidden.SetActive(false);
            HiddenHeart = UiRig.Widget<Image>(hidden, "Heart_2");
            InactiveHeart = UiRig.Widget<Image>(root, "Heart_3");
            InactiveHeart.Entity.SetActive(false);
            // Added last on purpose: the first Heart_1 comes earlier in the tree, and that order
            // decides which of the two is registered.
            SecondHeart = UiRig.Widget<Image>(root, "Heart_1");
            Rig.Add(root);
        }
    }

    /// <summary>
    /// Warnings are compared as whole strings, so the name inside these texts must stay equal to
    /// the "Missing" that the table passes in.
    /// </summary>
    private const string NoButton = "未找到名为 Missing 的按钮";
    private const string NoField = "未找到名为 Missing 的输入框";
    private const string NoText = "未找到名为 Missing 的文本组件";
    private const string NoToggle = "未找到名为 Missing 的Toggle";
    private const string NoSlider = "未找到名为 Missing 的Slider";

    /// <summary>
    /// Each row holds a label, the call, its expected result and its warnings in order, without the
    /// "[Warning] " prefix. Setters return nothing, so their lambdas give null and only the
    /// warnings count in those rows. The "Hint" row finds a plain label through GetText, which logs
    /// two lines: the advice to use a rich label, then the not-found text.
    /// </summary>
    public static TheoryData<string, Func<BasePanel, object?>, object?, string[]> MissingNames => new()
    {
        { "GetButton", p => p.GetButton("Missing"), null, [NoButton] },
        { "SetButtonOnClick", p => { p.SetButtonOnClick("Missing", () => { }); return null; }, null, [NoButton] },
        { "SetButtonOnPress", p => { p.SetButtonOnPress("Missing", () => { }); return null; }, null, [NoButton] },
        { "SetButtonOnRelease", p => { p.SetButtonOnRelease("Missing", () => { }); return null; }, null, [NoButton] },
        { "SetButtonVisible", p => { p.SetButtonVisible("Missing", true); return null; }, null, [NoButton] },
        { "GetInputField", p => p.GetInputField("Missing"), null, [NoField] },
        { "SetInputFieldText", p => { p.SetInputFieldText("Missing", "x"); return null; }, null, [NoField] },
        { "GetInputFieldText", p => p.GetInputFieldText("Missing"), "", [NoField] },
        { "SetInputFieldInteractable", p => { p.SetInputFieldInteractable("Missing", false); return null; }, null, [NoField] },
        { "SetInputFieldVisible", p => { p.SetInputFieldVisible("Missing", false); return null; }, null, [NoField] },
        { "GetTextComponent", p => p.GetTextComponent("Missing"), null, [NoText] },
        { "GetText", p => p.GetText("Missing"), null, [NoText] },
        { "GetText on a plain label", p => p.GetText("Hint"),
            null, ["Hint 是旧版文本组件 (TextLabel),建议改用富文本组件 (RichTextLabel)", "未找到名为 Hint 的文本组件"] },
        { "GetText_Legacy", p => p.GetText_Legacy("Missing"), null, [NoText] },
        { "SetText", p => { p.SetText("Missing", "x"); return null; }, null, [NoText] },
        { "SetTextColor", p => { p.SetTextColor("Missing", Color.Black); return null; }, null, [NoText] },
        { "SetTextVisible", p => { p.SetTextVisible("Missing", false); return null; }, null, [NoText] },
        { "GetTextContent", p => p.GetTextContent("Missing"), "", [] },
        { "GetToggle", p => p.GetToggle("Missing"), null, [NoToggle] },
        { "SetToggleIsOn", p => { p.SetToggleIsOn("Missing", true); return null; }, null, [NoToggle] },
        { "GetToggleIsOn", p => p.GetToggleIsOn("Missing"), false, [NoToggle] },
        { "GetSlider", p => p.GetSlider("Missing"), null, [NoSlider] },
        { "SetSliderValue", p => { p.SetSliderValue("Missing", 0.3f); return null; }, null, [NoSlider] },
        { "GetSliderValue", p => p.GetSliderValue("Missing"), 0f, [NoSlider] },
        { "SetUIVisible", p => { p.SetUIVisible("Missing", true); return null; }, null, ["未找到名为 Missing 的UI组件"] },
    };

    [Theory]
    [MemberData(nameof(MissingNames))]
    public void A_missing_name_logs_its_warning_and_gives_the_neutral_result(string operation, Func<BasePanel, object?> call, object? neutral, string[] warnings)
    {
        var fixture = new Fixture();
        using var log = Log.Capture();

        var result = call(fixture.Panel);

        // Both sides are flattened to one string: two warnings become "[Warning] a | [Warning] b",
        // and an empty array becomes "", which matches a log without lines.
        var expected = string.Join(" | ", warnings.Select(w => $"[Warning] {w}"));
        // The operation stands on both sides only so that a failing row shows its name in the
        // message.
        Assert.Equal((operation, neutral, expected), (operation, result, string.Join(" | ", log.Lines)));
    }

    [Fact]
    public void A_rich_label_takes_a_shared_name_and_the_plain_one_is_not_registered()
    {
        var fixture = new Fixture();
        using var log = Log.Capture();

        // The plain Title exists in the tree but was never registered, so asking for it gives the
        // same warning as a missing name.
        Assert.Null(fixture.Panel.GetText_Legacy("Title"));
        Assert.Equal(["[Warning] 未找到名为 Title 的文本组件"], log.Lines);
        Assert.Same(fixture.RichTitle, fixture.Panel.GetText("Title"));
        Assert.Same(fixture.RichTitle, fixture.Panel.GetTextComponent("Title"));
        Assert.Same(fixture.Hint, fixture.Panel.GetText_Legacy("Hint"));

        fixture.Panel.SetText("Title", "changed");
        // SetText also reaches a plain label when no rich one holds the name, and unlike GetText
        // it does so without advice in the log.
        fixture.Panel.SetText("Hint", "also changed");
        fixture.Panel.SetTextColor("Title", Color.Black);

        Assert.Equal(("changed", "plain", "also changed"), (fixture.RichTitle.Text, fixture.PlainTitle.Text, fixture.Hint.Text));
        // White is what the plain label keeps because nothing set its colour; the black went to
        // the rich one alone.
        Assert.Equal((Color.Black, Color.White), (fixture.RichTitle.Color, fixture.PlainTitle.Color));
        Assert.Equal("changed", fixture.Panel.GetTextContent("Title"));
        Assert.Equal("also changed", fixture.Panel.GetTextContent("Hint"));
        // Still the one line from GetText_Legacy above, so none of the later reads and writes
        // logged anything.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void The_first_widget_of_a_name_wins_and_inactive_ones_are_registered_and_can_be_shown()
    {
        var fixture = new Fixture();
        using var log = Log.Capture();
        var images = fixture.Panel.images;

        // Four images give three keys, since the second Heart_1 is dropped. The order follows the
        // tree: Heart_2 under Hidden comes before Heart_3, which was added after it.
        Assert.Equal(["Heart_1", "Heart_2", "Heart_3"], images.Keys);
        Assert.Same(fixture.FirstHeart, images["Heart_1"]);
        Assert.Same(fixture.HiddenHeart, images["Heart_2"]);

        fixture.Panel.SetUIVisible("Heart_3", true);
        fixture.Panel.SetUIVisible("Heart_1", false);
        fixture.Panel.SetTextVisible("Hint", false);

        Assert.True(fixture.InactiveHeart.Entity.ActiveSelf);
        Assert.False(fixture.FirstHeart.Entity.ActiveSelf);
        // Hiding by name acts on the registered widget only, so the namesake that lost its place
        // stays active.
        Assert.True(fixture.SecondHeart.Entity.ActiveSelf);
        Assert.False(fixture.Hint.Entity.ActiveSelf);
        Assert.NotNull(fixture.Panel.GetSlider("Music"));
        Assert.NotNull(fixture.Panel.GetInputField("Name"));
        // Neither the dropped duplicate nor the inactive widgets cause a warning.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_panel_saved_closed_is_closed_and_hides_its_group_from_its_creation_on()
    {
        var fixture = new Fixture(isOpen: false);

        // Read before any frame has run: the closed state must already be applied when the panel
        // enters the scene, or it would flash up for a frame.
        Assert.False(fixture.Panel.IsOpen());
        Assert.False(fixture.Panel.IsVisible());
        Assert.Equal((0f, false, false), (fixture.Group.Alpha, fixture.Group.Interactable, fixture.Group.BlocksPointer));

        // The first frame must not open the panel again or undo the hidden group.
        fixture.Rig.Step();
        Assert.Equal((0f, false, false), (fixture.Group.Alpha, fixture.Group.Interactable, fixture.Group.BlocksPointer));

        fixture.Panel.Toggle();
        // No step lies between Toggle and this check, so the group changes within the call itself.
        Assert.Equal((1f, true, true, true), (fixture.Group.Alpha, fixture.Group.Interactable, fixture.Group.BlocksPointer, fixture.Panel.IsOpen()));
        fixture.Panel.Toggle();
        Assert.Equal((0f, false, false, false), (fixture.Group.Alpha, fixture.Group.Interactable, fixture.Group.BlocksPointer, fixture.Panel.IsOpen()));
    }

    [Fact]
    public void Without_a_canvas_group_opening_and_closing_change_nothing()
    {
        var rig = new UiRig();
        var root = UiRig.Node("Bare");
        var panel = root.Add<BasePanel>();
        rig.Add(root);
        rig.Step();

        // Close normally clears the open state, but without a group it leaves the panel open.
        // Toggle on an open panel takes the closing way and is likewise without effect.
        panel.Close();
        Assert.True(panel.IsOpen());
        panel.Toggle();
        Assert.True(panel.IsOpen());
    }

    [Fact]
    public void A_panel_destroyed_by_other_means_changes_nothing_when_closed()
    {
        var fixture = new Fixture();
        fixture.Rig.Step();
        // DestroyNow takes effect at once, yet the test still holds the panel and group objects
        // and can read the values they keep after Close.
        fixture.Rig.World.DestroyNow(fixture.Panel.Entity);

        fixture.Panel.Close();

        Assert.True(fixture.Panel.IsOpen());
        Assert.Equal(1f, fixture.Group.Alpha);
    }
}
