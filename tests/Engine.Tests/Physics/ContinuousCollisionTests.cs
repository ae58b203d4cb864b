using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Errata.Engine.Tests.Physics;

/// Fast bodies stop on thin ground at the moment they reach it, swept by the space itself where a
/// body may reach ground it does not touch yet: landing, falling beside a wall and running along
/// the ground allocate nothing.
public class ContinuousCollisionTests
{
    /// Keeps its body running sideways at a set speed, as the hero's controller does.
    private sealed class Runner : Component
    {
        public float Speed;

        protected override void EveryPhysicsStep()
        {
            var body = Entity.Get<PhysicsBody>()!;
            body.Velocity = body.Velocity with { X = Speed };
        }
    }

    /// Tracks the lowest point its entity reached.
    private sealed class Lowest : Component
    {
        public float Y = float.MaxValue;

        protected override void EveryPhysicsStep() => Y = MathF.Min(Y, Transform.Position.Y);
    }

    private static Entity Ground(string kind)
    {
        var ground = new Entity("Ground");
        switch (kind)
        {
            case "edge": ground.Add<ColliderChain>().Points = [new(-20, 0), new(20, 0)]; break;
            case "thin box":
                ground.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
                ground.Add<ColliderBox>().Size = new Vector2(40, 0.1f);
                break;
            default:
                // Tiles of 0.5 from (-2.25, -1): the floor's top at y -0.5, walls at x ±1.75.
                var grid = ground.Add<TileGrid>();
                TileGridTests.Set(grid, "tileSize", 0.5f);
                TileGridTests.Set(grid, "kinds", new List<TileKind> { new() { symbol = "#", tag = "Ground" } });
                TileGridTests.Set(grid, "rows", new List<string> { "#.......#", "#.......#", "#########" });
                ground.Transform.LocalPosition = new Vector3(-2.25f, -1, 0);
                break;
        }
        return ground;
    }

    /// A box as tall as the hero, falling from high up at the speeds a fall through a level reaches
    /// (and faster), lands on the ground without passing through or sinking in.
    [Theory]
    [InlineData("edge", 5f)]
    [InlineData("edge", 17f)]
    [InlineData("edge", 40f)]
    [InlineData("edge", 90f)]
    [InlineData("thin box", 17f)]
    [InlineData("thin box", 90f)]
    public void A_falling_box_stops_on_ground_at_any_speed(string ground, float speed)
    {
        var rig = new PhysicsRig();
        rig.Add(Ground(ground));
        var box = new Entity("Box");
        box.Transform.LocalPosition = new Vector3(0, 6, 0);
        var body = box.Add<PhysicsBody>();
        body.FreezeRotation = true;
        body.GravityScale = 10;
        body.Velocity = new Vector2(0, -speed);
        box.Add<ColliderBox>().Size = new Vector2(0.6f, 0.85f);
        var lowest = box.Add<Lowest>();
        rig.Add(box);

        rig.Run(150);

        // The box's centre rests half its height above the ground, less the library's skin.
        Assert.InRange(box.Transform.Position.Y, 0.41f, 0.45f);
        Assert.InRange(lowest.Y, 0.41f, 6f);
    }

    /// Landing on ground after a fast fall, straight down or running sideways, is swept without the
    /// library's pass: the second landing (the first made the pieces' distance proxies) allocates
    /// nothing, stops at the ground with no speed into it, and keeps the run along it.
    [Theory]
    [InlineData("edge", 0f)]
    [InlineData("edge", 7f)]
    [InlineData("tiles", 0f)]
    [InlineData("tiles", -2f)]
    public void A_landing_allocates_nothing_and_keeps_the_move_along_the_ground(string ground, float speed)
    {
        var rig = new PhysicsRig();
        rig.Add(Ground(ground));
        var box = new Entity("Box");
        var body = box.Add<PhysicsBody>();
        body.FreezeRotation = true;
        body.GravityScale = 10;
        var shape = box.Add<ColliderBox>();
        shape.Size = new Vector2(0.6f, 0.85f);
        // As the hero's: without friction the run along the ground is the runner's speed exactly.
        shape.Friction = 0;
        box.Add<Runner>().Speed = speed;
        rig.Add(box);
        var floor = ground == "tiles" ? -0.5f : 0f;
        void Drop()
        {
            box.Transform.Position = new Vector3(0, floor + 8, 0);
            body.Velocity = new Vector2(speed, -30);
        }
        Drop();
        rig.Run(40);
        Drop();

        // About ten steps of falling, the landing, and a few steps on the ground.
        var allocated = ThreadAllocations.During(() => rig.Run(14));

        Assert.Equal(0, allocated);
        Assert.InRange(box.Transform.Position.Y, floor + 0.41f, floor + 0.45f);
        Assert.InRange(body.Velocity.Y, -0.5f, 0.5f);
        Assert.Equal(14 * speed * PhysicsRig.StepLength, box.Transform.Position.X, 2);
    }

