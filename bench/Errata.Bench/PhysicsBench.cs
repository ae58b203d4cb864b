using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Errata.Engine.Core;
using Errata.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using World = Errata.Engine.Core.World;

namespace Errata.Bench;

/// A level's worth of physics at three sizes: one tile grid (its ground merged into closed
/// chains) and 50, 500 or 5,000 bodies, of which 3/5 are dynamic bodies dropped onto it and 2/5
/// trigger regions where they land, each region with a listener as a trigger area has. Stepped
/// through our components (a world of entities, one physics step per frame, trigger overlaps found
/// and notifications delivered) and as the same bodies in bare Aether.Physics2D with the same
/// contact filter our layer gives the library (no contacts for sensors), and gravity the way our
/// layer gives it (a force on each awake body). Both run the very same simulation, bit for bit;
/// the bare run does no trigger detection at all, so finding the trigger overlaps is counted as
/// our layer's cost. Each round builds both anew and times the same 500 steps: falling, piling
/// up, coming to rest, in the stepping thread's CPU time; the best round counts. Target: at most 1.25× the bare library at each
/// size, so our cost grows as the library's does. At 50 a second figure has a listener on every
/// body too.
///
/// Allocation: the library allocates by itself while it solves contacts, so our layer's bytes
/// per step are the difference between our run and the bare run of the same simulation. Over the
/// first 500 steps our touch lists grow to the level's size once; over the next 1,000 (piles
/// settling, then everything at rest, touches reported every step) the difference is the steady
/// figure. Target: at most 0 B.
public static class PhysicsBench
{
    private const float Step = 0.02f;
    private const int Steps = 500;
    private const float Tile = 0.5f;

    /// Where the bodies and triggers of a level of <paramref name="Bodies"/> bodies stand: the
    /// dynamic ones in five rows above the floor, the triggers spread along it.
    private sealed record Layout(int Bodies)
    {
        public int Dynamic => Bodies * 3 / 5;
        public int Triggers => Bodies * 2 / 5;
        public int Columns => Dynamic / 5;
        public float Width => Columns * 2.1f + 4;

        public Vector2 BodyStart(int i) => new(2 + i % Columns * 2.1f + i / Columns * 0.15f, 4 + i / Columns * 0.8f);

        public Vector2 TriggerAt(int i) => new(1.5f + i * (Width - 3) / Triggers, 0.9f);

        /// Walls at both ends, a floor, and a short ledge every 16 tiles above it.
        public List<string> Rows()
        {
            var tiles = (int)MathF.Ceiling(Width / Tile);
            string Inner(Func<int, char> at) => "#" + new string(Enumerable.Range(1, tiles - 2).Select(at).ToArray()) + "#";
            var open = Inner(_ => '.');
            var ledges = Inner(x => x % 16 is >= 10 and < 14 ? '#' : '.');
            return [open, open, open, ledges, open, open, new string('#', tiles)];
        }
    }

    private sealed class Counter : Component, ITriggerListener, IContactListener
    {
        public int Heard;

        public void OnTriggerEntered(Collider other) => Heard++;

        public void OnTriggerStaying(Collider other) => Heard++;

        public void OnContactStaying(Collider other) => Heard++;
    }

    public static IEnumerable<BenchResult> Run(bool quick)
    {
        foreach (var size in new[] { 50, 500, 5_000 })
        {
            var layout = new Layout(size);
            var rounds = size switch { 5_000 => quick ? 4 : 8, 500 => quick ? 6 : 12, _ => quick ? 15 : 40 };
            var (ours, bare) = Compare(layout, rounds, bodiesListen: false);
            var ratio = ours / bare;
            var listening = "";
            var met = ratio <= 1.25;
            if (size == 50)
            {
                var (oursAll, bareAll) = Compare(layout, rounds, bodiesListen: true);
                var ratioAll = oursAll / bareAll;
                listening = $" (every body listening too: {oursAll:0.000} vs {bareAll:0.000} ms, {ratioAll:0.00}×)";
                met &= ratioAll <= 1.25;
            }
            Console.WriteLine($"physics, {layout.Dynamic} bodies + {layout.Triggers} triggers + chain: ours {ours:0.0000} ms/step, bare Aether {bare:0.0000} ms/step, ratio {ratio:0.00}{listening}");
            yield return new BenchResult($"physics step, {size:N0} bodies ({layout.Dynamic:N0} dynamic, {layout.Triggers:N0} listening triggers) + tile chain: ours vs bare Aether with the same contact filter",
                $"{ours:0.000} ms vs {bare:0.000} ms, {ratio:0.00}×{listening}", "at most 1.25× (each figure)", met);
        }

        var small = new Layout(50);
        var (oursWorld, bareWorld) = (BuildOurs(small, true), BuildBare(small));
        var (firstOurs, firstBare) = (Allocation(oursWorld, Steps), Allocation(bareWorld, Steps));
        var (steadyOurs, steadyBare) = (Allocation(oursWorld, 2 * Steps), Allocation(bareWorld, 2 * Steps));
        var first = firstOurs - firstBare;
        var steady = steadyOurs - steadyBare;
        Console.WriteLine($"physics allocation per step: first {Steps} steps ours {firstOurs:0.##} B, bare {firstBare:0.##} B; "
            + $"next {2 * Steps} ours {steadyOurs:0.##} B, bare {steadyBare:0.##} B");
        yield return new BenchResult("physics step allocation of our layer, 50 bodies, steady (ours − bare Aether, same simulation and contact filter; first steps grow our lists once)",
            $"{steady:0.##} B ({first:0.##} B over the first {Steps}; ours {steadyOurs:0.##} B, bare {steadyBare:0.##} B)", "at most 0 B", steady <= 0);
    }

