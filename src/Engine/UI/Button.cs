using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// A selectable that runs <see cref="OnClick"/> when clicked, or submitted by navigation.
/// (Behaviour: to be written.)
public sealed class Button : Selectable
{
    public CallbackList OnClick = new();
}
