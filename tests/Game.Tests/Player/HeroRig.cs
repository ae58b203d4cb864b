/*
 * Builds a small live world for the hero tests and gives them handles to drive and read it. The
 * constructor starts the input, makes a scene in the input's world, adds the floor, builds the
 * hero and runs five steps, so a test begins with a hero that has settled on the floor or has
 * already been falling. A test then queues keys or raises a channel, calls Step so that the world
 * reacts, and reads the body, the sensor or the counter. The content library is shared between
 * rigs, while the input, scene and channels belong to one rig.
 */
using System.Globalization;
using System.Numerics;
using Errata.Engine.Audio;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;
using Errata.Game.Tests.Input;

namespace Errata.Game.Tests.Player;

/// A started input facade and a hero built as the MainPlayer template builds it (body, feet and
/// interaction sensors, footsteps, jump sound, animated visual) with fresh channels, standing on a
/// wide "Ground" floor whose top is at y = 0. Frames last one physics step (0.02 s).
internal sealed class HeroRig : IDisposable
{
    public const float StepSeconds = 0.02f;

    public static readonly ContentLibrary Library = ShippedContent.NewLibrary();

    public readonly GameInputRig Input = new();
    public readonly Scene Scene;
    /// <summary>
    /// BuildHero hands these same channels to each hero it makes, so one raise reaches the rig's
    /// hero and its copies alike.
    /// </summary>
    public readonly VoidEvent_SO Override = new(), Regain = new(), Gravity = new(), NoGravity = new(), Jump = new();
    public readonly Vector3Event_SO Teleport = new();
    public readonly PlayerController Hero;
    public readonly FeetTrigger Feet;
    public readonly InteractTrigger Sensor;
    public readonly PlayWalkingSFX Footsteps;
    public readonly SoundSource JumpSound;
    public readonly SpriteAnimator Animator;
    public readonly ControllerVisual Visual;
    public readonly AudioClip DefaultStep = Library.LoadSound("footstep_stone")!;
    /// <summary>
    /// Counts raises of the jump channel, not jumps: a raise that the hero answers by staying down
    /// still adds one.
    /// </summary>
    public int JumpRaises;

    public HeroRig(bool floor = true, Vector2? start = null)
    {
        Input.Start(listen: false);
        Scene = World.CreateScene("Level");
        if (floor) AddBox("Floor", new Vector2(0, -0.5f), new Vector2(200, 1), FeetTrigger.GROUND_TAG, trigger: false);
        Jump.OnEventRaised += () => JumpRaises++;
        Hero = BuildHero(PlayerController.HERO_NAME, start ?? Vector2.Zero);
        Feet = Hero.Entity.FindChild("Feet")!.Get<FeetTrigger>()!;
        Sensor = Hero.interactTrigger!;
        Footsteps = Hero.Entity.FindChild("Footsteps")!.Get<PlayWalkingSFX>()!;
        JumpSound = Hero.Entity.FindChild("JumpSound")!.Get<SoundSource>()!;
        Visual = Hero.Entity.FindChild("Visual")!.Get<ControllerVisual>()!;
        Animator = Visual.animator!;
        // Five steps (0.1 s) let the feet trigger meet the floor before a test reads it. Without a
        // floor the hero has gained falling speed by now.
        Step(5);
    }

    public World World => Input.World;

    /// <summary>
    /// BuildHero does not set rb; the controller takes it from the PhysicsBody on its own entity.
    /// </summary>
    public PhysicsBody Body => Hero.rb!;

