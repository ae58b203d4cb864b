namespace Errata.Engine.Core;

/// An engine facility with one instance per world (the draw list, scene loading, ...), made on
/// first use by <see cref="World.Facility{T}"/>.
public interface IWorldFacility<TSelf> where TSelf : class, IWorldFacility<TSelf>
{
    static abstract TSelf Create(World world);
}
