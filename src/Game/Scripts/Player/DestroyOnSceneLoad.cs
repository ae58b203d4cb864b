using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Game;

/// Something that belongs to the level it was made in, even when it is kept elsewhere (a follower
/// the hero's recorder holds in the persistent scene): a scene load request destroys its entity at
/// the end of that frame, before the level changes. It listens from its first frame until it is
/// destroyed.
public sealed class DestroyOnSceneLoad : Component
{
    public SceneLoadEvent_SO? SceneLoadEvent_SO;

    protected override void OnFirstFrame() => ListenUntilDestroyed(SceneLoadEvent_SO, OnSceneLoad);

    public void OnSceneLoad(GameScene_SO gameScene, Vector3 pos, bool fadeScene) => World!.Destroy(Entity);
}
