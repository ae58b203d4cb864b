using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;

namespace Errata.Engine.Tests.Physics;

/// The debug overlay shows each collider's outline where the physics world has it, solids and
/// triggers in their own colours, and each body's entity name at the body.
public class OverlayTests
{
    [Fact]
    public void Outlines_and_names_are_gathered_while_the_overlay_is_visible()
    {
        var rig = new PhysicsRig();
        rig.Add(rig.Region("Region", new Vector2(5, 0), new Vector2(2, 2)));
        rig.Add(rig.Region("Ground", new Vector2(0, -1), new Vector2(4, 1), trigger: false));
        rig.Add(rig.Mover("Hero", new Vector2(0, 1)));
        rig.Run();
        var view = rig.World.Facility<DebugView>();

        view.Gather();
        var hidden = view.Lines.Count + view.Labels.Count;
        view.Visible = true;
        view.Gather();

        Assert.Equal(0, hidden);
        var trigger = view.Lines.Where(l => l.Color == PhysicsOverlay.TriggerColor).ToList();
        Assert.Equal(4, trigger.Count);
        Assert.All(trigger, line => Assert.True(line.From.X is >= 3.99f and <= 6.01f && MathF.Abs(line.From.Y) <= 1.01f));
        Assert.Equal(4 + 16, view.Lines.Count(l => l.Color == PhysicsOverlay.SolidColor));
        var label = Assert.Single(view.Labels);
        Assert.Equal(("Hero", PhysicsOverlay.NameColor), (label.Text, label.Color));
        Assert.Equal(new Vector2(0, 1), label.At);
    }
}
