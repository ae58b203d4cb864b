namespace Errata.Engine.Input;

/// What a host implements to bring real (or replayed) devices in: called once at the start of
/// every frame's input update, it queues that frame's <see cref="DeviceEvent"/>s on the hub
/// (connects first, then the controls that changed since the last frame).
public interface IDeviceFeed
{
    void FeedFrame(InputHub hub);
}
