/*
 * Calls Quit on a component in one world and checks that the quit request is raised there, while
 * the request of a second world stays unset.
 */
using Errata.Engine.Core;

namespace Errata.Game.Tests.UI;

public sealed class QuitGameTests
{
    [Fact]
    public void Quitting_asks_the_host_to_end_the_run_of_that_world_only()
    {
        var rig = new UiRig();
        var other = new World();
        var quit = rig.Add(new Entity("QuitButton")).Add<QuitGame>();

        Assert.False(rig.World.Facility<QuitRequest>().IsRequested);
        quit.Quit();

        Assert.True(rig.World.Facility<QuitRequest>().IsRequested);
        Assert.False(other.Facility<QuitRequest>().IsRequested);
    }
}
