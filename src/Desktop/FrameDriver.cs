using Errata.Engine.Core;

namespace Errata.Desktop;

/// Runs the world's frames for a host that draws between them: <see cref="Update"/> runs steps 1
/// to 7 of a frame and <see cref="FinishFrame"/>, after drawing, the end of the frame. When the
/// host updates twice without drawing, the pending frame is finished before the next one starts.
/// It stops running frames once <c>frameLimit</c> frames have run or the game asked to quit
/// (<see cref="QuitRequest"/>), and holds before the frame after <c>screenshotFrame</c> until that
/// frame has been drawn and captured.
public sealed class FrameDriver(World world, int? frameLimit = null, int? screenshotFrame = null)
{
    private readonly QuitRequest quit = world.Facility<QuitRequest>();
    private bool framePending;
    private bool screenshotTaken;

    public int FramesRun { get; private set; }

    /// The frame just run is the one to capture, and it has not been captured yet.
    public bool ScreenshotDue => FramesRun == screenshotFrame && !screenshotTaken;

    /// Every frame asked for has run and been finished (and captured, if asked).
    public bool Done => (FramesRun >= frameLimit || quit.IsRequested) && !framePending && !ScreenshotDue;

    /// Runs the next frame of <paramref name="deltaSeconds"/>; false when it holds instead.
    public bool Update(float deltaSeconds)
    {
        if (FramesRun >= frameLimit || quit.IsRequested || ScreenshotDue) return false;
        FinishFrame();
        world.RunFrame(deltaSeconds);
        framePending = true;
        FramesRun++;
        return true;
    }

    public void ScreenshotCaptured() => screenshotTaken = true;

    /// Ends the frame that was run (deferred destroys); does nothing when none is pending.
    public void FinishFrame()
    {
        if (!framePending) return;
        framePending = false;
        world.FinishFrame();
    }
}
