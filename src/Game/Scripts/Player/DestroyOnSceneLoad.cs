using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Game;

/// Listens to scene load requests from its first frame until it is destroyed. What it should do on
/// a request is not settled yet: the listener takes no action.
public sealed class DestroyOnSceneLoad : Component
{
    public SceneLoadEvent_SO? SceneLoadEvent_SO;

    private SceneLoadEvent_SO? subscribed;

    protected override void OnFirstFrame()
    {
        subscribed = SceneLoadEvent_SO;
        if (subscribed is not null) subscribed.LoadRequestEvent += OnSceneLoad;
    }

    protected override void OnDestroyed()
    {
        if (subscribed is not null) subscribed.LoadRequestEvent -= OnSceneLoad;
        subscribed = null;
    }

    public void OnSceneLoad(GameScene_SO gameScene, Vector3 pos, bool fadeScene)
    {
    }
}
