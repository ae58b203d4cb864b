using Errata.Desktop.Audio;
using Errata.Desktop.CommandLine;
using Errata.Desktop.Fonts;
using Errata.Desktop.Input;
using Errata.Desktop.Rendering;
using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;
using Errata.Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaColor = Microsoft.Xna.Framework.Color;
using SceneLoader = Errata.Game.SceneLoader;

namespace Errata.Desktop;

/// The game window: 1280x720, resizable, F11 or Alt+Enter for fullscreen, F3 for the debug overlay,
/// F5 to read the current level from disk again (<see cref="SceneLoader.ReloadLevel"/>).
/// Each update runs one world frame (60 Hz of real time, or unthrottled frames of --dt when given or
/// replaying; frames of exactly 1/60 s when recording without --dt); the input hub reads the devices
/// (or the replay) at the start of each frame through <see cref="HostInputFeed"/>; each draw gathers
/// the debug overlay and the interface, draws the world and the interface, then finishes its frame.
/// Sizes are read at draw time (the window's client size is only final from the first draw on); the
/// interface's screen size is fed before every frame and again before it is gathered. After a
/// restart the new world gets the same window, fonts, sound output and typed text.
///
/// The first frames of a world are drawn only once they can be drawn whole: none while a component
/// made during the frame still waits for its first frame (a panel not yet closed, a title not yet
/// laid out), and, at the start, none while the window's pixels do not yet reach its far corner (the
/// platform opens the window small and the driver takes a few frames to follow its new size); the
/// window shows black instead. At most <see cref="MostFramesHeldBack"/> frames are held back so,
/// whatever the platform, the game shows; from the first frame drawn on, every frame is.
internal sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    private readonly GraphicsDeviceManager graphics;
    private readonly HostOptions options;
    private readonly IReadOnlyList<FontFace> fonts;
    private readonly FrameDriver driver;
    private readonly HostInputFeed input;
    private readonly FrameTimes? frameTimes;
    private WorldDrawer? drawer;
    private MonoGameAudioDevice? audio;
    private FontSystem? fontSystem;
    private KeyboardState previousKeys;
    private Point windowedSize = new(ReferenceWidth, ReferenceHeight);

    private const int MostFramesHeldBack = 120;
    private const int MostFramesTimed = 100_000;
    private int framesHeldBack;
    private bool drawing;
    private bool windowWhole;
    private readonly XnaColor[] cornerPixel = new XnaColor[1];

    public DesktopGame(FrameDriver driver, HostOptions options, IReadOnlyList<FontFace> fonts, HostInputFeed input)
    {
        this.driver = driver;
        this.options = options;
        this.fonts = fonts;
        this.input = input;
        driver.Restarted += GiveBackends;
        if (options.TimeFrames) frameTimes = new FrameTimes(options.Frames ?? MostFramesTimed);
        // Closing the window is the player quitting; an exit because the frames are over is not.
        Exiting += (_, _) =>
        {
            if (!driver.Done) driver.AnnounceQuit();
            if (frameTimes?.Report() is { } timing) Log.Info(timing);
        };
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = ReferenceWidth,
            PreferredBackBufferHeight = ReferenceHeight,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = options.FrameSeconds is null,
        };
        IsFixedTimeStep = options.FrameSeconds is null;
        TargetElapsedTime = TimeSpan.FromSeconds(1d / 60d);
        IsMouseVisible = true;
        Window.Title = "Errata";
        Window.AllowUserResizing = true;
    }

    /// The process exit code once <see cref="Microsoft.Xna.Framework.Game.Run()"/> returns.
    public int ExitCode { get; private set; }

    private World World => driver.World;

    protected override void LoadContent()
    {
        fontSystem = MakeFontSystem();
        drawer = new WorldDrawer(GraphicsDevice, fontSystem);
        audio = new MonoGameAudioDevice();
        var gamepads = DeviceChecks.GamepadsAvailable();
        input.Source ??= new LiveDevices(Window, gamepads);
        if (frameTimes is not null) input.Source = frameTimes.Timing(input.Source);
        TypedTextFeed.Attach(Window, () => World.Facility<TextEntry>());
        GiveBackends(World);
    }

    /// What the window lends a world: text measured with its fonts, and its sound output. Its first
    /// frames wait to be drawn whole.
    private void GiveBackends(World world)
    {
        drawing = false;
        framesHeldBack = 0;
        if (fontSystem is not null) world.Facility<UiLayer>().TextMeasure = new FontStashTextMeasure(fontSystem);
        if (audio is not null) world.Facility<AudioPlayback>().UseDevice(audio);
    }

    protected override void Update(GameTime gameTime)
    {
        frameTimes?.BeginFrame();
        var keys = Keyboard.GetState();
        if (HostKeys.FullscreenToggled(previousKeys, keys)) ToggleFullscreen();
        if (HostKeys.DebugViewToggled(previousKeys, keys)) ToggleDebugView();
        if (HostKeys.LevelReloadAsked(previousKeys, keys)) ReloadLevel();
        previousKeys = keys;

        FeedScreenSize();
        if (driver.Done) Exit();
        else if (driver.Update(options.FrameSeconds ?? (input.Recorder is null ? (float)gameTime.ElapsedGameTime.TotalSeconds : HostOptions.DefaultHeadlessFrameSeconds)))
            frameTimes?.EndFrame();
        base.Update(gameTime);
    }

    /// Whether to draw the frame just run; when not, the window shows black meanwhile (presenting
    /// is what lets the driver follow the window's size).
    private bool DrawsThisFrame()
    {
        if (drawing || (drawing = framesHeldBack >= MostFramesHeldBack || ReadyToDrawWhole())) return true;
        framesHeldBack++;
        GraphicsDevice.Clear(XnaColor.Black);
        driver.FrameNotDrawn();
        return false;
    }

    /// Whether the frame just run can be drawn as it should look, filling the window.
    private bool ReadyToDrawWhole()
    {
        if (driver.FramesRun == 0 || World.AwaitsFirstFrames) return false;
        return windowWhole = windowWhole || WindowReachesItsCorner();
    }

    /// Clears the window white and reads its top right pixel back: white only once the pixels
    /// drawn cover the window's whole size (the frame's drawing clears it again).
    private bool WindowReachesItsCorner()
    {
        var buffer = GraphicsDevice.PresentationParameters;
        GraphicsDevice.Clear(XnaColor.White);
        GraphicsDevice.GetBackBufferData(new Rectangle(buffer.BackBufferWidth - 1, 0, 1, 1), cornerPixel, 0, 1);
        return cornerPixel[0] == XnaColor.White;
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!DrawsThisFrame())
        {
            base.Draw(gameTime);
            return;
        }
        var debug = World.Facility<DebugView>();
        debug.Gather();
        FeedScreenSize();
        var ui = World.Facility<UiLayer>();
        ui.Gather();
        drawer!.Draw(World.Facility<DrawList>(), debug, ui);
        if (driver.ScreenshotDue) SaveScreenshot(options.ScreenshotPath!);
        driver.FinishFrame();
        if (driver.Done) Exit();
        base.Draw(gameTime);
    }

    /// The interface is laid out on the window's client area as it is now.
    private void FeedScreenSize() =>
        World.Facility<UiScreen>().Size = new System.Numerics.Vector2(Window.ClientBounds.Width, Window.ClientBounds.Height);

    private void SaveScreenshot(string path)
    {
        try
        {
            Screenshot.Save(GraphicsDevice, path);
            Log.Info($"screenshot of frame {driver.FramesRun} written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot write the screenshot '{path}': {e.Message}");
            ExitCode = 1;
        }
        driver.ScreenshotCaptured();
    }

    private void ToggleDebugView()
    {
        var debug = World.Facility<DebugView>();
        debug.Visible = !debug.Visible;
        Log.Info($"debug view {(debug.Visible ? "on" : "off")}");
    }

    private void ReloadLevel()
    {
        if (SceneLoader.instance is { } loader) loader.ReloadLevel();
        else Log.Warning("no level to reload: the game has no scene loader");
    }

    private void ToggleFullscreen()
    {
        if (graphics.IsFullScreen)
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = windowedSize.X;
            graphics.PreferredBackBufferHeight = windowedSize.Y;
        }
        else
        {
            windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.IsFullScreen = true;
            graphics.PreferredBackBufferWidth = display.Width;
            graphics.PreferredBackBufferHeight = display.Height;
        }
        graphics.ApplyChanges();
        Log.Info($"fullscreen {(graphics.IsFullScreen ? "on" : "off")}: {graphics.PreferredBackBufferWidth}x{graphics.PreferredBackBufferHeight}");
    }

    private FontSystem? MakeFontSystem()
    {
        if (fonts.Count == 0) return null;
        var system = new FontSystem();
        var added = 0;
        foreach (var face in fonts)
        {
            try
            {
                system.AddFont(face.Data);
                added++;
            }
            catch (Exception e)
            {
                Log.Warning($"font {face.Source} could not be loaded by the text renderer: {e.Message}");
            }
        }
        if (added > 0) return system;
        system.Dispose();
        return null;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            drawer?.Dispose();
            fontSystem?.Dispose();
            audio?.Dispose();
        }
        base.Dispose(disposing);
    }
}
