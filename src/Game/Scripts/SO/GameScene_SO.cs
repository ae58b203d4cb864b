using Errata.Engine.Assets;
using Errata.Engine.Scenes;

namespace Errata.Game;

/// Names one loadable level scene; the asset's own name is the scene's display name.
public class GameScene_SO : DataAsset
{
    public SceneAsset? sceneAsset;
}
