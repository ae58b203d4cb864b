using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// Typed text from the host's window, for the focused input field. The host queues typed
/// characters (<see cref="Type(char)"/>) and edit keys (<see cref="Press"/>) as they arrive; the
/// field being edited (<see cref="Focused"/>) takes everything queued, in order, in its next
/// EveryFrame. Input is kept only for a focused field: while none is focused it is dropped as it
/// arrives, and a change of focus drops whatever was waiting, so text never lands in a field it
/// was not typed for. Control characters are never typed (edit keys stand for them). Queuing
/// and taking allocate nothing once the queue has grown to its size.
public sealed class TextEntry : IWorldFacility<TextEntry>
{
    private List<TextEntryInput> pending = [], taking = [];
    private InputField? focused;

    private TextEntry() { }

    public static TextEntry Create(World world) => new();

    /// The live input field being edited, if any.
    public InputField? Focused => focused is { IsLive: true } ? focused : null;

    /// Input waiting for the focused field.
    public int PendingCount => pending.Count;

    public void Type(char character)
    {
        if (Focused is null || char.IsControl(character)) return;
        pending.Add(TextEntryInput.Typed(character));
    }

    public void Type(string text)
    {
        foreach (var character in text) Type(character);
    }

    public void Press(TextEditKey key, bool shift = false, bool ctrl = false)
    {
        if (Focused is null) return;
        pending.Add(TextEntryInput.Pressed(key, shift, ctrl));
    }

    /// Whether <paramref name="field"/> is the one taking input, live or not (a field that stops
    /// being live lets go itself).
    internal bool Holds(InputField field) => ReferenceEquals(focused, field);

    /// Makes <paramref name="field"/> (or nobody) the one that takes input; drops what waits.
    internal void SetFocus(InputField? field)
    {
        focused = field;
        pending.Clear();
    }

    /// Everything queued for the focused field, oldest first; valid until the next call.
    internal List<TextEntryInput> Take()
    {
        (pending, taking) = (taking, pending);
        pending.Clear();
        return taking;
    }
}
