using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Input;

namespace Errata.Engine.UI;

/// A selectable line of editable text: pressed or submitted, it takes typed text (<see cref="TextEntry"/>)
/// with a caret and a selection until Enter, Escape or a press elsewhere.
///
/// Editing. A press (placing the caret at the nearest character boundary) or a navigation submit
/// (caret at the end) starts editing, only while it accepts input; starting ends the editing of any
/// other field as a focus loss does. While editing, each frame it takes the text entry's queue in
/// order: a character replaces the selection or goes in at the caret, unless the text would pass
/// <see cref="CharacterLimit"/> (0: no limit); Backspace and Delete remove the selection, else the
/// character (with ctrl: the word) before or after the caret; Left and Right move the caret a
/// character (ctrl: to the previous word start or the next word start), and without shift a
/// selection collapses to its start or end; Home and End go to the ends; shift with any move keeps
/// the selection's other end where it is; SelectAll (ctrl+A) selects everything. A surrogate pair
/// counts as one character. Enter ends editing and notifies <see cref="OnEndEdit"/>; so does a focus
/// loss: another field starting, a pointer going down outside the field's rectangle, or the field
/// no longer interactable. Escape puts back the text it had when editing began (notifying
/// <see cref="OnValueChanged"/> if that changes it) and ends editing without <see cref="OnEndEdit"/>.
/// A field that stops being live stops editing silently.
///
/// Text. Every change of <see cref="Text"/>, typed or set, notifies <see cref="OnValueChanged"/> with
/// the new text (<see cref="SetTextWithoutNotify"/> does not); text set by code is cut at the
/// limit. The <see cref="TextComponent"/> shows the text and the <see cref="Placeholder"/> is enabled
/// only while the text is empty. Content sets the starting text as <c>text</c>.
///
/// Caret and selection. Two images made as children of the text component's entity once it is in
/// the world ("Caret" and "Selection", reused when content already made them) show, while editing,
/// the caret (with no selection) or the selected span, placed after every frame by measuring the
/// text with <see cref="UiLayer.TextMeasure"/> at the text component's font size; both are hidden
/// otherwise. The text is taken as one line placed in the text component's rectangle by its
/// alignment; it does not scroll.
public sealed class InputField : Selectable
{
    public const string CaretName = "Caret";
    public const string SelectionName = "Selection";

    public TextLabel? TextComponent;
    public Label? Placeholder;
    public int CharacterLimit;
    public CallbackList<string> OnValueChanged = new();
    public CallbackList<string> OnEndEdit = new();
    public Color CaretColor = Color.Black;
    public Color SelectionColor = new(0.65f, 0.8f, 1f, 0.6f);

    /// The caret's width in reference units.
    public float CaretWidth = 2f;

    [Serialized] private string text = "";
    private int caret, anchor;
    private string textAtStart = "";
    private char heldHighSurrogate;
    private Image? caretImage, selectionImage;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// Whether it is taking typed text now.
    public bool IsEditing => World?.Facility<TextEntry>().Holds(this) == true;

    /// The caret's place, 0 (before the first character) to the text's length; setting it clears
    /// the selection.
    public int CaretPosition
    {
        get => caret;
        set => caret = anchor = Math.Clamp(value, 0, text.Length);
    }

    /// The selection's fixed end; the selection runs between it and the caret.
    public int SelectionAnchor => anchor;

    public string SelectedText => text[SelectionStart..SelectionEnd];

    private int SelectionStart => Math.Min(caret, anchor);

    private int SelectionEnd => Math.Max(caret, anchor);

    private bool HasSelection => caret != anchor;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// Starts editing (the caret at the end), as a navigation submit does; nothing while it does
    /// not accept input or is already editing.
    public void StartEditing()
    {
        if (!AcceptsInput || IsEditing) return;
        var entry = World!.Facility<TextEntry>();
        entry.Focused?.StopEditing(endEdit: true);
        entry.SetFocus(this);
        MakeCaretImages();
        textAtStart = text;
        heldHighSurrogate = '\0';
        CaretPosition = text.Length;
    }

    /// Ends editing as Enter does, notifying <see cref="OnEndEdit"/>; nothing when not editing.
    public void EndEditing() => StopEditing(endEdit: true);

    public override void Submit() => StartEditing();

