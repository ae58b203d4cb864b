/*
 * Follows a DestroyOnSceneLoad component through its life: no subscription before the first step,
 * one after it, and none once a load request has destroyed its entity.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game.Tests.Save;

public sealed class DestroyOnSceneLoadTests : IDisposable
{
    private readonly SaveRig rig = new();
    private readonly SceneLoadEvent_SO channel = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Listens_from_its_first_frame_and_a_load_request_destroys_its_entity_at_the_end_of_the_frame()
    {
        var component = new Entity("Echo").Add<DestroyOnSceneLoad>();
        // Set before the entity joins the scene, so the channel is there when the first step makes
        // the component subscribe.
        component.SceneLoadEvent_SO = channel;
        var child = new Entity("Visual");
        child.SetParent(component.Entity);
        rig.Scene.Add(component.Entity);
        Assert.Null(channel.LoadRequestEvent);

        rig.Step();
        Assert.Single(channel.LoadRequestEvent!.GetInvocationList());
        using var log = Log.Capture();
        channel.RaiseLoadRequestEvent(new GameScene_SO(), Vector3.One, true);
        // Raising only asks for destruction; the entity and its child go in the next step.
        Assert.True(component.Entity.IsAlive());

        rig.Step();
        Assert.False(component.Entity.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Null(channel.LoadRequestEvent);
        Assert.Empty(log.Lines);
    }
}
