using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.UI;

namespace Errata.Game;

/// Makes the focus of a selectable on its entity plain to see: <see cref="marker"/> (a bright frame
/// round the button, say) is shown while keyboard or gamepad navigation has that selectable
/// selected, and hidden otherwise. A pointer coming over the selectable while it can be used
/// selects it, so the mouse and the keys move one focus and only one button is marked.
public sealed class FocusMarker : Component, IPointerEnterTarget
{
    public Entity? marker;

    private Selectable? selectable;

    protected override void OnCreated()
    {
        selectable = Entity.Get<Selectable>();
        if (selectable is null) Log.Warning(Describe("no selectable on the entity; nothing is marked"));
    }

    protected override void AfterEveryFrame()
    {
        var focused = selectable is { IsSelected: true, IsLive: true };
        if (marker.IsAlive() && marker.ActiveSelf != focused) marker.SetActive(focused);
    }

    protected override void OnDisabled()
    {
        if (marker.IsAlive()) marker.SetActive(false);
    }

    public void PointerEnter(PointerEvent pointer)
    {
        if (selectable is not null && selectable.IsInteractable()) World!.Facility<UiNavigator>().Selected = selectable;
    }
}
