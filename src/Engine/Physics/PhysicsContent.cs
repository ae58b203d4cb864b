using Errata.Engine.Content;

namespace Errata.Engine.Physics;

/// What Physics adds to content reading: an entity's <c>layer: name</c> is looked up in the
/// physics settings of the library that reads it (<see cref="PhysicsSettings.LoadFrom"/>).
internal static class PhysicsContent
{
    public static void Register(ComponentRegistry registry) =>
        registry.Readers.LayerNumber = (library, name) => PhysicsSettings.LoadFrom(library).LayerNumber(name);
}
