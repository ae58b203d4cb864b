/*
 * Steps a small physics world through PhysicsRig and checks where its bodies end up, when they
 * sleep and wake, and how changes travel between entity and body. A test builds entities, adds
 * them to the rig, runs whole steps, and reads the body, the transform or the trigger events the
 * rig has heard. Changes made on an entity reach its body with the next step, and the step writes
 * the result back to the entity, so most checks need a Run between change and assertion. Teleport
 * and GravityScale are checked with no step between, as they act at once.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;

namespace Errata.Engine.Tests.Physics;

/// Bodies: gravity by scale, velocity, teleport, freezing rotation, and the entity and the body
/// kept in step both ways.
public class BodyTests
{
    /// <summary>
    /// Half a second, as a step lasts 0.02 s. Fallen(9.81f, 25) is then 9.81 · 0.0004 · 325 =
    /// 1.2753, a little more than the 1.2263 of the exact curve, because each step moves by the
    /// speed it has just gained.
    /// </summary>
    private const int Steps = 25;

    /// Distance fallen from rest after n steps of semi-implicit Euler: g dt² n(n+1)/2.
    private static float Fallen(float gravity, int steps) =>
        gravity * PhysicsRig.StepLength * PhysicsRig.StepLength * steps * (steps + 1) / 2;

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(10f)]
    [InlineData(-0.5f)]
    public void A_body_falls_by_gravity_times_its_gravity_scale(float scale)
    {
        var rig = new PhysicsRig();
        var body = rig.Add(rig.Mover("Hero", Vector2.Zero, gravityScale: scale)).Get<PhysicsBody>()!;

        rig.Run(Steps);

        Assert.Equal(0, body.Position.X);
        // The tolerance is a ten-thousandth of the fall and would shrink to nothing at scale 0, so
        // that case is compared exactly. Scale -0.5 rises instead of falling, and Abs keeps its
        // tolerance positive.
        if (scale == 0) Assert.Equal(0, body.Position.Y);
        else Assert.Equal(-Fallen(9.81f * scale, Steps), body.Position.Y, Fallen(9.81f * MathF.Abs(scale), Steps) * 1e-4f);
        Assert.Equal(body.Position.Y, body.Transform.Position.Y);
    }

    [Fact]
    public void Gravity_scale_ten_falls_ten_times_as_far_as_one_whatever_the_mass()
    {
        var rig = new PhysicsRig();
        rig.Space.Gravity = new Vector2(0, -2);
        // The two start 5 apart so that they cannot touch. With gravity -2 the light one falls 2 ·
        // 0.13 = 0.26 and the heavy one 2.6.
        var light = rig.Add(rig.Mover("Light", new Vector2(0, 0), gravityScale: 1)).Get<PhysicsBody>()!;
        var heavy = rig.Add(rig.Mover("Heavy", new Vector2(5, 0), gravityScale: 10)).Get<PhysicsBody>()!;
        heavy.Mass = 40;

        rig.Run(Steps);

        Assert.Equal(40, heavy.Mass);
        Assert.Equal(10, heavy.Position.Y / light.Position.Y, 1e-4f);
        Assert.Equal(-Fallen(2, Steps), light.Position.Y, 1e-4f);
    }

    [Fact]
    public void A_fixed_mass_holds_through_kind_changes_and_new_colliders()
    {
        var rig = new PhysicsRig();
        var hero = rig.Mover("Hero", Vector2.Zero, BodyKind.Kinematic);
        var body = hero.Get<PhysicsBody>()!;
        // Set before the body joins the world and while it is kinematic, so the value must outlast
        // both the joining and the later change of kind.
        body.Mass = 3;
        rig.Add(hero);
        rig.Run();

        body.Kind = BodyKind.Dynamic;
        var afterKind = body.Mass;
        hero.Add<ColliderBox>().Size = new Vector2(4, 4);
        rig.Run();
        var afterCollider = body.Mass;
        // Zero ends the fixed mass and hands it back to the colliders, which is read below without
        // another step: the circle of radius 0.25 gives 0.196 and the 4 by 4 box 16, each its area
        // at density 1.
        body.Mass = 0;

        Assert.Equal((3f, 3f), (afterKind, afterCollider));
        Assert.Equal(MathF.PI * 0.25f * 0.25f + 16, body.Mass, 1e-4f);
    }

    [Fact]
    public void Teleport_wakes_a_sleeping_body_which_then_falls_again()
    {
        var rig = new PhysicsRig();
        // The centre lies half the height below zero, so the ground's top is at y 0 and a mover of
        // radius 0.25 rests at y 0.25.
        rig.Add(rig.Region("Ground", new Vector2(0, -0.5f), new Vector2(10, 1), trigger: false));
        var body = rig.Add(rig.Mover("Hero", new Vector2(0, 0.25f), gravityScale: 1)).Get<PhysicsBody>()!;
        rig.Run(100);
        // Guards the test itself: if the body had not gone to sleep, the waking below would prove
        // nothing.
        Assert.False(body.IsAwake);

        body.Teleport(new Vector2(1, 3));

        Assert.True(body.IsAwake);
        // Checked before any step, so Teleport has to move the entity itself and not leave that to
        // the next write-back.
        Assert.Equal(new Vector3(1, 3, 0), body.Transform.Position);
        rig.Run();
        Assert.True(body.Position.Y < 3);
        rig.Run(150);
        Assert.Equal(0.25f, body.Position.Y, 0.02f);
    }

    [Fact]
    public void A_body_asleep_in_the_air_without_gravity_falls_when_its_gravity_comes_back()
    {
        var rig = new PhysicsRig();
        rig.Add(rig.Region("Ground", new Vector2(0, -0.5f), new Vector2(10, 1), trigger: false));
        var body = rig.Add(rig.Mover("Hero", new Vector2(0, 3), gravityScale: 0)).Get<PhysicsBody>()!;
        // With no gravity and no speed the body goes to sleep where it hangs, 3 above the ground.
        // A sleeping body is not moved, so the new gravity scale must wake it or it would stay
        // there.
        rig.Run(100);
        Assert.False(body.IsAwake);

        body.GravityScale = 1;

        Assert.True(body.IsAwake);
        rig.Run(150);
        Assert.Equal(0.25f, body.Position.Y, 0.02f);
    }

    [Fact]
    public void Moving_an_entity_moves_its_body_and_wakes_it()
    {
        var rig = new PhysicsRig();
        rig.Add(rig.Region("Ground", new Vector2(0, -0.5f), new Vector2(10, 1), trigger: false));
        var hero = rig.Add(rig.Mover("Hero", new Vector2(0, 0.25f), gravityScale: 1));
        var body = hero.Get<PhysicsBody>()!;
        rig.Run(100);

        // The depth of 7 has no counterpart in the flat physics world; the write-back must change
        // X and Y and leave Z alone.
        hero.Transform.Position = new Vector3(2, 4, 7);
        rig.Run();

        Assert.Equal(2, body.Position.X);
        // The body is first put at 4 and then falls for one step, 9.81 · 0.0004 = 0.0039. Exactly
        // 4 would mean it had stayed asleep.
        Assert.True(body.Position.Y is < 4 and > 3.9f);
        Assert.Equal(new Vector3(body.Position, 7), hero.Transform.Position);
    }

    [Fact]
    public void A_body_under_a_moving_parent_is_carried_along()
    {
        var rig = new PhysicsRig();
        var carrier = new Entity("Carrier");
        var hero = rig.Mover("Hero", new Vector2(1, 0));
        // Without keeping the world position, (1, 0) stays the local position, so the hero stands
        // 1 to the right of wherever the carrier is.
        hero.SetParent(carrier, keepWorldPosition: false);
        rig.Add(carrier);
        rig.Run();

        carrier.Transform.Position = new Vector3(10, 0, 0);
        rig.Run();

        Assert.Equal(new Vector2(11, 0), hero.Get<PhysicsBody>()!.Position);
        // The write-back has to turn the body's world position of 11 back into the parent's space;
        // written as it is, it would add the carrier's 10 a second time.
        Assert.Equal(new Vector3(1, 0, 0), hero.Transform.LocalPosition);
    }

    /// Between steps the space looks at the entity side only when something there changed other
    /// than by its own write-back: each kind of change alone still reaches the physics world.
    [Theory]
    [InlineData("region grown")]
    [InlineData("region's parent scaled")]
    [InlineData("hero's layer changed")]
    [InlineData("body under a falling body")]
    public void A_change_on_the_entity_side_alone_reaches_the_physics_world(string change)
    {
        var rig = new PhysicsRig();
        var holder = rig.Add(new Entity("Holder"));
        // The region spans y 1 to 3 and the hero's circle reaches 0.25, so they start apart.
        // Height 4 brings the lower edge to 0; the parent's scale of 0.2 brings it to 0.2. Either
        // one overlaps the hero.
        var region = rig.Region("Region", new Vector2(0, 2), new Vector2(1, 2));
        region.SetParent(holder, keepWorldPosition: false);
        var hero = rig.Add(rig.Mover("Hero", Vector2.Zero));
        var falling = rig.Add(rig.Mover("Falling", new Vector2(-5, 0), gravityScale: 1));
        // Kinematic, so gravity does not move it: it can sink only by following its parent. In the
        // other cases it is never added to the rig.
        var carried = rig.Mover("Carried", new Vector2(0, 1), BodyKind.Kinematic);
        if (change == "body under a falling body") carried.SetParent(falling, keepWorldPosition: false);
        rig.Space.SetLayersCollide(0, 3, false);
        rig.Run();
        Assert.Equal("", rig.Take());

        switch (change)
        {
            case "region grown": region.Get<ColliderBox>()!.Size = new Vector2(1, 4); break;
            case "region's parent scaled": holder.Transform.LocalScale = new Vector3(1, 0.2f, 1); break;
            case "hero's layer changed":
                // The hero must be inside the region before its layer changes. The entering is
                // taken and dropped, so that what is heard later starts with the exit caused by
                // layers 0 and 3 not colliding.
                region.Get<ColliderBox>()!.Size = new Vector2(1, 4);
                rig.Run(2);
                rig.Take();
                hero.Layer = 3;
                break;
        }
        // With the step above this makes three. The carried body is one behind, so it has sunk by
        // two steps' fall, 9.81 · 0.0004 · 3 = 0.0118, to 0.988, just past the 0.99 asked for
        // below.
        rig.Run(2);

        var heard = rig.Take();
        switch (change)
        {
            case "hero's layer changed": Assert.StartsWith("Region trigger exited Hero", heard); break;
            case "body under a falling body":
                // It follows its entity one step behind, as every entity move reaches its body.
                Assert.True(carried.Get<PhysicsBody>()!.Position.Y < 0.99f, $"carried at {carried.Get<PhysicsBody>()!.Position.Y}");
                break;
            default: Assert.Contains("Region trigger entered Hero", heard); break;
        }
    }

    [Fact]
    public void Moving_a_body_less_region_moves_its_collider()
    {
        var rig = new PhysicsRig();
        var region = rig.Add(rig.Region("Region", new Vector2(5, 0), new Vector2(1, 1)));
        rig.Add(rig.Mover("Hero", Vector2.Zero));
        rig.Run();
        Assert.Equal("", rig.Take());

        region.Transform.Position = Vector3.Zero;
        rig.Run();

        Assert.StartsWith("Region trigger entered Hero", rig.Take());
        Assert.Null(region.Get<ColliderBox>()!.Body);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_landing_on_a_slope_turns_unless_its_rotation_is_frozen(bool frozen)
    {
        var rig = new PhysicsRig();
        var ramp = new Entity("Ramp");
        // The slope rises 3 over 10, about 16.7 degrees. At x 2 its surface is at 2.1, so the box,
        // whose lower edge is at 2.75, falls freely before it lands.
        ramp.Add<ColliderPolygon>().Paths = [[new(-5, 0), new(5, 0), new(5, 3)]];
        rig.Add(ramp);
        var box = new Entity("Box");
        box.Transform.LocalPosition = new Vector3(2, 3, 0);
        var body = box.Add<PhysicsBody>();
        body.FreezeRotation = frozen;
        box.Add<ColliderBox>().Size = new Vector2(0.5f, 0.5f);
        rig.Add(box);

        rig.Run(60);

        if (frozen) Assert.Equal(0, box.Transform.EulerAngles.Z);
        else Assert.True(MathF.Abs(box.Transform.EulerAngles.Z) > 5, $"turned {box.Transform.EulerAngles.Z} degrees");
    }

    [Fact]
    public void Velocity_set_before_the_body_joins_or_while_disabled_is_used_when_it_takes_part()
    {
        var rig = new PhysicsRig();
        var hero = rig.Mover("Hero", Vector2.Zero);
        var body = hero.Get<PhysicsBody>()!;
        body.Velocity = new Vector2(5, 0);
        rig.Add(hero);
        rig.Run(10);
        // Ten steps of 0.02 s at speed 5 make a move of 1.
        Assert.Equal(new Vector2(1, 0), body.Position, new Vector2Comparer(1e-5f));

        body.Enabled = false;
        Assert.Equal(new Vector2(5, 0), body.Velocity);
        // A disabled body keeps its velocity and takes a new one but does not move; the new one
        // counts from the first step after it is enabled again.
        body.Velocity = new Vector2(0, -5);
        rig.Run(10);
        Assert.Equal(new Vector2(1, 0), body.Position, new Vector2Comparer(1e-5f));
        body.Enabled = true;
        rig.Run(10);

        Assert.Equal(new Vector2(0, -5), body.Velocity);
        Assert.Equal(new Vector2(1, -1), body.Position, new Vector2Comparer(1e-5f));
    }

    [Fact]
    public void A_collider_moves_with_the_nearest_live_body_above_it_or_stands_on_its_own()
    {
        var rig = new PhysicsRig();
        var outer = rig.Mover("Outer", Vector2.Zero);
        var inner = rig.Mover("Inner", new Vector2(3, 0));
        var feet = new Entity("Feet");
        var box = feet.Add<ColliderBox>();
        feet.SetParent(inner, keepWorldPosition: false);
        inner.SetParent(outer, keepWorldPosition: false);
        rig.Add(outer);
        var innerBody = inner.Get<PhysicsBody>()!;

        rig.Run();
        var first = box.Body;
        // The collider's owner is looked up anew in the next step, hence the Run after each
        // change. Feet stays at world x 3 throughout, so its box of 1 by 1 must still span 2.5 to
        // 3.5 once no live body is left.
        innerBody.Enabled = false;
        rig.Run();
        var second = box.Body;
        outer.Get<PhysicsBody>()!.Enabled = false;
        rig.Run();

        Assert.Same(innerBody, first);
        Assert.Same(outer.Get<PhysicsBody>(), second);
        Assert.Null(box.Body);
        Assert.True(box.TryGetBounds(out var min, out var max));
        Assert.Equal(new Vector2(2.5f, -0.5f), min, new Vector2Comparer(0.02f));
        Assert.Equal(new Vector2(3.5f, 0.5f), max, new Vector2Comparer(0.02f));
    }
}