    public override void PointerDown(PointerEvent pointer)
    {
        base.PointerDown(pointer);
        if (!AcceptsInput) return;
        StartEditing();
        CaretPosition = CaretIndexAt(pointer.Position);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        text = Limited(text ?? "");
        CaretPosition = text.Length;
        ShowText();
        MakeCaretImages();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        StopEditing(endEdit: false);
    }

    protected override void EveryFrame()
    {
        if (!IsEditing) return;
        if (!IsInteractable() || PressedElsewhere())
        {
            StopEditing(endEdit: true);
            return;
        }
        foreach (var input in World!.Facility<TextEntry>().Take())
        {
            if (!IsEditing) break;
            Apply(input);
        }
    }

    protected override void AfterEveryFrame()
    {
        base.AfterEveryFrame();
        PlaceCaret();
    }

    private void StopEditing(bool endEdit)
    {
        if (World?.Facility<TextEntry>() is not { } entry || !entry.Holds(this)) return;
        entry.SetFocus(null);
        anchor = caret;
        PlaceCaret();
        if (endEdit) OnEndEdit.Invoke(text);
    }

    private bool PressedElsewhere()
    {
        if (Entity.Get<RectTransform>() is not { } area) return false;
        foreach (var pointer in World!.Facility<InputHub>().Pointers)
            if (pointer.WentDown && !area.Contains(pointer.Position)) return true;
        return false;
    }

    private void Apply(TextEntryInput input)
    {
        if (input.Key is not { } key)
        {
            TypeCharacter(input.Character);
            return;
        }
        switch (key)
        {
            case TextEditKey.Backspace:
                if (HasSelection) Replace(SelectionStart, SelectionEnd, "");
                else if (caret > 0) Replace(input.Ctrl ? WordStart(caret) : PreviousStop(caret), caret, "");
                break;
            case TextEditKey.Delete:
                if (HasSelection) Replace(SelectionStart, SelectionEnd, "");
                else if (caret < text.Length) Replace(caret, input.Ctrl ? WordEnd(caret) : NextStop(caret), "");
                break;
            case TextEditKey.Left:
                MoveCaret(input.Ctrl ? WordStart(caret) : HasSelection && !input.Shift ? SelectionStart : PreviousStop(caret), input.Shift);
                break;
            case TextEditKey.Right:
                MoveCaret(input.Ctrl ? WordEnd(caret) : HasSelection && !input.Shift ? SelectionEnd : NextStop(caret), input.Shift);
                break;
            case TextEditKey.Home:
                MoveCaret(0, input.Shift);
                break;
            case TextEditKey.End:
                MoveCaret(text.Length, input.Shift);
                break;
            case TextEditKey.SelectAll:
                (anchor, caret) = (0, text.Length);
                break;
            case TextEditKey.Enter:
                StopEditing(endEdit: true);
                break;
            case TextEditKey.Escape:
                SetText(textAtStart, notify: true);
                StopEditing(endEdit: false);
                break;
        }
    }

    private void TypeCharacter(char character)
    {
        string typed;
        if (char.IsHighSurrogate(character))
        {
            heldHighSurrogate = character;
            return;
        }
        if (char.IsLowSurrogate(character))
        {
            if (heldHighSurrogate == '\0') return;
            typed = new string([heldHighSurrogate, character]);
        }
        else typed = character.ToString();
        heldHighSurrogate = '\0';
        if (CharacterLimit > 0 && text.Length - (SelectionEnd - SelectionStart) + typed.Length > CharacterLimit) return;
        Replace(SelectionStart, SelectionEnd, typed);
    }

    private void MoveCaret(int to, bool extend)
    {
        caret = to;
        if (!extend) anchor = to;
    }

    private void Replace(int start, int end, string inserted)
    {
        var changed = end > start || inserted.Length > 0;
        text = string.Concat(text.AsSpan(0, start), inserted, text.AsSpan(end));
        caret = anchor = start + inserted.Length;
        if (!changed) return;
        ShowText();
        OnValueChanged.Invoke(text);
    }

    private void SetText(string? value, bool notify)
    {
        value = Limited(value ?? "");
        if (value == text) return;
        text = value;
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        ShowText();
        if (notify) OnValueChanged.Invoke(text);
    }

    private string Limited(string value)
    {
        if (CharacterLimit <= 0 || value.Length <= CharacterLimit) return value;
        var cut = char.IsHighSurrogate(value[CharacterLimit - 1]) ? CharacterLimit - 1 : CharacterLimit;
        return value[..cut];
    }

