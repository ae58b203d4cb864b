using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// Typed text from the host's window, for the focused input field.
/// (Behaviour: to be written.)
public sealed class TextEntry : IWorldFacility<TextEntry>
{
    private TextEntry() { }

    public static TextEntry Create(World world) => new();
}
