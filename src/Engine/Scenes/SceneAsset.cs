using System.Text;

namespace Errata.Engine.Scenes;

/// A reference to a loadable scene: a stable identifier (derived from the scene's file, never typed
/// by hand) and the scene's name. Scene ids read from outside are looked up among known scenes only.
public sealed record SceneAsset(string Id, string Name)
{
    /// The scene of content/scenes/&lt;name&gt;.yaml. Its id is the first 32 hex digits of the
    /// SHA-256 of "scenes/&lt;name&gt;", so it stays the same for as long as the file keeps its path.
    public static SceneAsset ForName(string name)
    {
        var hash = Sha256.Hash(Encoding.UTF8.GetBytes($"scenes/{name}"));
        return new SceneAsset(Convert.ToHexStringLower(hash)[..32], name);
    }

    public override string ToString() => Name;
}