    private int PreviousStop(int at) => at >= 2 && char.IsSurrogatePair(text[at - 2], text[at - 1]) ? at - 2 : Math.Max(0, at - 1);

    private int NextStop(int at) => at + 2 <= text.Length && char.IsSurrogatePair(text[at], text[at + 1]) ? at + 2 : Math.Min(text.Length, at + 1);

    private int WordStart(int at)
    {
        while (at > 0 && char.IsWhiteSpace(text[at - 1])) at--;
        while (at > 0 && !char.IsWhiteSpace(text[at - 1])) at--;
        return at;
    }

    private int WordEnd(int at)
    {
        while (at < text.Length && !char.IsWhiteSpace(text[at])) at++;
        while (at < text.Length && char.IsWhiteSpace(text[at])) at++;
        return at;
    }

    private void ShowText()
    {
        if (TextComponent.IsAlive()) TextComponent.Text = text;
        if (Placeholder.IsAlive()) Placeholder.Enabled = text.Length == 0;
    }

    /// Finds or makes the caret and selection images, once the text component is in the world.
    private void MakeCaretImages()
    {
        if (!TextComponent.IsAlive() || TextComponent.Entity.Scene is null) return;
        if (!caretImage.IsAlive()) caretImage = MakeChildImage(CaretName, CaretColor);
        if (!selectionImage.IsAlive()) selectionImage = MakeChildImage(SelectionName, SelectionColor);
    }

    private Image MakeChildImage(string name, Color color)
    {
        var parent = TextComponent!.Entity;
        if (parent.FindChild(name)?.Get<Image>() is { } existing) return existing;
        var child = new Entity(name);
        var place = child.Add<RectTransform>();
        (place.AnchorMin, place.AnchorMax, place.Pivot, place.SizeDelta) = (Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var image = child.Add<Image>();
        image.Color = color;
        image.PointerTarget = false;
        image.Enabled = false;
        parent.Scene!.Add(child, parent);
        return image;
    }

    private void PlaceCaret()
    {
        var editing = IsEditing;
        if (caretImage.IsAlive()) caretImage.Enabled = editing && !HasSelection;
        if (selectionImage.IsAlive()) selectionImage.Enabled = editing && HasSelection;
        if (!editing || !TextComponent.IsAlive()) return;
        var (lineStart, bottom) = LinePlace();
        var size = TextComponent.FontSize;
        if (HasSelection && selectionImage.IsAlive())
        {
            var from = lineStart + Measure(SelectionStart);
            Put(selectionImage, new Vector2(from, bottom), new Vector2(lineStart + Measure(SelectionEnd) - from, size));
        }
        else if (caretImage.IsAlive())
            Put(caretImage, new Vector2(lineStart + Measure(caret) - CaretWidth / 2f, bottom), new Vector2(CaretWidth, size));
    }

    /// The caret index whose place is nearest to a screen point, by the same measure.
    private int CaretIndexAt(Vector2 screen)
    {
        if (!TextComponent.IsAlive()) return text.Length;
        var rectTransform = TextComponent.RectTransform;
        var x = rectTransform.ToLocal(screen).X - rectTransform.Rect.X - LinePlace().LineStart;
        var best = 0;
        var bestDistance = MathF.Abs(x);
        for (var i = 1; i <= text.Length; i++)
        {
            if (i < text.Length && char.IsSurrogatePair(text[i - 1], text[i])) continue;
            var distance = MathF.Abs(Measure(i) - x);
            if (distance < bestDistance) (best, bestDistance) = (i, distance);
        }
        return best;
    }

    /// Where the line starts and its bottom, relative to the text rectangle's lower-left corner.
    private (float LineStart, float Bottom) LinePlace()
    {
        var label = TextComponent!;
        var rect = label.RectTransform.Rect;
        var free = rect.Width - Measure(text.Length);
        var column = (int)label.Alignment % 3;
        var row = (int)label.Alignment / 3;
        var lineStart = column switch { 0 => 0f, 1 => free / 2f, _ => free };
        var bottom = row switch { 0 => rect.Height - label.FontSize, 1 => (rect.Height - label.FontSize) / 2f, _ => 0f };
        return (lineStart, bottom);
    }

    private float Measure(int length) => World!.Facility<UiLayer>().TextMeasure.Width(text.AsSpan(0, length), TextComponent!.FontSize);

    private static void Put(Image image, Vector2 at, Vector2 size)
    {
        var place = image.RectTransform;
        place.AnchoredPosition = at;
        place.SizeDelta = size;
    }
}
