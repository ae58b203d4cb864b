using Errata.Engine.Input;

namespace Errata.Desktop.Input;

/// Where the host's device events come from: the real devices, or a replayed recording.
public interface IHostInputSource
{
    /// Adds the events of frame <paramref name="frame"/> (counted from 1) to <paramref name="events"/>.
    void Read(long frame, List<DeviceEvent> events);
}
