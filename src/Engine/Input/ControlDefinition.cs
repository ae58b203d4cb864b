namespace Errata.Engine.Input;

/// One control of a device layout: its path inside the device ("leftStick/up"), its value shape,
/// where its value comes from, the text shown to players, and its usages ("Submit", "Hatswitch").
/// Noisy controls (positions, deltas, scroll) change without the player meaning to press anything,
/// so interactive rebinding never picks them. Per-frame controls fall back to zero at each frame start.
internal sealed record ControlDefinition(
    string Path,
    ControlKind Kind,
    string DisplayName,
    ControlSource Source = ControlSource.Stored,
    string[]? Inputs = null,
    string[]? Usages = null,
    bool Noisy = false,
    bool Stick = false,
    bool PerFrame = false)
{
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public string[] InputPaths => Inputs ?? [];

    public string[] UsageNames => Usages ?? [];
}
