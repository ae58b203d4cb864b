using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// A selectable line of editable text: clicked or submitted, it takes typed text (<see cref="TextEntry"/>)
/// with a caret and a selection until Enter, Escape or a press elsewhere.
/// (Behaviour: to be written.)
public sealed class InputField : Selectable
{
    public TextLabel? TextComponent;
    public Label? Placeholder;
    public int CharacterLimit;
    public CallbackList<string> OnValueChanged = new();
    public CallbackList<string> OnEndEdit = new();

    public string Text { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
}
