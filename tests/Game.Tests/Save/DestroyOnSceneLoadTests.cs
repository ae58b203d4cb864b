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
    public void Listens_from_its_first_frame_until_destroyed_and_takes_no_action()
    {
        var component = new Entity("Prop").Add<DestroyOnSceneLoad>();
        component.SceneLoadEvent_SO = channel;
        rig.Scene.Add(component.Entity);
        Assert.Null(channel.LoadRequestEvent);

        rig.Step();
        Assert.Single(channel.LoadRequestEvent!.GetInvocationList());
        using (var log = Log.Capture())
        {
            channel.RaiseLoadRequestEvent(new GameScene_SO(), Vector3.One, true);
            Assert.Empty(log.Lines);
        }
        rig.Step();
        Assert.True(component.Entity.IsAlive());

        rig.World.DestroyNow(component.Entity);
        Assert.Null(channel.LoadRequestEvent);
    }
}
