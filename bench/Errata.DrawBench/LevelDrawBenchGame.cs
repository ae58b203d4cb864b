using System.Diagnostics;
using Errata.Desktop.Fonts;
using Errata.Desktop.Rendering;
using Errata.Engine.Rendering;
using Errata.Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Errata.DrawBench;

/// The drawing benchmark on the shipped levels: each level's frame, as the game makes it (hero,
/// tiles, props, lights, the interface with its texts), drawn alternately by the window's own
/// drawing (gathering the debug view and the interface, then <see cref="WorldDrawer"/>) and by
/// <see cref="BareFrame"/>, the same frame through bare SpriteBatch calls prepared once. The world
/// is not stepped while a level is measured, so both draw the very same frame every time. Each way
/// warms up for at least <see cref="WarmupSeconds"/> a level, so the runtime has recompiled the hot
/// code; the first measured frame of each way is read back and compared pixel by pixel, so the
/// baseline is known to draw the same picture (and, given a folder, written there as PNG files).
internal sealed class LevelDrawBenchGame : Microsoft.Xna.Framework.Game
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int SettleFrames = 300;
    private const double WarmupSeconds = 2;

    /// Share of pixels the two ways may draw differently (text sampled by point rather than
    /// linearly, and drawn unclipped, may move a few edge pixels).
    public const double MostDifferentPixels = 0.01;

    private readonly int warmupFrames;
    private readonly int measuredFrames;
    private readonly string? picturesFolder;
    private readonly List<LevelFigures> figures = [];
    private ShippedLevels? levels;
    private FontSystem? fonts;
    private WorldDrawer? drawer;
    private BareFrame? bare;
    private int level = -1;
    private int frame;
    private int firstMeasured;
    private long levelStart;
    private XnaColor[]? oursPicture;
    private LevelFigures current = new("");

    /// One level's measured frames; <see cref="DifferentPixels"/> stays 1 until its pictures are compared.
    private sealed class LevelFigures(string level)
    {
        public string Level => level;
        public readonly List<double> OursCpuMs = [];
        public readonly List<double> BareCpuMs = [];
        public readonly List<double> OursWallMs = [];
        public readonly List<double> BareWallMs = [];
        public readonly List<double> OursGatherCpuMs = [];
        public string Contents = "";
        public double DifferentPixels = 1;
    }

    public LevelDrawBenchGame(int warmupFrames, int measuredFrames, string? picturesFolder)
    {
        this.warmupFrames = warmupFrames;
        this.measuredFrames = measuredFrames;
        this.picturesFolder = picturesFolder;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Width,
            PreferredBackBufferHeight = Height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
        Window.Title = "Errata drawing benchmark: shipped levels";
    }

    /// Why the benchmark could not run, when it could not.
    public string? Problem { get; private set; }

    protected override void LoadContent()
    {
        var faces = new FontLocator(new SystemFontProbes(FontLocator.ChinesePattern, FontLocator.LatinPattern)).Locate(null);
        if (faces.Count == 0)
        {
            Problem = "no fonts found: " + FontLocator.NoChineseFontAdvice;
            Exit();
            return;
        }
        fonts = new FontSystem();
        foreach (var face in faces) fonts.AddFont(face.Data);
        drawer = new WorldDrawer(GraphicsDevice, fonts);
        bare = new BareFrame(GraphicsDevice, Width, Height);
        levels = new ShippedLevels(new FontStashTextMeasure(fonts), new System.Numerics.Vector2(Width, Height));
        NextLevel();
    }

    private void NextLevel()
    {
        level++;
        frame = 0;
        firstMeasured = -1;
        if (level >= ShippedLevels.All.Length)
        {
            Exit();
            return;
        }
        var (name, arrival) = ShippedLevels.All[level];
        levels!.Enter(name, arrival, SettleFrames);
        var world = levels.World;
        var ui = world.Facility<UiLayer>();
        ui.Gather();
        bare!.Capture(world.Facility<DrawList>(), ui, fonts!);
        current = new LevelFigures(name)
        {
            Contents = $"{bare.SpriteCount} sprites and tiles, {(bare.Lit ? $"lit, {bare.LightCount} point lights" : "unlit")}, "
                + $"{bare.ImageQuadCount} interface quads, {bare.TextRunCount} text runs",
        };
        figures.Add(current);
        levelStart = Stopwatch.GetTimestamp();
    }

    protected override void Draw(GameTime gameTime)
    {
        if (levels is null || level >= ShippedLevels.All.Length)
        {
            base.Draw(gameTime);
            return;
        }
        var ours = frame % 2 == 0;
        var cpuStart = ThreadCpuTime.Milliseconds();
        var wallStart = Stopwatch.GetTimestamp();
        var gather = 0d;
        if (ours) gather = DrawOurs();
        else bare!.Draw();
        var wall = Stopwatch.GetElapsedTime(wallStart).TotalMilliseconds;
        var cpu = ThreadCpuTime.Milliseconds() - cpuStart;
        if (firstMeasured < 0 && ours && frame >= warmupFrames && Stopwatch.GetElapsedTime(levelStart).TotalSeconds >= WarmupSeconds)
            firstMeasured = frame;
        if (firstMeasured >= 0)
        {
            (ours ? current.OursCpuMs : current.BareCpuMs).Add(cpu);
            (ours ? current.OursWallMs : current.BareWallMs).Add(wall);
            if (ours) current.OursGatherCpuMs.Add(gather);
            if (frame == firstMeasured) oursPicture = Picture("ours");
            if (frame == firstMeasured + 1) current.DifferentPixels = DifferentShare(oursPicture!, Picture("bare"));
        }
        frame++;
        if (firstMeasured >= 0 && frame >= firstMeasured + measuredFrames) NextLevel();
        base.Draw(gameTime);
    }

    /// What the window's draw does with a frame already run; returns the CPU time of its first
    /// part, gathering the debug view and the interface (which lays the interface out again).
    private double DrawOurs()
    {
        var world = levels!.World;
        var start = ThreadCpuTime.Milliseconds();
        var debug = world.Facility<DebugView>();
        debug.Gather();
        var ui = world.Facility<UiLayer>();
        ui.Gather();
        var gathered = ThreadCpuTime.Milliseconds() - start;
        drawer!.Draw(world.Facility<DrawList>(), debug, ui);
        return gathered;
    }

    /// The frame just drawn, written to the pictures folder when there is one.
    private XnaColor[] Picture(string way)
    {
        var pixels = new XnaColor[Width * Height];
        GraphicsDevice.GetBackBufferData(pixels);
        if (picturesFolder is not null) Screenshot.Save(GraphicsDevice, Path.Combine(picturesFolder, $"{current.Level}-{way}.png"));
        return pixels;
    }

    /// Share of pixels whose colour differs by more than a step of 8 in a channel.
    private static double DifferentShare(XnaColor[] a, XnaColor[] b)
    {
        var different = 0;
        for (var i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].R - b[i].R) > 8 || Math.Abs(a[i].G - b[i].G) > 8 || Math.Abs(a[i].B - b[i].B) > 8) different++;
        return (double)different / a.Length;
    }

    /// Prints a table row per level; 0 when every level was measured, its pictures agree and ours
    /// costs at most <paramref name="target"/> times the baseline in main-thread CPU time.
    public int Report(TextWriter output, double target)
    {
        if (Problem is not null)
        {
            output.WriteLine($"level drawing benchmark: {Problem}");
            return 1;
        }
        output.WriteLine($"level drawing benchmark: each shipped level's frame, ours vs bare SpriteBatch, {measuredFrames / 2} + {measuredFrames / 2} measured frames a level, ms per frame of the drawing code (main-thread CPU; wall clock beside it)");
        output.WriteLine("| level | what is drawn | ours CPU mean (median) | of which gathering the interface | bare CPU mean (median) | ratio of CPU means (wall clock) | pixels drawn differently | goal | verdict |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|");
        var failed = figures.Count < ShippedLevels.All.Length;
        foreach (var level in figures)
        {
            if (level.OursCpuMs.Count == 0 || level.BareCpuMs.Count == 0)
            {
                output.WriteLine($"| {level.Level} | {level.Contents} | no frames measured | | | | | | NOT MET |");
                failed = true;
                continue;
            }
            var ratio = level.OursCpuMs.Average() / level.BareCpuMs.Average();
            var met = ratio <= target && level.DifferentPixels <= MostDifferentPixels;
            failed |= !met;
            output.WriteLine($"| {level.Level} | {level.Contents} | {level.OursCpuMs.Average():0.000} ({Median(level.OursCpuMs):0.000}) "
                + $"| {level.OursGatherCpuMs.Average():0.000} | {level.BareCpuMs.Average():0.000} ({Median(level.BareCpuMs):0.000}) "
                + $"| {ratio:0.00}× ({level.OursWallMs.Average() / level.BareWallMs.Average():0.00}×) | {level.DifferentPixels:0.###%} "
                + $"| at most {target:0.00}×, pixels at most {MostDifferentPixels:0%} | {(met ? "met" : "NOT MET")} |");
        }
        return failed ? 1 : 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            levels?.Dispose();
            bare?.Dispose();
            drawer?.Dispose();
            fonts?.Dispose();
        }
        base.Dispose(disposing);
    }
}