    /// Best-of-rounds milliseconds per step, ours and bare, rounds interleaved.
    private static (double Ours, double Bare) Compare(Layout layout, int rounds, bool bodiesListen)
    {
        // Warm-up rounds for at least a second, so the runtime has recompiled the hot code of both
        // (the first benchmark of a run shares the compiler with everything else starting up).
        var warming = Stopwatch.StartNew();
        do
        {
            RunTimed(BuildOurs(layout, bodiesListen));
            RunTimed(BuildBare(layout));
        }
        while (warming.ElapsedMilliseconds < 1_000);
        var (ours, bare) = (double.MaxValue, double.MaxValue);
        for (var round = 0; round < rounds; round++)
        {
            ours = Math.Min(ours, RunTimed(BuildOurs(layout, bodiesListen)));
            bare = Math.Min(bare, RunTimed(BuildBare(layout)));
        }
        return (ours, bare);
    }

    /// Milliseconds of the thread's CPU time per step. The garbage of building the level is
    /// collected first and the heap compacted, so neither side pays for it or steps over a heap
    /// left scattered by it; time the thread stands preempted by other processes is not counted.
    private static double RunTimed(object world)
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        var start = ThreadCpuTime.Milliseconds();
        Advance(world, Steps);
        return (ThreadCpuTime.Milliseconds() - start) / Steps;
    }

    private static double Allocation(object world, int steps)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Advance(world, steps);
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / steps;
    }

    private static void Advance(object world, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            if (world is World ours) ours.Step(Step);
            else StepBare((AetherWorld)world);
        }
    }

    /// One bare step, gravity applied as our layer applies it.
    private static void StepBare(AetherWorld world)
    {
        var bodies = world.BodyList;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.BodyType != BodyType.Dynamic || !body.Awake) continue;
            var force = new AetherVector2(0, -9.81f) * body.Mass;
            body.ApplyForce(ref force);
        }
        world.Step(Step);
    }

    private static World BuildOurs(Layout layout, bool bodiesListen)
    {
        var world = new World();
        var scene = world.CreateScene("Level");
        var level = new Entity("Level");
        var grid = level.Add<TileGrid>();
        SetField(grid, "tileSize", Tile);
        SetField(grid, "kinds", new List<TileKind> { new() { symbol = "#", tag = "Ground" } });
        SetField(grid, "rows", layout.Rows());
        scene.Add(level);
        for (var i = 0; i < layout.Triggers; i++)
        {
            var trigger = new Entity($"Trigger{i}");
            trigger.Transform.LocalPosition = new Vector3(layout.TriggerAt(i), 0);
            var box = trigger.Add<ColliderBox>();
            box.Size = new Vector2(1, 0.6f);
            box.Trigger = true;
            trigger.Add<Counter>();
            scene.Add(trigger);
        }
        for (var i = 0; i < layout.Dynamic; i++)
        {
            var entity = new Entity($"Body{i}");
            entity.Transform.LocalPosition = new Vector3(layout.BodyStart(i), 0);
            entity.Add<PhysicsBody>();
            if (i % 2 == 0) entity.Add<ColliderBox>().Size = new Vector2(0.6f, 0.6f);
            else entity.Add<ColliderCircle>().Radius = 0.3f;
            if (bodiesListen) entity.Add<Counter>();
            scene.Add(entity);
        }
        world.Step(Step);
        return world;
    }

    /// The same level in the bare library, made in the same order: the grid's outline loops,
    /// the sensors, the bodies; sensors make no contacts, as in our layer.
    private static AetherWorld BuildBare(Layout layout)
    {
        var world = new AetherWorld(AetherVector2.Zero);
        world.ContactManager.ContactFilter = (a, b) => !a.IsSensor && !b.IsSensor;
        foreach (var loop in Outlines(layout))
        {
            var ground = world.CreateBody(AetherVector2.Zero, 0, BodyType.Static);
            ground.CreateFixture(new ChainShape(new Vertices(loop.Select(p => new AetherVector2(p.X, p.Y))), true)).Friction = 0.2f;
        }
        for (var i = 0; i < layout.Triggers; i++)
        {
            var at = layout.TriggerAt(i);
            var region = world.CreateBody(new AetherVector2(at.X, at.Y), 0, BodyType.Static);
            region.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.3f), 1)).IsSensor = true;
        }
        for (var i = 0; i < layout.Dynamic; i++)
        {
            var at = layout.BodyStart(i);
            var body = world.CreateBody(new AetherVector2(at.X, at.Y), 0, BodyType.Dynamic);
            var shape = i % 2 == 0 ? (Shape)new PolygonShape(PolygonTools.CreateRectangle(0.3f, 0.3f), 1) : new CircleShape(0.3f, 1);
            body.CreateFixture(shape).Friction = 0.2f;
        }
        StepBare(world);
        return world;
    }

    private static List<List<Vector2>> Outlines(Layout layout) =>
        BuildOurs(layout, bodiesListen: false).FindAll<ColliderChain>().Select(chain => chain.Points.ToList()).ToList();

    /// Sets a content field as the content loader would (set-up only, never per step).
    private static void SetField(object target, string name, object value) =>
        target.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);
}
