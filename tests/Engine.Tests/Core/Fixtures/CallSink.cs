using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.Core.Fixtures;

public enum Signal { Quiet, Loud }

/// A target for scene calls: every method writes what it heard to <see cref="Heard"/>.
public sealed class CallSink : Component
{
    public readonly List<string> Heard = [];

    /// Summed by <see cref="Add"/> and <see cref="AddValue"/>, which allocate nothing.
    public int Total;

    public void Ping() => Heard.Add("Ping");
    public void Count(int number) => Heard.Add($"Count {number}");
    public void Scale(float factor) => Heard.Add($"Scale {factor}");
    public void Switch(bool on) => Heard.Add($"Switch {on}");
    public void Say(string text) => Heard.Add($"Say {text}");
    public void Feel(Signal signal) => Heard.Add($"Feel {signal}");
    public void Pick(int number) => Heard.Add($"Pick int {number}");
    public void Pick(string text) => Heard.Add($"Pick text {text}");
    public void Hear(PointerEvent pointer) => Heard.Add($"Hear {pointer.PointerId}");
    public void Boom() => throw new InvalidOperationException("boom");
    public void Add(int number) => Total += number;
    public void AddValue(float value) => Total += (int)value;

    public int Answer()
    {
        Heard.Add("Answer");
        return 42;
    }
}

/// A component whose callback lists content fills in.
public sealed class Caller : Component
{
    public CallbackList Done = new();
    public CallbackList<float> Moved = new();
}
