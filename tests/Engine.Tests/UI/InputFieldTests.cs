/*
 * Tests text input fields through a widget rig that owns the text entry, the pointer input and the
 * frame step. MakeField builds a field with its label and placeholder and hooks up the two event
 * lists; Keys turns a compact script into queued characters and edit keys. Queued input reaches
 * the focused field only when the rig is stepped, so the usual order is StartEditing, Keys, Step
 * and then the asserts.
 */
using System.Numerics;
using Errata.Engine.Input;
using Errata.Engine.Rendering;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// Input fields: editing by typed text and edit keys, the end of editing (Enter, Escape, focus
/// loss), the text entry's queue, the shown text and placeholder, and the caret and selection
/// images placed by measuring the text.
public class InputFieldTests
{
    private readonly WidgetRig rig = new();
    /// <summary>
    /// Fields made in the same test share these lists, so an event from the wrong field would show
    /// up in them as well.
    /// </summary>
    private readonly List<string> changes = [], ends = [];

    /// A field 200x40 centred on (100, 50) whose text label fills it at font size 20, so each
    /// character is 10 wide and the label's left edge is at x 0.
    private InputField MakeField(string text = "", int limit = 0, TextAnchor alignment = TextAnchor.Left)
    {
        var field = WidgetRig.Make<InputField>("Field", new Vector2(100, 50), new Vector2(200, 40));
        var label = WidgetRig.Make<TextLabel>("Text", Vector2.Zero, new Vector2(200, 40));
        var placeholder = WidgetRig.Make<TextLabel>("Placeholder", Vector2.Zero, new Vector2(200, 40));
        (label.FontSize, label.Alignment, label.Wrap) = (20f, alignment, false);
        (field.TextComponent, field.Placeholder, field.CharacterLimit) = (label, placeholder, limit);
        // Set before the listeners are added below, so the starting text does not appear among the
        // recorded changes.
        field.SetTextWithoutNotify(text);
        // The field goes in first because the label and placeholder are placed under its entity.
        rig.Enter(field);
        rig.Enter(label, field.Entity);
        rig.Enter(placeholder, field.Entity);
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        return field;
    }

