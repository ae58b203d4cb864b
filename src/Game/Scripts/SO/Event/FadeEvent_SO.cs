using Errata.Engine.Channels;
using Errata.Engine.Core;

namespace Errata.Game;

/// An event channel asking the fade image to fade to a colour over a duration in seconds;
/// listener rules as on <see cref="VoidEvent_SO"/>.
public class FadeEvent_SO : ChannelAsset<Action<Color, float, bool>>
{
    public Action<Color, float, bool>? OnEventRaised
    {
        get => Listeners;
        set => Listeners = value;
    }

    public void RaiseEvent(Color color, float duration, bool fadeIn) => OnEventRaised?.Invoke(color, duration, fadeIn);

    /// Fades to opaque black.
    public void FadeIn(float duration) => RaiseEvent(Color.Black, duration, true);

    /// Fades to fully transparent black.
    public void FadeOut(float duration) => RaiseEvent(Color.Clear, duration, false);
}
