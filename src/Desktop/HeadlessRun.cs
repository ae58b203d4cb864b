using System.Diagnostics;
using Errata.Engine.Diagnostics;

namespace Errata.Desktop;

/// Runs the game with no window, no GPU and no sound: frames of a fixed length back to back, as
/// fast as the machine allows, until the driver is done (see <see cref="FrameDriver"/>) or the
/// process is interrupted. Exit code 0, or 1 when a restart could not start the game again.
internal static class HeadlessRun
{
    public static int Run(FrameDriver driver, float frameSeconds)
    {
        var interrupted = false;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            interrupted = true;
        };
        Console.CancelKeyPress += onCancel;
        var elapsed = Stopwatch.StartNew();
        try
        {
            while (!driver.Done && !Volatile.Read(ref interrupted))
            {
                driver.Update(frameSeconds);
                driver.FinishFrame();
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        if (interrupted) driver.AnnounceQuit();
        Log.Info($"headless run: {driver.FramesRun} frames of {frameSeconds:0.######} s in {elapsed.Elapsed.TotalSeconds:0.000} s of real time");
        return driver.Failed ? 1 : 0;
    }
}
