using Errata.Engine.Core;
using Errata.Engine.Story;
using Errata.Engine.Story.Commands;
using WaitCommand = Errata.Engine.Story.Commands.Wait;

namespace Errata.Bench;

/// The story runtime: a block of 1,000 commands that go on at once (250 rounds of "count += 1;
/// if count > 0: flag = true; end"), run again and again after its first run, timed per command
/// with its bytes; and an idle world of 200 flowcharts (4 blocks each, none running) against the
/// same world without them, per frame. Targets: 0 B per command; the idle flowcharts add no time
/// beyond the machine's noise (at most 1.1× the frame without them) and 0 B to a frame.
public static class StoryBench
{
    private const float Frame = 1f / 60f;

    /// Idle flowcharts cost nothing per frame; this much is left for the machine's noise.
    private const double IdleTolerance = 1.1;

    public static BenchResult[] Run(bool quick)
    {
        var (world, flowchart) = BusyFlowchart();
        flowchart.ExecuteBlock("Busy");
        var runs = quick ? 2_000 : 10_000;
        var rounds = quick ? 3 : 5;
        var runMs = Measure.MeanMilliseconds(() => flowchart.ExecuteBlock("Busy"), warmup: 200, runs, rounds);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < runs; i++) flowchart.ExecuteBlock("Busy");
        var bytesPerCommand = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / runs / 1_000;
        var nsPerCommand = runMs * 1e6 / 1_000;
        GC.KeepAlive(world);

        var idle = IdleWorld(withFlowcharts: true);
        var bare = IdleWorld(withFlowcharts: false);
        var frames = quick ? 20_000 : 100_000;
        // Interleaved, best of each, so a noisy moment of the machine does not land on one side only.
        var (idleMs, bareMs) = (double.MaxValue, double.MaxValue);
        for (var turn = 0; turn < 3; turn++)
        {
            idleMs = Math.Min(idleMs, Measure.MeanMilliseconds(() => idle.Step(Frame), warmup: 600, frames, rounds));
            bareMs = Math.Min(bareMs, Measure.MeanMilliseconds(() => bare.Step(Frame), warmup: 600, frames, rounds));
        }
        // The world without flowcharts ran last: making this one current again costs the runtime
        // one flow-state object (72 B), once per switch, which a game of one world never pays.
        idle.Step(Frame);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) idle.Step(Frame);
        var idleTotal = GC.GetAllocatedBytesForCurrentThread() - before;
        var idleBytes = (double)idleTotal / frames;

        Console.WriteLine($"story: a 1,000-command block {runMs * 1000:0.0} µs a run ({nsPerCommand:0.0} ns, {bytesPerCommand:0.###} B a command); "
            + $"200 idle flowcharts {idleMs * 1000:0.00} µs vs {bareMs * 1000:0.00} µs a frame without them, {idleBytes:0.##} B a frame");
        return
        [
            new BenchResult("story block of 1,000 set-variable and if commands, after its first run",
                $"{nsPerCommand:0.0} ns and {bytesPerCommand:0.###} B per command ({runMs * 1000:0.0} µs a run)", "0 B per command", bytesPerCommand == 0),
            new BenchResult("idle story runtime: 200 flowcharts of 4 blocks, none running, per frame",
                $"{idleMs * 1000:0.00} µs vs {bareMs * 1000:0.00} µs without them ({idleMs / bareMs:0.00}×); {idleTotal} B over {frames:N0} frames",
                $"no added cost: at most {IdleTolerance}× the world without them; 0 B", idleMs <= IdleTolerance * bareMs && idleBytes == 0),
        ];
    }

    private static (World, Flowchart) BusyFlowchart()
    {
        var world = new World();
        var flowchart = new Entity("Flowchart").Add<Flowchart>();
        flowchart.Variables.Add(new Variable<int>("count", 0));
        flowchart.Variables.Add(new Variable<bool>("flag", false));
        var block = new Block { Name = "Busy" };
        for (var i = 0; i < 250; i++)
        {
            block.Commands.Add(new SetVariable { Variable = "count", Operation = SetOperation.Add, Value = StoryOperand.FromText("1") });
            block.Commands.Add(new If { Variable = "count", Compare = CompareOperator.Greater, Value = StoryOperand.FromText("0") });
            block.Commands.Add(new SetVariable { Variable = "flag", Value = StoryOperand.FromText("true") });
            block.Commands.Add(new End());
        }
        flowchart.Blocks.Add(block);
        world.CreateScene("Story").Add(flowchart.Entity);
        return (world, flowchart);
    }

    /// 200 entities that each carry a flowchart (when asked) of four blocks with a wait, a say and a menu.
    private static World IdleWorld(bool withFlowcharts)
    {
        var world = new World();
        var scene = world.CreateScene("Story");
        for (var i = 0; i < 200; i++)
        {
            var entity = new Entity($"Character {i}");
            if (withFlowcharts)
            {
                var flowchart = entity.Add<Flowchart>();
                for (var b = 0; b < 4; b++)
                    flowchart.Blocks.Add(new Block
                    {
                        Name = $"Talk{b}",
                        Commands =
                        [
                            new WaitCommand { Duration = new StoryValue<float>(0.5f) },
                            new Say { Text = "你好" },
                            new Menu { Choices = [new() { Text = "好" }, new() { Text = "不好" }] },
                        ],
                    });
            }
            scene.Add(entity);
        }
        return world;
    }
}
