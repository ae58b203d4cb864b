/*
 * Times two ways of drawing one unchanging scene of random sprites and judges how much more CPU
 * time the engine's way takes. LoadContent fills the world, then sorts and places its sprites once
 * into an array for the bare loop, so it must run before the first Draw. Draw alternates the two
 * ways by frame number and, once warmed up, files each frame's times in that way's lists. Report
 * averages those lists after the run and turns the ratio into an exit code.
 */
using System.Diagnostics;
using Errata.Desktop.Rendering;
using Errata.Engine.Core;
using Errata.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NumericsVector2 = System.Numerics.Vector2;
using NumericsVector3 = System.Numerics.Vector3;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Errata.DrawBench;

/// The benchmark's window. Even frames draw the world through <see cref="WorldDrawer"/>, odd frames
/// the same sprites through one bare SpriteBatch loop over arrays prepared once; each frame's
/// drawing code is timed on its own.
internal sealed class DrawBenchGame : Microsoft.Xna.Framework.Game
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly int spriteCount;
    /// <summary>
    /// Warm-up and measured frames are counted over both ways together. With 10 and 20, frames 10
    /// to 29 are measured, ten for each way.
    /// </summary>
    private readonly int warmupFrames;
    private readonly int measuredFrames;
    private readonly World world = new();
    private readonly List<double> engineCpuMs = [];
    private readonly List<double> bareCpuMs = [];
    private readonly List<double> engineWallMs = [];
    private readonly List<double> bareWallMs = [];
    /// <summary>
    /// Gets one entry per measured bare frame, so the check in Report that bareCpuMs is not empty
    /// covers this list too.
    /// </summary>
    private readonly List<double> bookkeepingCpuMs = [];
    private WorldDrawer? drawer;
    private SpriteBatch? batch;
    /// <summary>
    /// Positions here are already in screen pixels. They stay right only while sprites, camera and
    /// window size are left alone after LoadContent.
    /// </summary>
    private BareSprite[] bare = [];
    private XnaColor background;
    private int frame;

    /// Kept so that placing the sprites is work the compiler cannot leave out.
    internal SpritePlacement lastPlacement;

    private readonly record struct BareSprite(Texture2D Texture, Vector2 Position, XnaColor Color, float Rotation, Vector2 Origin, Vector2 Scale, SpriteEffects Effects);

    public DrawBenchGame(int sprites, int warmupFrames, int measuredFrames)
    {
        spriteCount = sprites;
        this.warmupFrames = warmupFrames;
        this.measuredFrames = measuredFrames;
        // The manager registers itself with the game, so no reference is kept. Vertical sync is
        // off, as is the fixed time step below, so that neither paces the frames.
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Width,
            PreferredBackBufferHeight = Height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
        Window.Title = "Errata drawing benchmark";
    }

    protected override void LoadContent()
    {
        drawer = new WorldDrawer(GraphicsDevice, fonts: null);
        batch = new SpriteBatch(GraphicsDevice);
        var list = world.Facility<DrawList>();
        list.Use(new RenderingSettings { DrawLayers = ["Background", "Default", "Characters", "Foreground"] });
        var scene = world.CreateScene("Bench");
        var camera = scene.CreateEntity("Camera").Add<WorldCamera>();
        camera.HalfHeight = 5f;
        background = camera.Background.ToPremultiplied();

        // The fixed seed gives runs with the same sprite count the same scene. The pixels,
        // positions and layers all draw from this one generator, so an added or removed call
        // shifts everything after it.
        var random = new Random(7);
        var sprites = Enumerable.Range(0, 8).Select(i => MakeSprite(random, 12 + i, 16)).ToArray();
        // The same four names as in the settings given to the list above; change both together.
        string[] layers = ["Background", "Default", "Characters", "Foreground"];
        for (var i = 0; i < spriteCount; i++)
        {
            var entity = new Entity($"Sprite {i}");
            // Spreads x over -8.5 to 8.5 and y over -5 to 5, to suit a view 10 units high and, at
            // 1280 by 720, about 17.8 wide.
            entity.Transform.LocalPosition = new NumericsVector3(random.NextSingle() * 17f - 8.5f, random.NextSingle() * 10f - 5f, 0);
            entity.Transform.LocalScale = new NumericsVector3(1f + random.NextSingle(), 1f + random.NextSingle(), 1);
            if (i % 5 == 0) entity.Transform.LocalEulerAngles = new NumericsVector3(0, 0, random.NextSingle() * 360f);
            var renderer = entity.Add<SpriteRenderer>();
            renderer.Sprite = sprites[i % sprites.Length];
            renderer.Color = new Engine.Core.Color(1, 1, 1, i % 7 == 0 ? 0.6f : 1f);
            renderer.DrawLayer = layers[random.Next(layers.Length)];
            renderer.Order = random.Next(-20, 20);
            renderer.FlipX = i % 3 == 0;
            scene.Add(entity);
        }

        // The bare way gets the same sprites in the same order, placed once.
        list.SortSprites();
        var view = camera.View(new NumericsVector2(Width, Height));
        bare = list.Sprites.Select(renderer =>
        {
            var placement = SpritePlacement.Of(renderer.Sprite!, renderer.Transform, view, renderer.FlipX, renderer.FlipY);
            // Colours are premultiplied because BlendState.AlphaBlend expects that. Effects read
            // FlipX alone, as the loop above sets no vertical flip.
            return new BareSprite(SpriteTextures.Of(GraphicsDevice, renderer.Sprite!), placement.Position.ToXna(), renderer.Color.ToPremultiplied(),
                placement.Rotation, placement.Origin.ToXna(), placement.Scale.ToXna(),
                renderer.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None);
        }).ToArray();
    }

    protected override void Draw(GameTime gameTime)
    {
        var engine = frame % 2 == 0;
        var cpuStart = ThreadCpuTime.Milliseconds();
        var wallStart = Stopwatch.GetTimestamp();
        if (engine) drawer!.Draw(world.Facility<DrawList>());
        else DrawBare();
        // Both clocks are read before anything is recorded, so neither the list growth nor
        // Bookkeeping below counts towards a frame's time.
        var wall = Stopwatch.GetElapsedTime(wallStart).TotalMilliseconds;
        var cpu = ThreadCpuTime.Milliseconds() - cpuStart;
        if (frame >= warmupFrames)
        {
            (engine ? engineCpuMs : bareCpuMs).Add(cpu);
            (engine ? engineWallMs : bareWallMs).Add(wall);
            if (!engine) bookkeepingCpuMs.Add(Bookkeeping());
        }
        frame++;
        if (frame >= warmupFrames + measuredFrames) Exit();
        base.Draw(gameTime);
    }

    private void DrawBare()
    {
        GraphicsDevice.Clear(background);
        // Deferred mode draws in the order of submission and there is no depth test, so the
        // array's order alone decides which sprite covers which.
        batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var sprite in bare)
            batch.Draw(sprite.Texture, sprite.Position, null, sprite.Color, sprite.Rotation, sprite.Origin, sprite.Scale, sprite.Effects, 0f);
        batch.End();
    }

    /// CPU time of what the engine's way adds per frame without drawing anything: sorting the draw
    /// list and placing every sprite through the camera.
    private double Bookkeeping()
    {
        var start = ThreadCpuTime.Milliseconds();
        var list = world.Facility<DrawList>();
        // The list was sorted in LoadContent and nothing here reorders it since, so this times
        // sorting a list whose order has not changed.
        list.SortSprites();
        var view = list.Camera!.View(new NumericsVector2(Width, Height));
        foreach (var renderer in list.Sprites)
            lastPlacement = SpritePlacement.Of(renderer.Sprite!, renderer.Transform, view, renderer.FlipX, renderer.FlipY);
        return ThreadCpuTime.Milliseconds() - start;
    }

    /// Prints the figures; 0 when the engine's way costs at most <paramref name="target"/> times
    /// the bare way in main-thread CPU time.
    public int Report(TextWriter output, double target)
    {
        if (engineCpuMs.Count == 0 || bareCpuMs.Count == 0)
        {
            output.WriteLine("drawing benchmark: no frames were measured");
            return 1;
        }
        // Means of 3.0 and 2.0 ms give 1.5, which still passes a target of 1.5. The wall-clock
        // ratio is printed but does not affect the result.
        var ratio = engineCpuMs.Average() / bareCpuMs.Average();
        output.WriteLine($"drawing benchmark: {spriteCount} sprites, {engineCpuMs.Count} + {bareCpuMs.Count} measured frames, ms per frame of the drawing code");
        output.WriteLine("| way | main-thread CPU mean | CPU median | wall-clock mean (incl. waiting for the driver) |");
        output.WriteLine("|---|---|---|---|");
        output.WriteLine($"| engine (SpriteRenderer, DrawList, WorldDrawer) | {engineCpuMs.Average():0.000} | {Median(engineCpuMs):0.000} | {engineWallMs.Average():0.000} |");
        output.WriteLine($"| bare SpriteBatch | {bareCpuMs.Average():0.000} | {Median(bareCpuMs):0.000} | {bareWallMs.Average():0.000} |");
        output.WriteLine($"| engine bookkeeping alone (sort + place, no drawing) | {bookkeepingCpuMs.Average():0.000} | {Median(bookkeepingCpuMs):0.000} | |");
        output.WriteLine($"| ratio of CPU means | {ratio:0.00}x | target at most {target:0.0}x | {engineWallMs.Average() / bareWallMs.Average():0.00}x |");
        return ratio <= target ? 0 : 1;
    }

    /// <summary>
    /// Sorts a copy and leaves the list as it is. An even count gives the upper middle value: 1, 2,
    /// 3, 4 yields 3. The list must not be empty, which Report checks first.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static Sprite MakeSprite(Random random, int width, int height)
    {
        var pixels = new uint[width * height];
        // About one pixel in four is zero. The others have the top byte set to FF, which the
        // random part, at most 0xFFFFFF, cannot reach.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = random.Next(4) == 0 ? 0u : 0xFF000000u | (uint)random.Next(0x1000000);
        return new Sprite(width, height, pixels, 16f, new NumericsVector2(0.5f, 0f));
    }
}
