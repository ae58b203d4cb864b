namespace Errata.Engine.Tests.Physics;

/// The physics library keeps static scratch shapes for contacts with chains, so two worlds
/// stepping on two threads at once disturb each other's results. Physics tests therefore run one
/// at a time, apart from every other test.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsCollection
{
    public const string Name = "Physics";
}
