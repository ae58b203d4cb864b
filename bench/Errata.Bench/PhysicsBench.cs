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

/// A level's worth of physics: one tile grid (its ground merged into closed chains), 50 dynamic
/// bodies dropped onto it and 20 trigger regions where they land, each region with a listener as
/// a trigger area has. Stepped through our components (a world of entities, one physics step per
/// frame, notifications delivered) and as the same bodies in bare Aether.Physics2D, which gets
/// gravity the way our layer gives it (a force on each awake body), so both run the very same
/// simulation, bit for bit, and only our layer's cost differs. Each round builds both anew and
/// times the same 500 steps: falling, piling up, coming to rest; the best round counts.
/// Target: at most 1.25× the bare library. A second figure has a listener on every body too.
///
/// Allocation: the library allocates by itself while it solves contacts (its continuous collision
/// pass and its trigger overlap tests copy shape corners into new arrays), so our layer's bytes
/// per step are compared with the bare run's. Our layer finds trigger overlaps itself without
/// the library's test, so it allocates less than the bare run: the difference is at most 0.
/// Over the first 500 steps our touch lists grow to the level's size once; over the next 1,000
/// (piles settling, then everything at rest, touches reported every step) the difference is the
/// steady figure. Target: at most 0 B.
public static class PhysicsBench
{
    private const float Step = 0.02f;
    private const int Steps = 500;
    private const float Tile = 0.5f;

    private static readonly string[] Rows =
    [
        "#..............................................#",
        "#..............................................#",
        "#..............................................#",
        "#.........####...............####..............#",
        "#..............................................#",
        "#..............................................#",
        "################################################",
    ];

    private sealed class Counter : Component, ITriggerListener, IContactListener
    {
        public int Heard;

        public void OnTriggerEntered(Collider other) => Heard++;

        public void OnTriggerStaying(Collider other) => Heard++;

        public void OnContactStaying(Collider other) => Heard++;
    }

    public static IEnumerable<BenchResult> Run(bool quick)
    {
        var rounds = quick ? 5 : 15;
        var (ours, bare) = Compare(rounds, bodiesListen: false);
        var (oursAll, bareAll) = Compare(rounds, bodiesListen: true);
        var ratio = ours / bare;
        var ratioAll = oursAll / bareAll;
        Console.WriteLine($"physics, 50 bodies + 20 triggers + chain: ours {ours:0.0000} ms/step, bare Aether {bare:0.0000} ms/step, ratio {ratio:0.00}; "
            + $"every body listening too: {oursAll:0.0000} vs {bareAll:0.0000}, ratio {ratioAll:0.00}");

        var (oursWorld, bareWorld) = (BuildOurs(true), BuildBare());
        var (firstOurs, firstBare) = (Allocation(oursWorld, Steps), Allocation(bareWorld, Steps));
        var (steadyOurs, steadyBare) = (Allocation(oursWorld, 2 * Steps), Allocation(bareWorld, 2 * Steps));
        var first = firstOurs - firstBare;
        var steady = steadyOurs - steadyBare;
        Console.WriteLine($"physics allocation per step: first {Steps} steps ours {firstOurs:0.##} B, bare {firstBare:0.##} B; "
            + $"next {2 * Steps} ours {steadyOurs:0.##} B, bare {steadyBare:0.##} B");

        yield return new BenchResult("physics step, 50 bodies + 20 listening triggers + tile chain: ours vs bare Aether",
            $"{ours:0.000} ms vs {bare:0.000} ms, {ratio:0.00}× (every body listening: {ratioAll:0.00}×)", "at most 1.25×", ratio <= 1.25);
        yield return new BenchResult("physics step allocation of our layer, steady (ours − bare, same simulation; first steps grow our lists once)",
            $"{steady:0.##} B ({first:0.##} B over the first {Steps}; ours {steadyOurs:0.##} B, bare {steadyBare:0.##} B)", "at most 0 B", steady <= 0);
    }

    /// Best-of-rounds milliseconds per step, ours and bare, rounds interleaved.
    private static (double Ours, double Bare) Compare(int rounds, bool bodiesListen)
    {
        RunTimed(BuildOurs(bodiesListen));
        RunTimed(BuildBare());
        var (ours, bare) = (double.MaxValue, double.MaxValue);
        for (var round = 0; round < rounds; round++)
        {
            ours = Math.Min(ours, RunTimed(BuildOurs(bodiesListen)));
            bare = Math.Min(bare, RunTimed(BuildBare()));
        }
        return (ours, bare);
    }

    private static double RunTimed(object world)
    {
        var watch = Stopwatch.StartNew();
        Advance(world, Steps);
        return watch.Elapsed.TotalMilliseconds / Steps;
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

    /// 5 rows of 10 bodies above the floor, boxes and circles in turn.
    private static Vector2 BodyStart(int i) => new(2 + i % 10 * 2.1f + i / 10 * 0.15f, 4 + i / 10 * 0.8f);

    private static Vector2 TriggerAt(int i) => new(1.5f + i * 1.15f, 0.9f);

    private static World BuildOurs(bool bodiesListen)
    {
        var world = new World();
        var scene = world.CreateScene("Level");
        var level = new Entity("Level");
        var grid = level.Add<TileGrid>();
        SetField(grid, "tileSize", Tile);
        SetField(grid, "kinds", new List<TileKind> { new() { symbol = "#", tag = "Ground" } });
        SetField(grid, "rows", Rows.ToList());
        scene.Add(level);
        for (var i = 0; i < 20; i++)
        {
            var trigger = new Entity($"Trigger{i}");
            trigger.Transform.LocalPosition = new Vector3(TriggerAt(i), 0);
            var box = trigger.Add<ColliderBox>();
            box.Size = new Vector2(1, 0.6f);
            box.Trigger = true;
            trigger.Add<Counter>();
            scene.Add(trigger);
        }
        for (var i = 0; i < 50; i++)
        {
            var entity = new Entity($"Body{i}");
            entity.Transform.LocalPosition = new Vector3(BodyStart(i), 0);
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
    /// the sensors, the bodies.
    private static AetherWorld BuildBare()
    {
        var world = new AetherWorld(AetherVector2.Zero);
        foreach (var loop in Outlines())
        {
            var ground = world.CreateBody(AetherVector2.Zero, 0, BodyType.Static);
            ground.CreateFixture(new ChainShape(new Vertices(loop.Select(p => new AetherVector2(p.X, p.Y))), true)).Friction = 0.2f;
        }
        for (var i = 0; i < 20; i++)
        {
            var at = TriggerAt(i);
            var region = world.CreateBody(new AetherVector2(at.X, at.Y), 0, BodyType.Static);
            region.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.3f), 1)).IsSensor = true;
        }
        for (var i = 0; i < 50; i++)
        {
            var at = BodyStart(i);
            var body = world.CreateBody(new AetherVector2(at.X, at.Y), 0, BodyType.Dynamic);
            var shape = i % 2 == 0 ? (Shape)new PolygonShape(PolygonTools.CreateRectangle(0.3f, 0.3f), 1) : new CircleShape(0.3f, 1);
            body.CreateFixture(shape).Friction = 0.2f;
        }
        StepBare(world);
        return world;
    }

    private static List<List<Vector2>> Outlines() =>
        BuildOurs(bodiesListen: false).FindAll<ColliderChain>().Select(chain => chain.Points.ToList()).ToList();

    /// Sets a content field as the content loader would (set-up only, never per step).
    private static void SetField(object target, string name, object value) =>
        target.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);
}
