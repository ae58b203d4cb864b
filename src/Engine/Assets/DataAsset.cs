namespace Errata.Engine.Assets;

/// A typed object loaded once from a content file and shared by reference: every field and every
/// scene that names the same asset path gets the same instance.
public abstract class DataAsset
{
    /// The asset's path under the content's assets folder, without extension ("channels/TurnLever").
    public string AssetPath { get; internal set; } = "";

    /// The last part of the path.
    public string Name => AssetPath.Length == 0 ? GetType().Name : Path.GetFileName(AssetPath);

    public override string ToString() => Name;
}
