using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;

namespace Errata.Game;

/// Makes the persistent scene's flowchart reachable from anywhere: when created, the flowchart on
/// its own entity becomes <see cref="Flowchart"/>, which is never cleared (a later one replaces it).
public sealed class PersistentFlowchart : Component
{
    private static readonly PerWorld<Flowchart> current = new();

    /// The persistent scene's flowchart, in the current world (<see cref="World.Current"/>).
    public static Flowchart? Flowchart
    {
        get => current.Value;
        set => current.Value = value;
    }

    protected override void OnCreated()
    {
        Flowchart = Entity.Get<Flowchart>();
        if (Flowchart is null) Log.Warning(Describe("the entity has no flowchart"));
    }
}
