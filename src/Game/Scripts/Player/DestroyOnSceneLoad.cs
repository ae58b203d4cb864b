using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Game;

/// Listens to scene load requests from its first frame until it is destroyed. What it should do on
/// a request is not settled yet: the listener takes no action.
public sealed class DestroyOnSceneLoad : Component
{
    public SceneLoadEvent_SO? SceneLoadEvent_SO;

    protected override void OnFirstFrame() => ListenUntilDestroyed(SceneLoadEvent_SO, OnSceneLoad);

    public void OnSceneLoad(GameScene_SO gameScene, Vector3 pos, bool fadeScene)
    {
    }
}
