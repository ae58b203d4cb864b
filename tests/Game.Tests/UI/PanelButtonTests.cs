/*
 * Tests how a panel wires up the buttons and toggles beneath it by entity name. The fixture builds
 * a small menu and steps it once, which gives the panel its first collection pass. Tests then run
 * the widgets' listener lists directly and compare what the recording panel's hooks noted, in
 * order. Because listeners pile up, the number of passes and the order of adding them decide the
 * expected calls.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.UI;

namespace Errata.Game.Tests.UI;

/// Buttons and toggles on a panel: the click and change listeners each collection pass adds, the
/// close and destroy buttons, press and release entries, and names shared between kinds. A click
/// is what a button's click list runs (<see cref="Click"/>).
public sealed class PanelButtonTests
{
    /// Records the names its hooks are called with.
    private sealed class RecordingPanel : BasePanel
    {
        public readonly List<string> Calls = [];

        protected override void OnClick(string btnName) => Calls.Add($"click {btnName}");

        protected override void OnValueChanged(string toggleName, bool value) => Calls.Add($"{toggleName} {value}");
    }

    /// Menu (canvas group, recording panel)
    ///   Potion  button (the first of two)
    ///   Potion  button (the second)
    ///   关闭     button
    ///   销毁     button
    ///   Sound   toggle
    ///   Icon    button; Icon image on another entity
    private sealed class Fixture
    {
        public readonly UiRig Rig = new();
        public readonly RecordingPanel Panel;
        public readonly CanvasGroup Group;
        public readonly Button FirstPotion, SecondPotion, Close, Destroy, IconButton;
        public readonly Toggle Sound;
        public readonly Image IconImage;

        public Fixture()
        {
            // The children are in place before the menu joins the rig, so the first pass finds
            // them all. Their order matters: of the two Potion buttons the one added first is the
            // one the panel keeps.
            var root = UiRig.Node("Menu");
            Group = root.Add<CanvasGroup>();
            Panel = root.Add<RecordingPanel>();
            FirstPotion = UiRig.Widget<Button>(root, "Potion");
            SecondPotion = UiRig.Widget<Button>(root, "Potion");
            Close = UiRig.Widget<Button>(root, BasePanel.CLOSE_BUTTON_NAME);
            Destroy = UiRig.Widget<Button>(root, BasePanel.DESTROY_BUTTON_NAME);
            Sound = UiRig.Widget<Toggle>(root, "Sound");
            IconButton = UiRig.Widget<Button>(root, "Icon");
            IconImage = UiRig.Widget<Image>(root, "Icon");
            Rig.Add(root);
            Rig.Step();
        }
    }

    /// <summary>
    /// Runs the listeners without a pointer, so a button still responds after its panel has closed.
    /// </summary>
    private static void Click(Button button) => button.OnClick.Invoke();

    [Fact]
    public void Of_two_buttons_with_one_name_only_the_first_is_found_and_reports_clicks()
    {
        var fixture = new Fixture();
        // Captured to show that the second button of the same name is passed over without a
        // message.
        using var log = Log.Capture();

        Assert.Same(fixture.FirstPotion, fixture.Panel.GetButton("Potion"));
        Click(fixture.FirstPotion);
        Click(fixture.SecondPotion);

        Assert.Equal(["click Potion"], fixture.Panel.Calls);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Toggles_report_their_name_and_new_state()
    {
        var fixture = new Fixture();

        // The list is run with the value as its argument, so the hook must report that value; the
        // toggle itself is not switched.
        fixture.Sound.OnValueChanged.Invoke(false);
        fixture.Sound.OnValueChanged.Invoke(true);

        Assert.Equal(["Sound False", "Sound True"], fixture.Panel.Calls);
    }

    [Fact]
    public void The_close_button_closes_the_panel_and_the_destroy_button_destroys_it_at_the_end_of_the_frame()
    {
        var fixture = new Fixture();

        // Closing hides the panel by taking its group's alpha to 0. The entity stays, so the
        // destroy button can still be clicked next.
        Click(fixture.Close);
        Assert.False(fixture.Panel.IsOpen());
        Assert.Equal(0f, fixture.Group.Alpha);

        Click(fixture.Destroy);
        // Destruction waits for the end of the frame, so the entity counts as alive until the rig
        // has stepped. The click hook is called for both reserved names as well.
        Assert.False(fixture.Panel.Entity.IsDestroyed);
        fixture.Rig.Step();
        Assert.True(fixture.Panel.Entity.IsDestroyed);
        Assert.Equal(["click 关闭", "click 销毁"], fixture.Panel.Calls);
    }

    [Fact]
    public void Each_collection_pass_adds_its_listeners_again()
    {
        var fixture = new Fixture();
        // A second pass on top of the fixture's first, so each listener is now there twice and
        // each click is reported twice.
        fixture.Panel.RefreshUIComponents();

        Click(fixture.FirstPotion);
        Click(fixture.Close);
        fixture.Sound.OnValueChanged.Invoke(true);

        Assert.Equal(["click Potion", "click Potion", "click 关闭", "click 关闭", "Sound True", "Sound True"], fixture.Panel.Calls);
        // Closing runs twice here and the panel stays closed, so a second close does not open it
        // again.
        Assert.False(fixture.Panel.IsOpen());
    }

    [Fact]
    public void An_added_click_listener_runs_after_the_earlier_ones()
    {
        var fixture = new Fixture();
        fixture.Panel.SetButtonOnClick("Potion", () => fixture.Panel.Calls.Add("extra"));

        Click(fixture.FirstPotion);

        Assert.Equal(["click Potion", "extra"], fixture.Panel.Calls);
    }

    /// <summary>
    /// A null hook still adds an entry, which is why four kinds are listed after three real hooks.
    /// </summary>
    [Fact]
    public void Press_and_release_hooks_append_entries_to_one_trigger_and_run_in_the_order_added()
    {
        var fixture = new Fixture();
        var calls = new List<string>();
        fixture.Panel.SetButtonOnPress("Potion", () => calls.Add("first press"));
        fixture.Panel.SetButtonOnPress("Potion", () => calls.Add("second press"));
        fixture.Panel.SetButtonOnRelease("Potion", () => calls.Add("release"));
        fixture.Panel.SetButtonOnPress("Potion", null);

        var trigger = Assert.Single(fixture.FirstPotion.Entity.GetAll<PointerEventTrigger>());
        Assert.Equal([PointerEventKind.Down, PointerEventKind.Down, PointerEventKind.Up, PointerEventKind.Down], trigger.Entries.Select(e => e.Kind));
        var pointer = UiRig.Pointer(0, 0);
        // Runs the three press entries by hand. The null one does nothing, so only two calls are
        // noted, and the release entry is left out by its kind.
        foreach (var entry in trigger.Entries.Where(e => e.Kind == PointerEventKind.Down)) entry.Callback.Invoke(pointer);
        Assert.Equal(["first press", "second press"], calls);
        // Hooks go by name to the first Potion alone; the second gets no trigger.
        Assert.Null(fixture.SecondPotion.Entity.Get<PointerEventTrigger>());
    }

    [Fact]
    public void A_name_held_by_a_button_and_an_image_shows_and_hides_the_button_only()
    {
        var fixture = new Fixture();
        using var log = Log.Capture();

        // Both kinds are registered under Icon, yet only the button's entity is switched off. The
        // image stays active and can still be looked up in its own table.
        fixture.Panel.SetUIVisible("Icon", false);

        Assert.False(fixture.IconButton.Entity.ActiveSelf);
        Assert.True(fixture.IconImage.Entity.ActiveSelf);
        Assert.Same(fixture.IconImage, fixture.Panel.images["Icon"]);
        Assert.Empty(log.Lines);
    }
}
