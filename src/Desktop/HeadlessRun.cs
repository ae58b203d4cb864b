using System.Diagnostics;
using Errata.Desktop.CommandLine;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Desktop;

/// Runs the world with no window, no GPU and no sound: frames of a fixed length back to back, as
/// fast as the machine allows, until --frames have run, the game quits or is started again
/// (<paramref name="relaunch"/>, see <see cref="FrameDriver"/>), or the process is interrupted.
internal static class HeadlessRun
{
    public static int Run(World world, HostOptions options, Func<bool>? relaunch = null)
    {
        var frameSeconds = options.FrameSeconds ?? HostOptions.DefaultHeadlessFrameSeconds;
        var driver = new FrameDriver(world, options.Frames, relaunch: relaunch);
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
        Log.Info($"headless run: {driver.FramesRun} frames of {frameSeconds:0.######} s in {elapsed.Elapsed.TotalSeconds:0.000} s of real time");
        return 0;
    }
}
