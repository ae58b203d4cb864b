using System.Globalization;
using System.Numerics;
using Errata.Engine.Channels;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// An event channel carrying one value; listener rules as on <see cref="VoidEvent_SO"/>. Every raise
/// first writes the value's text form to the debug log as an information line, listeners or not:
///   Vector3, Vector2   "(1, 2.5, -3)": each component in the shortest text that reads back exactly
///   a missing reference "(none)"
///   anything else      its own text in the invariant culture (an enumeration value by name: "Story2")
/// Concrete channels derive from it, one per payload type, so content can name an asset type.
public abstract class Event_SO<T> : ChannelAsset<Action<T>>
{
    public Action<T>? OnEventRaised
    {
        get => Listeners;
        set => Listeners = value;
    }

    public void RaiseEvent(T value)
    {
        Log.Info(TextOf(value));
        OnEventRaised?.Invoke(value);
    }

    private static string TextOf(T value) => value switch
    {
        null => "(none)",
        Vector3 v => string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y}, {v.Z})"),
        Vector2 v => string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y})"),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
