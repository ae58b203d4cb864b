using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;

namespace Errata.Engine.Story;

/// The world's story signals, raised by every flowchart: a block started or ended, a choice menu
/// opened or closed. Listeners subscribe to the events; raising is the runtime's. The facility also
/// knows the live flowcharts, so a message can reach all of them, and shows what each running
/// block does on the debug overlay (F3). With no block running it does nothing at all per frame.
public sealed class StorySignals : IWorldFacility<StorySignals>
{
    /// How deep blocks may start each other inside one call before the runtime refuses (a block
    /// that keeps restarting itself without waiting would otherwise never return).
    public const int MaxNestedStarts = 64;

    private readonly List<Flowchart> flowcharts = [];

    private StorySignals(World world) => world.Facility<DebugView>().Gathering += ShowRunningBlocks;

    public static StorySignals Create(World world) => new(world);

    public event Action<Block>? BlockStarted;
    public event Action<Block>? BlockEnded;
    public event Action<Block>? MenuStarted;
    public event Action<Block>? MenuEnded;

    /// Live flowcharts, in the order they became live.
    public IReadOnlyList<Flowchart> Flowcharts => flowcharts;

    /// Blocks starting inside one another's start right now.
    internal int StartDepth;

    /// Sends <paramref name="message"/> to every live flowchart (see <see cref="Flowchart.SendMessage"/>);
    /// the number of blocks it started.
    public int SendMessageToAll(string message)
    {
        var started = 0;
        foreach (var flowchart in flowcharts.ToArray()) started += flowchart.SendMessage(message);
        return started;
    }

    internal void Join(Flowchart flowchart)
    {
        if (!flowcharts.Contains(flowchart)) flowcharts.Add(flowchart);
    }

    internal void Leave(Flowchart flowchart) => flowcharts.Remove(flowchart);

    internal void RaiseBlockStarted(Block block) => Raise(BlockStarted, block, nameof(BlockStarted));
    internal void RaiseBlockEnded(Block block) => Raise(BlockEnded, block, nameof(BlockEnded));
    internal void RaiseMenuStarted(Block block) => Raise(MenuStarted, block, nameof(MenuStarted));
    internal void RaiseMenuEnded(Block block) => Raise(MenuEnded, block, nameof(MenuEnded));

    /// A listener that throws is logged; the others still hear the signal and the block goes on.
    private static void Raise(Action<Block>? signal, Block block, string name)
    {
        if (signal is null) return;
        if (signal.HasSingleTarget) Call(signal, block, name);
        else
            foreach (var listener in signal.GetInvocationList()) Call((Action<Block>)listener, block, name);
    }

    private static void Call(Action<Block> listener, Block block, string name)
    {
        try
        {
            listener(block);
        }
        catch (Exception e)
        {
            Log.Error($"a {name} listener threw {e}");
        }
    }

    private void ShowRunningBlocks(DebugView view)
    {
        foreach (var flowchart in flowcharts)
        {
            var at = flowchart.Transform.Position;
            var line = 0;
            foreach (var block in flowchart.Blocks)
            {
                if (block.ActiveCommand is not { } command) continue;
                view.AddLabel(new Vector2(at.X, at.Y - 0.4f * line++), $"{flowchart.Entity.Name} › {block.Name} › {command}", Color.White);
            }
        }
    }
}