    /// A hero (or a copy of it, by another name) listening to this rig's channels.
    public PlayerController BuildHero(string name, Vector2 position)
    {
        var hero = new Entity(name);
        hero.Transform.Position = new Vector3(position, 0);
        var body = hero.Add<PhysicsBody>();
        body.GravityScale = 10;
        body.FreezeRotation = true;
        // Spans 0.1 to 0.95 above the hero's origin (0.525 ± 0.425), so it hangs clear of the
        // floor and the sole, which starts at 0, carries the hero.
        var box = hero.Add<ColliderBox>();
        (box.Size, box.Offset, box.Friction) = (new Vector2(0.6f, 0.85f), new Vector2(0, 0.525f), 0);
        var controller = hero.Add<PlayerController>();
        controller.jumpForce = new Vector2(0, 12);
        controller.OverrideControlEvent_SO = Override;
        controller.RegainControlEvent_SO = Regain;
        controller.GravityEvent_SO = Gravity;
        controller.NoGravityEvent_SO = NoGravity;
        controller.JumpEvent_SO = Jump;
        controller.TeleportEvent_SO = Teleport;

        var footsteps = Child(hero, "Footsteps");
        var source = footsteps.Add<SoundSource>();
        source.Loop = true;
        var walking = footsteps.Add<PlayWalkingSFX>();
        (walking.controller, walking.audioSource, walking.defaultAudioResource) = (controller, source, DefaultStep);

        var feet = Child(hero, "Feet");
        var sole = feet.Add<ColliderBox>();
        (sole.Size, sole.Offset, sole.Friction) = (new Vector2(0.5f, 0.2f), new Vector2(0, 0.1f), 0);
        // With no offset set, the trigger reaches 0.1 below the origin and so overlaps the floor
        // while the hero stands. It is narrower than the sole (0.4 against 0.5), which keeps a
        // wall at the hero's side out of it.
        var region = feet.Add<ColliderBox>();
        (region.Trigger, region.Size) = (true, new Vector2(0.4f, 0.2f));
        var feetTrigger = feet.Add<FeetTrigger>();
        (feetTrigger.controller, feetTrigger.playWalkingSFX) = (controller, walking);

        var interact = Child(hero, "Interact");
        var reach = interact.Add<ColliderBox>();
        (reach.Trigger, reach.Size, reach.Offset) = (true, new Vector2(0.5f, 0.8f), new Vector2(0, 0.5f));
        controller.interactTrigger = interact.Add<InteractTrigger>();

        var jumpSound = Child(hero, "JumpSound");
        jumpSound.Add<SoundSource>().Clip = Library.LoadSound("jump");
        jumpSound.Add<JumpSFX>().jumpEventSo = Jump;

        var visual = Child(hero, "Visual");
        visual.Add<SpriteRenderer>();
        var animator = visual.Add<SpriteAnimator>();
        animator.Graph = Library.LoadAsset<AnimationGraph>("animation/Hero");
        var feed = visual.Add<ControllerVisual>();
        (feed.controller, feed.animator) = (controller, animator);

        // The hero joins the scene last, with its children, references and channels in place,
        // because a controller that finds a channel missing warns and goes without it.
        Scene.Add(hero);
        return controller;
    }

    /// A static box with its top-left at the given centre's top; a trigger or a solid.
    public Entity AddBox(string name, Vector2 centre, Vector2 size, string tag, bool trigger)
    {
        var entity = new Entity(name) { Tag = tag };
        // The position is the middle of the box: centre (0, -0.5) with size (200, 1) puts the top
        // at y = 0.
        entity.Transform.Position = new Vector3(centre, 0);
        var box = entity.Add<ColliderBox>();
        (box.Size, box.Trigger) = (size, trigger);
        Scene.Add(entity);
        return entity;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(StepSeconds);
    }

    /// Queues key changes, for example "d=1" or "space=0".
    public void Keys(params string[] changes) => Input.Do(changes.Select(change => "kb:" + change).ToArray());

    public void Press(string key)
    {
        // The step between the two changes gives the world a frame with the key down, so a press
        // takes two frames (0.04 s).
        Keys(key + "=1");
        Step();
        Keys(key + "=0");
        Step();
    }

    /// <summary>
    /// Rounds to two decimals and drops trailing zeros, so float noise stays out of the expected
    /// strings: 1.1314 gives 1.13. The invariant culture keeps the decimal separator a point on any
    /// machine.
    /// </summary>
    public static string Format(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    public void Dispose() => Input.Dispose();

    private static Entity Child(Entity parent, string name)
    {
        var child = new Entity(name);
        // The child's position counts from the parent, so the feet of a hero placed at (0, 50) are
        // there too and not at the world's origin.
        child.SetParent(parent, keepWorldPosition: false);
        return child;
    }
}

/// An interactable for the sensor tests: counts its uses and says whether it may be used.
public sealed class TestInteractable : Component, IInteractable
{
    public bool canInteract = true;
    public int uses;

    public void Interact() => uses++;

    public bool CanInteract() => canInteract;
}
