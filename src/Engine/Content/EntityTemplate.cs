using Errata.Engine.Assets;
using Errata.Engine.Core;

namespace Errata.Engine.Content;

/// A stored entity tree read from a template file (content/templates/&lt;path&gt;.yaml). The tree
/// is a detached prototype: it never enters a world and none of its hooks run. Copies are made
/// with <c>world.Spawn(template.Root, scene, parent)</c>; references inside the tree point to the
/// copy's own entities and components.
public sealed class EntityTemplate : DataAsset
{
    internal EntityTemplate(string path)
    {
        AssetPath = path;
        Root = new Entity(Path.GetFileName(path));
    }

    /// The prototype tree. Until its file has been read (or when it could not be), an empty entity
    /// named after the template.
    public Entity Root { get; internal set; }
}
