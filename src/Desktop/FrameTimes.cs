using System.Diagnostics;
using System.Globalization;
using Errata.Desktop.Input;
using Errata.Engine.Input;

namespace Errata.Desktop;

/// The window's frame-logic probe (--time-frames): times each update's logic (the host keys, the
/// devices read, the world's frame run; not the drawing) and, within it, the reading of the
/// devices, without allocating while frames run. <see cref="Report"/> gives the medians of the
/// second half of the frames (the first half lets the runtime settle its code) as one log line.
internal sealed class FrameTimes
{
    private readonly long[] logic;
    private readonly long[] devices;
    private int count;
    private long frameStart;
    private long devicesThisFrame;

    public FrameTimes(int capacity)
    {
        logic = new long[capacity];
        devices = new long[capacity];
    }

    public void BeginFrame()
    {
        devicesThisFrame = 0;
        frameStart = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        if (count == logic.Length) return;
        logic[count] = Stopwatch.GetTimestamp() - frameStart;
        devices[count] = devicesThisFrame;
        count++;
    }

    /// <paramref name="source"/> with its reading timed into the frame that reads it.
    public IHostInputSource Timing(IHostInputSource source) => new TimedSource(source, this);

    /// "frame logic in the window: median 41.2 µs over 600 frames (reading the devices 3.1 µs)",
    /// or null before two frames have run.
    public string? Report()
    {
        if (count < 2) return null;
        var from = count / 2;
        return string.Format(CultureInfo.InvariantCulture, "frame logic in the window: median {0:0.0} µs over {1} frames (reading the devices {2:0.0} µs)",
            MedianMicroseconds(logic, from), count - from, MedianMicroseconds(devices, from));
    }

    private double MedianMicroseconds(long[] ticks, int from)
    {
        var sorted = ticks[from..count];
        Array.Sort(sorted);
        return sorted[sorted.Length / 2] * 1e6 / Stopwatch.Frequency;
    }

    private sealed class TimedSource(IHostInputSource inner, FrameTimes times) : IHostInputSource
    {
        public void Read(long frame, List<DeviceEvent> events)
        {
            var start = Stopwatch.GetTimestamp();
            inner.Read(frame, events);
            times.devicesThisFrame += Stopwatch.GetTimestamp() - start;
        }
    }
}
