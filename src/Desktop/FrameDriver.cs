using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Desktop;

/// Runs the world's frames for a host that draws between them: <see cref="Update"/> runs steps 1
/// to 7 of a frame and <see cref="FinishFrame"/>, after drawing, the end of the frame. When the
/// host updates twice without drawing, the pending frame is finished before the next one starts.
/// It stops running frames once <c>frameLimit</c> frames have run, the game asked to quit
/// (<see cref="QuitRequest"/>) or the game was started again, and holds before the frame after
/// <c>screenshotFrame</c> until that frame has been drawn and captured.
/// A <see cref="RelaunchRequest"/> is honoured right after the frame that made it is finished, by
/// <c>relaunch</c> (true once the game has been started again); when that fails, or there is no
/// <c>relaunch</c>, the request is withdrawn and frames go on.
public sealed class FrameDriver(World world, int? frameLimit = null, int? screenshotFrame = null, Func<bool>? relaunch = null)
{
    private readonly QuitRequest quit = world.Facility<QuitRequest>();
    private readonly RelaunchRequest relaunchRequest = world.Facility<RelaunchRequest>();
    private bool framePending;
    private bool screenshotTaken;

    public int FramesRun { get; private set; }

    /// The game has been started again; this run is over.
    public bool Relaunched { get; private set; }

    /// The frame just run is the one to capture, and it has not been captured yet.
    public bool ScreenshotDue => FramesRun == screenshotFrame && !screenshotTaken;

    /// Every frame asked for has run and been finished (and captured, if asked).
    public bool Done => (FramesRun >= frameLimit || quit.IsRequested || Relaunched) && !framePending && !ScreenshotDue;

    /// Runs the next frame of <paramref name="deltaSeconds"/>; false when it holds instead.
    public bool Update(float deltaSeconds)
    {
        if (FramesRun >= frameLimit || quit.IsRequested || Relaunched || ScreenshotDue) return false;
        FinishFrame();
        if (Relaunched) return false;
        world.RunFrame(deltaSeconds);
        framePending = true;
        FramesRun++;
        return true;
    }

    public void ScreenshotCaptured() => screenshotTaken = true;

    /// Ends the frame that was run (deferred destroys), then honours a relaunch request it made;
    /// does nothing when no frame is pending.
    public void FinishFrame()
    {
        if (!framePending) return;
        framePending = false;
        world.FinishFrame();
        if (!relaunchRequest.IsRequested) return;
        if (relaunch is null) Log.Warning("the game asked to be started again, but this host cannot start it; the run goes on");
        else if (relaunch()) Relaunched = true;
        if (!Relaunched) relaunchRequest.Withdraw();
    }
}
