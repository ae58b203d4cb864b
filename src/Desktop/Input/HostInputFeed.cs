using Errata.Engine.Input;

namespace Errata.Desktop.Input;

/// The host's feed of the input hub: each frame it takes the events of its source (the live
/// devices, or a replay instead of them), hands them to the recorder when recording, and queues
/// them on the hub. With no source yet (the window is not open) it feeds nothing.
public sealed class HostInputFeed(IHostInputSource? source = null, InputRecorder? recorder = null) : IDeviceFeed
{
    private readonly List<DeviceEvent> events = [];

    public IHostInputSource? Source { get; set; } = source;

    public InputRecorder? Recorder { get; } = recorder;

    public void FeedFrame(InputHub hub)
    {
        var frame = hub.World.Clock.FrameCount;
        events.Clear();
        Source?.Read(frame, events);
        Recorder?.Write(frame, events);
        foreach (var deviceEvent in events) hub.Queue(deviceEvent);
    }
}
