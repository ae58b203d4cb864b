namespace Errata.Game.Tests.Player;

/// Test classes that build a <see cref="HeroRig"/> run in this collection, one after another: the
/// rig's content library is shared by them all, and a library must not load on two threads at once.
[CollectionDefinition(Name)]
public sealed class SharedHeroLibrary
{
    public const string Name = "shared hero library";
}
