/*
 * Creates two managers in one world and destroys the later one, to show that the static instance
 * follows the latest creation and is not cleared by destruction.
 */
using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Game;

namespace Errata.Game.Tests;

public sealed class AudioClipManagerTests
{
    [Fact]
    public void Latest_manager_is_instance_and_stays_so_after_it_is_destroyed()
    {
        using var world = new World();
        var scene = world.CreateScene("Persistent");
        var bug = new AudioClip { length = 0.4f };
        AudioClipManager Create()
        {
            var entity = new Entity("AudioClipManager");
            entity.Add<AudioClipManager>().bugSound = bug;
            return scene.Add(entity).Get<AudioClipManager>()!;
        }

        var first = Create();
        Assert.Same(first, AudioClipManager.instance);
        var second = Create();
        world.DestroyNow(second.Entity);

        // The reference must outlive its entity, and its clips must still be readable through it.
        Assert.Same(second, AudioClipManager.instance);
        Assert.Same(bug, AudioClipManager.instance!.bugSound);
    }
}
