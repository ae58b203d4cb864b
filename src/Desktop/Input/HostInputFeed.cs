using Errata.Engine.Input;

namespace Errata.Desktop.Input;

/// The host's feed of the input hub: each frame it takes the events of its source (the live
/// devices, or a replay instead of them), hands them to the recorder when recording, and queues
/// them on the hub. With no source yet (the window is not open) it feeds nothing. Frames are
/// counted from 1 across every world it feeds, so a replay or a recording goes on through a
/// restart; the devices it has connected are connected again to the hub of each new world.
public sealed class HostInputFeed(IHostInputSource? source = null, InputRecorder? recorder = null) : IDeviceFeed
{
    private readonly List<DeviceEvent> events = [];
    private readonly List<InputDevice> connected = [];
    private InputHub? fed;
    private long frame;

    public IHostInputSource? Source { get; set; } = source;

    public InputRecorder? Recorder { get; } = recorder;

    public void FeedFrame(InputHub hub)
    {
        frame++;
        if (hub != fed)
        {
            fed = hub;
            foreach (var device in connected) hub.Queue(DeviceEvent.Connect(device));
        }
        events.Clear();
        Source?.Read(frame, events);
        Recorder?.Write(frame, events);
        foreach (var deviceEvent in events)
        {
            hub.Queue(deviceEvent);
            if (deviceEvent.Kind == DeviceEventKind.Connect && !connected.Contains(deviceEvent.Device)) connected.Add(deviceEvent.Device);
            else if (deviceEvent.Kind == DeviceEventKind.Disconnect) connected.Remove(deviceEvent.Device);
        }
    }
}
