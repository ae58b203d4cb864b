using System.Numerics;
using Errata.Engine.Channels;

namespace Errata.Game;

/// An event channel requesting a scene change: the scene to load, the arrival position and whether
/// to fade; listener rules as on <see cref="VoidEvent_SO"/>.
public class SceneLoadEvent_SO : ChannelAsset<Action<GameScene_SO, Vector3, bool>>
{
    public Action<GameScene_SO, Vector3, bool>? LoadRequestEvent
    {
        get => Listeners;
        set => Listeners = value;
    }

    public void RaiseLoadRequestEvent(GameScene_SO gameScene, Vector3 pos, bool fadeScene) =>
        LoadRequestEvent?.Invoke(gameScene, pos, fadeScene);
}
