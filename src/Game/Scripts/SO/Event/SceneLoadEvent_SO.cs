using System.Numerics;
using Errata.Engine.Assets;

namespace Errata.Game;

/// An event channel requesting a scene change: the scene to load, the arrival position and whether
/// to fade; listener rules as on <see cref="VoidEvent_SO"/>.
[FilledByName("channels")]
public class SceneLoadEvent_SO : DataAsset
{
    public Action<GameScene_SO, Vector3, bool>? LoadRequestEvent;

    public void RaiseLoadRequestEvent(GameScene_SO gameScene, Vector3 pos, bool fadeScene) =>
        LoadRequestEvent?.Invoke(gameScene, pos, fadeScene);
}