    /// Queues typed characters and edit keys written as &lt;KEY&gt;, with S- (shift), C- (ctrl) or
    /// CS- in front: BS, DEL, L, R, HOME, END, ALL, ENTER, ESC.
    private void Keys(string keys)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            // Anything outside angle brackets is typed one UTF-16 unit at a time, so an emoji is
            // queued as two halves that the field has to join.
            if (keys[i] != '<')
            {
                rig.Entry.Type(keys[i]);
                continue;
            }
            var close = keys.IndexOf('>', i);
            var name = keys[(i + 1)..close];
            // Jumps to the closing bracket; the loop's own increment then moves past it.
            i = close;
            // Both prefixes must be tested, since "CS-" starts with neither "S-" nor "C-".
            var shift = name.StartsWith("S-") || name.StartsWith("CS-");
            var ctrl = name.StartsWith("C-") || name.StartsWith("CS-");
            // Without a prefix IndexOf gives -1, so the slice starts at 0 and keeps the whole
            // name; for "CS-R" it starts at 3 and leaves "R". An unknown name throws, so a typing
            // error in a test case cannot pass unnoticed.
            var key = name[(name.IndexOf('-') + 1)..] switch
            {
                "BS" => TextEditKey.Backspace,
                "DEL" => TextEditKey.Delete,
                "L" => TextEditKey.Left,
                "R" => TextEditKey.Right,
                "HOME" => TextEditKey.Home,
                "END" => TextEditKey.End,
                "ALL" => TextEditKey.SelectAll,
                "ENTER" => TextEditKey.Enter,
                "ESC" => TextEditKey.Escape,
                var other => throw new ArgumentException(other),
            };
            rig.Entry.Press(key, shift, ctrl);
        }
    }

    /// <summary>
    /// The columns are start text, limit (0 for none), keys, then the expected text, caret and
    /// anchor. Editing starts with the caret at the end: in "hello" two shifted lefts select 3 to
    /// 5, and X replaces that, giving "helX" with both at 4. An emoji takes two positions but is
    /// moved over and deleted as one, and it is refused whole when only one place is left under the
    /// limit. Tab and newline are not inserted.
    /// </summary>
    [Theory]
    [InlineData("", 0, "abc", "abc", 3, 3)]
    [InlineData("abc", 0, "<L><L>x", "axbc", 2, 2)]
    [InlineData("abc", 0, "<BS>", "ab", 2, 2)]
    [InlineData("abc", 0, "<HOME><DEL>", "bc", 0, 0)]
    [InlineData("abc", 0, "<HOME><BS><L>", "abc", 0, 0)]
    [InlineData("abc", 0, "<DEL><R>", "abc", 3, 3)]
    [InlineData("hello", 0, "<S-L><S-L>", "hello", 3, 5)]
    [InlineData("hello", 0, "<S-L><S-L>X", "helX", 4, 4)]
    [InlineData("hello", 0, "<S-L><S-L><L>", "hello", 3, 3)]
    [InlineData("hello", 0, "<HOME><S-R><S-R><R>", "hello", 2, 2)]
    [InlineData("hello", 0, "<S-L><S-L><S-R>", "hello", 4, 5)]
    [InlineData("hello", 0, "<L><S-HOME>", "hello", 0, 4)]
    [InlineData("hello", 0, "<HOME><S-END><DEL>", "", 0, 0)]
    [InlineData("hello", 0, "<S-HOME><BS>", "", 0, 0)]
    [InlineData("hello", 0, "<ALL>x", "x", 1, 1)]
    [InlineData("hello world", 0, "<C-L>", "hello world", 6, 6)]
    [InlineData("hello world", 0, "<C-L><C-L><C-L>", "hello world", 0, 0)]
    [InlineData("hello world", 0, "<HOME><C-R>", "hello world", 6, 6)]
    [InlineData("hello world", 0, "<HOME><CS-R>", "hello world", 6, 0)]
    [InlineData("hello world", 0, "<C-BS>", "hello ", 6, 6)]
    [InlineData("hello world", 0, "<HOME><C-DEL>", "world", 0, 0)]
    [InlineData("abc", 3, "d", "abc", 3, 3)]
    [InlineData("abc", 3, "<S-L>de", "abd", 3, 3)]
    [InlineData("ab", 3, "cde", "abc", 3, 3)]
    [InlineData("ab", 3, "<HOME>\U0001F600", "ab", 0, 0)]
    [InlineData("a", 0, "\U0001F600<L>", "a\U0001F600", 1, 1)]
    [InlineData("a\U0001F600", 0, "<BS>", "a", 1, 1)]
    [InlineData("\U0001F600b", 0, "<HOME><DEL>", "b", 0, 0)]
    [InlineData("\U0001F600", 0, "<HOME><S-R>", "\U0001F600", 2, 0)]
    [InlineData("a", 0, "\tb\n", "ab", 2, 2)]
    public void Keys_edit_the_text_and_move_the_caret_and_selection(string start, int limit, string keys, string text, int caret, int anchor)
    {
        var field = MakeField(start, limit);
        field.StartEditing();

        Keys(keys);
        rig.Step();

        Assert.Equal((text, caret, anchor), (field.Text, field.CaretPosition, field.SelectionAnchor));
        Assert.Equal(text, field.TextComponent!.Text);
        Assert.True(field.IsEditing);
    }

    /// <summary>
    /// From "x", typing gives "xa" and "xab"; two lefts put the caret at 1, backspace removes the
    /// x, and the shifted right selects "a". Assigning "set" a second time changes nothing and so
    /// notifies nothing.
    /// </summary>
    [Fact]
    public void Each_change_notifies_the_new_text_and_moves_notify_nothing()
    {
        var field = MakeField("x");
        field.StartEditing();

        Keys("ab<L><L><BS><S-R>");
        rig.Step();
        var selected = field.SelectedText;
        field.Text = "set";
        field.Text = "set";
        field.SetTextWithoutNotify("quiet");

        Assert.Equal(["xa", "xab", "ab", "set"], changes);
        Assert.Equal("a", selected);
        Assert.Empty(ends);
    }

    /// <summary>
    /// Enter stops the field in the middle of the queue: the "more" behind it is discarded along
    /// with the one typed a frame later, and nothing stays pending for a field focused afterwards.
    /// </summary>
    [Fact]
    public void Enter_ends_editing_with_the_text_and_later_typing_is_dropped()
    {
        var field = MakeField("hi");
        field.StartEditing();

        Keys("!<ENTER>more");
        rig.Step();
        Keys("more");
        rig.Step();

        Assert.Equal("hi!", field.Text);
        Assert.Equal(["hi!"], ends);
        Assert.False(field.IsEditing);
        Assert.Equal(0, rig.Entry.PendingCount);
    }

    /// <summary>
    /// Restoring the text is itself a change, so "keep" is notified last, but the end listener is
    /// not called.
    /// </summary>
    [Fact]
    public void Escape_puts_the_text_back_and_ends_without_end_edit()
    {
        var field = MakeField("keep");
        field.StartEditing();

        Keys("<BS><BS>xy<ESC>");
        rig.Step();

        Assert.Equal("keep", field.Text);
        Assert.Equal(["kee", "ke", "kex", "kexy", "keep"], changes);
        Assert.Empty(ends);
        Assert.False(field.IsEditing);
    }

    /// <summary>
    /// Each case takes focus away by another route, and all must report the end exactly once with
    /// the field's text.
    /// </summary>
    [Theory]
    [InlineData("other field")]
    [InlineData("press elsewhere")]
    [InlineData("group locked")]
    [InlineData("end editing")]
    public void A_focus_loss_ends_editing_with_end_edit(string loss)
    {
        var field = MakeField("a");
        var other = MakeField("b");
        var mouse = rig.Hub.Connect(DeviceKind.Mouse);
        var group = field.Entity.Add(new CanvasGroup());
        field.StartEditing();
        rig.Step();

        switch (loss)
        {
            case "other field":
                other.StartEditing();
                break;
            // A press at (100, 50) lies within the field, and letting go while moving away does
            // not end editing. Only a new press at (100, 200), outside the field's 30 to 70 range
            // in y, does.
            case "press elsewhere":
                rig.Hub.Queue(mouse, "position", new Vector2(100, 50));
                rig.Hub.Queue(mouse, "leftButton", 1f);
                rig.Step();
                rig.Hub.Queue(mouse, "leftButton", 0f);
                rig.Hub.Queue(mouse, "position", new Vector2(100, 200));
                rig.Step();
                Assert.True(field.IsEditing);
                rig.Hub.Queue(mouse, "leftButton", 1f);
                break;
            case "group locked":
                ((CanvasGroup)group).Interactable = false;
                break;
            default:
                field.EndEditing();
                break;
        }
        // The queued press is only delivered by a step, so the result is checked after one.
        rig.Step();

        Assert.False(field.IsEditing);
        Assert.Equal(["a"], ends);
    }

    /// <summary>
    /// Being deactivated drops the editing state without an end event, and activating the field
    /// again does not resume it. No step is needed for this.
    /// </summary>
    [Fact]
    public void Turning_the_field_off_stops_editing_silently()
    {
        var field = MakeField("a");
        field.StartEditing();

        field.Entity.SetActive(false);
        field.Entity.SetActive(true);

        Assert.False(field.IsEditing);
        Assert.Empty(ends);
    }

    [Fact]
    public void Input_is_kept_only_for_a_focused_field()
    {
        var field = MakeField();
        var other = MakeField();
        Keys("lost<BS>");
        // Read before a field takes focus, to show that input without a focused field is never
        // queued rather than cleared later.
        var whileNobody = rig.Entry.PendingCount;
        field.StartEditing();
        Keys("dropped");
        // Moving focus before a step discards what was queued for the first field, so "dropped"
        // reaches neither of them.
        other.StartEditing();
        Keys("kept");
        rig.Step();

        Assert.Equal(0, whileNobody);
        Assert.Equal("", field.Text);
        Assert.Equal("kept", other.Text);
        Assert.Same(other, rig.Entry.Focused);
    }

    /// <summary>
    /// The limit also applies to text set from code, and the notification carries the cut text:
    /// "abcdef" is reported as "abcd".
    /// </summary>
    [Fact]
    public void The_placeholder_shows_only_while_the_text_is_empty_and_set_text_is_cut_at_the_limit()
    {
        var field = MakeField(limit: 4);
        var emptyAtStart = field.Placeholder!.Enabled;

        field.Text = "abcdef";
        var withText = field.Placeholder.Enabled;
        field.Text = "";

        Assert.True(emptyAtStart);
        Assert.False(withText);
        Assert.True(field.Placeholder.Enabled);
        Assert.Equal(["abcd", ""], changes);
    }

    /// <summary>
    /// Boundaries lie at multiples of 10, so x 23 is nearest to 20 (caret 2) and 27 to 30 (caret
    /// 3). Points beyond the text give its first or last position.
    /// </summary>
    [Theory]
    [InlineData(23f, 2)]
    [InlineData(27f, 3)]
    [InlineData(-5f, 0)]
    [InlineData(500f, 5)]
    public void A_press_starts_editing_with_the_caret_at_the_nearest_boundary(float x, int caret)
    {
        var field = MakeField("hello");

        // Called on the field directly, without a hit test, which is why x may lie outside the
        // field.
        field.PointerDown(WidgetRig.Pointer(x, 50));

        Assert.True(field.IsEditing);
        Assert.Equal((caret, caret), (field.CaretPosition, field.SelectionAnchor));
    }

    /// <summary>
    /// Pointer, submit and a direct call are three ways into editing, and a field that is not
    /// interactable refuses them all.
    /// </summary>
    [Fact]
    public void Not_interactable_it_takes_no_focus()
    {
        var field = MakeField("a");
        field.Interactable = false;

        field.PointerDown(WidgetRig.Pointer(10, 50));
        field.Submit();
        field.StartEditing();

        Assert.False(field.IsEditing);
        Assert.Null(rig.Entry.Focused);
    }

    /// <summary>
    /// The caret is 2 wide and centred on its boundary. "abc" is 30 wide in a 200 wide label:
    /// left-aligned it ends at 30, so the caret is at 29; centred it ends at 85 + 30 = 115, so 114;
    /// right-aligned at 200, so 199. The line is 20 high in a label of 40, which puts its bottom at
    /// 20, 10 or 0 for top, middle and bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.Left, 29f, 10f)]
    [InlineData(TextAnchor.TopLeft, 29f, 20f)]
    [InlineData(TextAnchor.Center, 114f, 10f)]
    [InlineData(TextAnchor.BottomRight, 199f, 0f)]
    public void The_caret_and_the_selection_are_placed_by_the_measured_text(TextAnchor alignment, float caretX, float bottom)
    {
        var field = MakeField("", alignment: alignment);
        field.StartEditing();
        // Looked up after StartEditing, as children of the label found by name.
        var caret = field.TextComponent!.Entity.FindChild(InputField.CaretName)!.Get<Image>()!;
        var selection = field.TextComponent.Entity.FindChild(InputField.SelectionName)!.Get<Image>()!;

        Keys("abc");
        rig.Step();
        // Copied into a tuple now, because the next keys move and toggle the same images.
        var caretPlace = (caret.Enabled, selection.Enabled, caret.RectTransform.AnchoredPosition, caret.RectTransform.SizeDelta);
        Keys("<S-L><S-L>");
        rig.Step();
        var selectionPlace = (caret.Enabled, selection.Enabled, selection.RectTransform.AnchoredPosition, selection.RectTransform.SizeDelta);
        Keys("<ENTER>");
        rig.Step();

        Assert.Equal((true, false, new Vector2(caretX, bottom), new Vector2(2, 20)), caretPlace);
        // The selection covers two characters, 20 wide, and ends at the old caret boundary, caretX
        // + 1. The caret is hidden while something is selected.
        Assert.Equal((false, true, new Vector2(caretX + 1 - 20, bottom), new Vector2(20, 20)), selectionPlace);
        Assert.Equal((false, false), (caret.Enabled, selection.Enabled));
        // Anchors at zero make the anchored positions above count from the label's lower left
        // corner.
        Assert.Equal((Vector2.Zero, Vector2.Zero), (caret.RectTransform.AnchorMin, caret.RectTransform.AnchorMax));
    }
}
