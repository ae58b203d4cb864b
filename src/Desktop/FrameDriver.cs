using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Desktop;

/// Runs the game's frames for a host that draws between them: <see cref="Update"/> runs steps 1
/// to 8 of a frame and <see cref="FinishFrame"/>, after drawing, the end of the frame. When the
/// host updates twice without drawing, the pending frame is finished before the next one starts.
/// It stops running frames once <c>frameLimit</c> frames have run or the game asked to quit
/// (<see cref="QuitRequest"/>, announced to the game as soon as the frame that asked is finished;
/// the host calls <see cref="AnnounceQuit"/> itself when the player ends the run otherwise), and holds before the frame after <c>screenshotFrame</c> until that
/// frame has been drawn and captured. A frame the host does not draw (<see cref="FrameNotDrawn"/>)
/// passes the picture on to the next frame, and the run goes on past its last frame until a frame
/// has been drawn and captured.
/// A <see cref="RestartRequest"/> is honoured right after the frame that made it is finished:
/// <c>restart</c> ends the world and builds the next one, which <see cref="World"/> is from then
/// on (<see cref="Restarted"/> tells the host, to give it its backends); the frame count goes on
/// through restarts. Without <c>restart</c> the request is withdrawn and frames go on; when no
/// next world could be built, the run ends (<see cref="Failed"/>).
public sealed class FrameDriver(World world, int? frameLimit = null, int? screenshotFrame = null, Func<World, World?>? restart = null)
{
    private bool framePending;
    private bool screenshotTaken;
    private int? screenshotAt = screenshotFrame;
    private bool screenshotPassedOn;

    /// The world the frames run in now.
    public World World { get; private set; } = world;

    public int FramesRun { get; private set; }

    /// A restart could not build the next world; this run is over.
    public bool Failed { get; private set; }

    /// A new world took over after a restart.
    public event Action<World>? Restarted;

    /// The frame just run is the one to capture, and it has not been captured yet.
    public bool ScreenshotDue => FramesRun == screenshotAt && !screenshotTaken;

    /// Every frame asked for has run and been finished (and captured, if asked).
    public bool Done => Stopped && !framePending && !ScreenshotDue;

    private bool Stopped =>
        (FramesRun >= frameLimit && !(screenshotPassedOn && !screenshotTaken)) || Failed || World.Facility<QuitRequest>().IsRequested;

    /// Runs the next frame of <paramref name="deltaSeconds"/>; false when it holds instead.
    public bool Update(float deltaSeconds)
    {
        if (Stopped || ScreenshotDue) return false;
        FinishFrame();
        if (Stopped) return false;
        World.RunFrame(deltaSeconds);
        framePending = true;
        FramesRun++;
        return true;
    }

    public void ScreenshotCaptured() => screenshotTaken = true;

    /// The host did not draw the frame just run: a picture due on it is taken of the next one.
    public void FrameNotDrawn()
    {
        if (!ScreenshotDue) return;
        screenshotAt = FramesRun + 1;
        screenshotPassedOn = true;
    }

    /// The player ends the run (a quit, the window closed, an interrupt): the game hears it once.
    public void AnnounceQuit()
    {
        if (!World.IsEnded) World.Facility<QuitRequest>().AnnounceQuit();
    }

    /// Ends the frame that was run (deferred destroys), then honours a restart it asked for; does
    /// nothing when no frame is pending.
    public void FinishFrame()
    {
        if (!framePending) return;
        framePending = false;
        World.FinishFrame();
        if (World.Facility<QuitRequest>().IsRequested) AnnounceQuit();
        var request = World.Facility<RestartRequest>();
        if (!request.IsRequested) return;
        if (restart is null)
        {
            Log.Warning("the game asked to be started again, but this host cannot start it; the run goes on");
            request.Withdraw();
            return;
        }
        Log.Info($"starting the game again after frame {FramesRun}");
        if (restart(World) is not { } next)
        {
            Failed = true;
            return;
        }
        World = next;
        Restarted?.Invoke(next);
    }
}
