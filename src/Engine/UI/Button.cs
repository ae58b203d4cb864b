using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// A selectable that runs <see cref="OnClick"/> when clicked (a pointer down and up over it
/// without a drag), or submitted by navigation; never while it does not accept input.
public sealed class Button : Selectable, IPointerClickTarget
{
    public CallbackList OnClick = new();

    public void PointerClick(PointerEvent pointer) => Submit();

    public override void Submit()
    {
        if (AcceptsInput) OnClick.Invoke();
    }
}
