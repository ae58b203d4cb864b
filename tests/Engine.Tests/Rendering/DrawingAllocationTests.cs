/*
 * Measures the memory allocated by 200 frames of 300 animated sprites and expects zero bytes. A
 * Feeder on each entity changes animator parameters, order and layer every frame; Frame then steps
 * the world, sorts the draw list and reads one light level. Setup and 300 warm-up frames run
 * before ThreadAllocations.During starts to count. The states reached are checked as well, so that
 * a run in which nothing animates can't pass.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Engine.Tests.Rendering;

/// A frame of animated, sorted, lit sprites allocates nothing once running: animators advancing
/// and changing state, parameters set every frame, draw layers and orders changing, the draw list
/// sorted and the light level read.
public class DrawingAllocationTests
{
    private sealed class Feeder : Component
    {
        public SpriteAnimator? Animator;
        public SpriteRenderer? Renderer;
        public int Phase;
        private int frames;

        protected override void EveryFrame()
        {
            frames++;
            // Integer division holds the value for seven counts and % 2 flips it. With Phase 0,
            // frames 1 to 6 move and frames 7 to 13 stand still. InputX flips every 11 counts, so
            // the two drift apart and both walking directions occur.
            var moving = (frames + Phase) / 7 % 2 == 0;
            Animator!.SetBoolParameter("IsMoving", moving);
            Animator.SetFloatParameter("InputX", (frames + Phase) / 11 % 2 == 0 ? 1f : -1f);
            Renderer!.Order = (frames + Phase) % 5;
            Renderer.DrawLayer = moving ? "Characters" : "Default";
        }
    }

    [Fact]
    public void Animated_sorted_lit_sprites_allocate_nothing_per_frame()
    {
        var sheet = PixelArt.ParseSheet("palette:\n  k #000000\nframe: idle\n  k\nframe: w1\n  k\nframe: w2\n  k\n", "art/a.art");
        // Feeder sets InputX to 1 or -1 and never 0, so while IsMoving is true exactly one of the
        // two walking transitions matches.
        var graph = new AnimationGraph
        {
            Sheet = sheet,
            Floats = ["InputX"],
            Bools = ["IsMoving"],
            States =
            [
                new() { Name = "Idle", Frames = ["idle"] },
                new() { Name = "Walk", Frames = ["w1", "w2"], FrameRate = 12, FlipX = false },
                new() { Name = "WalkLeft", Frames = ["w1", "w2"], FrameRate = 12, FlipX = true },
            ],
            Transitions =
            [
                new() { From = "Any", To = "WalkLeft", When = ["IsMoving = true", "InputX < 0"] },
                new() { From = "Any", To = "Walk", When = ["IsMoving = true", "InputX > 0"] },
                new() { From = "Any", To = "Idle", When = ["IsMoving = false"] },
            ],
        };
        var world = new World();
        var list = world.Facility<DrawList>();
        list.Use(new RenderingSettings { DrawLayers = ["Background", "Default", "Characters"] });
        var scene = world.CreateScene("Test");
        var sun = new Entity("GlobalLight2D");
        sun.Add<GlobalLight>().Intensity = 0.3f;
        scene.Add(sun);
        for (var i = 0; i < 300; i++)
        {
            var entity = new Entity($"Walker {i}");
            entity.Transform.LocalPosition = new Vector3(i % 20, i / 20, 0);
            var renderer = entity.Add<SpriteRenderer>();
            var animator = entity.Add<SpriteAnimator>();
            animator.Graph = graph;
            // skip
            var feeder = entity.Add<Feeder>();
            (feeder.Animator, feeder.Renderer, feeder.Phase) = (animator, renderer, i);
            if (i % 10 == 0) entity.Add<PointLight>().Radius = 2;
            scene.Add(entity);
        }
        // The step comes first because the feeders change orders and layers in it, which gives the
        // sort real work in the same frame.
        void Frame()
        {
            world.Step(1f / 60);
            list.SortSprites();
            SceneLighting.LevelAt(new Vector2(3, 3), list.GlobalLights, list.PointLights);
        }
        // These frames let buffers grow and code run for the first time, so one-time allocations
        // fall outside the measured part.
        for (var i = 0; i < 300; i++) Frame();
        var states = new HashSet<string>();

        var allocated = ThreadAllocations.During(() =>
        {
            for (var i = 0; i < 200; i++) Frame();
        });

        // Phase differs per walker, so at the last frame the 300 walkers are spread over all three
        // states.
        foreach (var animator in world.FindAll<SpriteAnimator>()) states.Add(animator.CurrentState);
        Assert.Equal(["Idle", "Walk", "WalkLeft"], states.Order());
        Assert.Equal(0, allocated);
    }
}
