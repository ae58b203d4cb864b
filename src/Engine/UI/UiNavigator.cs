using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// Keyboard and gamepad navigation between selectables.
/// (Behaviour: to be written.)
public sealed class UiNavigator : IWorldFacility<UiNavigator>
{
    private UiNavigator() { }

    public static UiNavigator Create(World world) => new();
}
