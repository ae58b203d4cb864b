using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// A selectable that flips <see cref="IsOn"/> when clicked; its <see cref="Checkmark"/> shows while on.
/// (Behaviour: to be written.)
public sealed class Toggle : Selectable
{
    public Graphic? Checkmark;
    public CallbackList<bool> OnValueChanged = new();

    public bool IsOn { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
}
