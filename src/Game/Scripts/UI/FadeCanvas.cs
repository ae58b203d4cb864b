using Errata.Engine.Core;
using Errata.Engine.Tweening;
using Errata.Engine.UI;

namespace Errata.Game;

/// The full-screen fade image: each request on the fade channel becomes a colour tween of the image
/// towards the requested colour (alpha included) over the requested seconds. Colour tweens blend,
/// so a second request while one runs adds its change instead of cancelling the first. Listens
/// while enabled.
public sealed class FadeCanvas : Component
{
    public Image? fadeImage;
    public FadeEvent_SO? fadeEvent;

    protected override void OnEnabled()
    {
        ListenWhileEnabled(fadeEvent, OnFadeEvent);
    }

    /// <paramref name="fadeIn"/> is not used: the colour is the whole request.
    public void OnFadeEvent(Color target, float duraction, bool fadeIn)
    {
        if (fadeImage.IsAlive()) World!.Facility<Tweens>().BlendColor(fadeImage, target, duraction);
    }
}