    /// A fall faster than the broad phase's margins beside a wall it does not close in on needs no
    /// continuous pass either: nothing is allocated on the way down, and it still lands.
    [Fact]
    public void A_box_falling_fast_beside_a_wall_allocates_nothing_until_it_nears_the_ground()
    {
        var rig = new PhysicsRig();
        rig.Add(Ground("edge"));
        var wall = new Entity("Wall");
        wall.Transform.LocalPosition = new Vector3(2, 20, 0);
        wall.Add<ColliderBox>().Size = new Vector2(0.2f, 40);
        rig.Add(wall);
        var box = new Entity("Box");
        box.Transform.LocalPosition = new Vector3(1.55f, 20, 0);
        var body = box.Add<PhysicsBody>();
        body.FreezeRotation = true;
        body.Velocity = new Vector2(0, -17);
        box.Add<ColliderBox>().Size = new Vector2(0.6f, 0.85f);
        rig.Add(box);
        rig.Run(2);

        var allocated = ThreadAllocations.During(() => rig.Run(30));

        Assert.Equal(0, allocated);
        Assert.InRange(box.Transform.Position.Y, 5f, 12f);
        rig.Run(100);
        Assert.InRange(box.Transform.Position.Y, 0.41f, 0.45f);
    }

    /// Running along tile ground, flat and against a wall, needs no continuous pass: a box
    /// running at the hero's speed on it allocates nothing step after step.
    [Theory]
    [InlineData(7f)]
    [InlineData(-7f)]
    public void A_box_running_on_tile_ground_allocates_nothing(float speed)
    {
        var rig = new PhysicsRig();
        rig.Add(Ground("tiles"));
        var box = new Entity("Box");
        box.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
        var body = box.Add<PhysicsBody>();
        body.FreezeRotation = true;
        body.GravityScale = 10;
        box.Add<ColliderBox>().Size = new Vector2(0.6f, 0.85f);
        box.Add<Runner>().Speed = speed;
        rig.Add(box);
        rig.Run(50);

        var allocated = ThreadAllocations.During(() => rig.Run(100));

        Assert.Equal(0, allocated);
        // It stands on the floor against the wall it ran into.
        Assert.InRange(box.Transform.Position.Y, -0.09f, -0.05f);
        Assert.InRange(MathF.Abs(box.Transform.Position.X), 1.4f, 1.46f);
    }

    /// Bodies free to turn, dropped in a column onto the ground, tumble and pile up there exactly
    /// as in the bare library with its continuous pass on: the space leaves the pass out only where
    /// it changes nothing, so piles settle (and go to sleep) as the library's own do.
    [Fact]
    public void Bodies_free_to_turn_pile_up_exactly_as_in_the_bare_library()
    {
        const int count = 8;
        static Vector2 Start(int i) => new(i * 0.13f, 1 + i * 0.7f);
        var rig = new PhysicsRig();
        rig.Add(rig.Region("Ground", new Vector2(0, -0.5f), new Vector2(20, 1), trigger: false));
        var ours = new List<Entity>();
        for (var i = 0; i < count; i++)
        {
            var entity = new Entity($"Body{i}");
            entity.Transform.LocalPosition = new Vector3(Start(i), 0);
            entity.Add<PhysicsBody>();
            if (i % 2 == 0) entity.Add<ColliderBox>().Size = new Vector2(0.6f, 0.6f);
            else entity.Add<ColliderCircle>().Radius = 0.3f;
            ours.Add(rig.Add(entity));
        }

        var bare = new AetherWorld(AetherVector2.Zero);
        bare.ContactManager.ContactFilter = (a, b) => !a.IsSensor && !b.IsSensor;
        bare.CreateBody(new AetherVector2(0, -0.5f), 0, BodyType.Static)
            .CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(10, 0.5f), 1)).Friction = 0.2f;
        var bodies = new List<Body>();
        for (var i = 0; i < count; i++)
        {
            var body = bare.CreateBody(new AetherVector2(Start(i).X, Start(i).Y), 0, BodyType.Dynamic);
            var shape = i % 2 == 0 ? (Shape)new PolygonShape(PolygonTools.CreateRectangle(0.3f, 0.3f), 1) : new CircleShape(0.3f, 1);
            body.CreateFixture(shape).Friction = 0.2f;
            bodies.Add(body);
        }

        for (var step = 0; step < 250; step++)
        {
            rig.Run();
            foreach (var body in bodies)
            {
                if (!body.Awake) continue;
                var force = new AetherVector2(0, -9.81f) * body.Mass;
                body.ApplyForce(ref force);
            }
            bare.Step(PhysicsRig.StepLength);
            for (var i = 0; i < count; i++)
            {
                var (position, expected) = (ours[i].Transform.Position, bodies[i].Position);
                Assert.True(position.X == expected.X && position.Y == expected.Y, $"step {step}: body {i} at {position}, the bare library's at {expected}");
            }
        }
    }
}
