using System.Globalization;
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;

namespace Errata.Desktop.Input;

/// A recording (<see cref="RecordingFormat"/>) read back to feed the game instead of the real
/// devices. The whole file is checked when it is loaded: the first fault throws a
/// <see cref="ReplayFormatException"/> naming its file and line, so a bad replay never starts.
/// Replayed with the same frame length and the same start, a recording gives the same frames.
public sealed class InputReplay : IHostInputSource
{
    private readonly List<(long Frame, DeviceEvent Event)> events;
    private int next;

    private InputReplay(float frameSeconds, long frameCount, List<(long, DeviceEvent)> events)
    {
        FrameSeconds = frameSeconds;
        FrameCount = frameCount;
        this.events = events;
    }

    /// The frame length the recording was made with.
    public float FrameSeconds { get; }

    /// Frames recorded: the end line's count, or the last event's frame when the recording was cut short.
    public long FrameCount { get; }

    public static InputReplay Load(string path)
    {
        string text;
        try
        {
            text = RegularFile.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"{path}: cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    public static InputReplay Parse(string text, string fileName)
    {
        var lines = text.Split('\n');
        var header = lines[0].TrimEnd('\r');
        var headerParts = header.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (headerParts.Length != 2 || headerParts[0] != RecordingFormat.FrameLengthKey
            || !RecordingFormat.TryNumber(headerParts[1], out var frameSeconds) || frameSeconds <= 0)
            throw Fault(fileName, 1, $"the first line must be \"{RecordingFormat.FrameLengthKey} SECONDS\" with SECONDS above 0, got \"{header}\"");

        var parsed = new List<(long, DeviceEvent)>();
        var devices = new Dictionary<string, InputDevice>();
        var connected = new HashSet<string>();
        long lastFrame = 0;
        long? end = null;
        for (var i = 1; i < lines.Length; i++)
        {
            var number = i + 1;
            var line = lines[i].TrimEnd('\r');
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            if (end is not null) throw Fault(fileName, number, $"nothing may follow the \"{RecordingFormat.EndKey}\" line");
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length == 2 && fields[0] == RecordingFormat.EndKey)
            {
                if (!TryFrame(fields[1], out var frames)) throw Fault(fileName, number, $"the end frame \"{fields[1]}\" is not a whole number from 1 to {int.MaxValue}");
                if (frames < lastFrame) throw Fault(fileName, number, $"the end frame {frames} comes before frame {lastFrame}");
                end = frames;
                continue;
            }
            if (fields.Length != 4) throw Fault(fileName, number, $"expected \"FRAME DEVICE CONTROL VALUE\", got \"{line}\"");
            if (!TryFrame(fields[0], out var frame)) throw Fault(fileName, number, $"frame \"{fields[0]}\" is not a whole number from 1 to {int.MaxValue}");
            if (frame < lastFrame) throw Fault(fileName, number, $"frame {frame} comes before frame {lastFrame}, which an earlier line has");
            lastFrame = frame;
            var (name, control, value) = (fields[1], fields[2], fields[3]);

            if (control is RecordingFormat.ConnectControl or RecordingFormat.DisconnectControl)
            {
                // By name only: the enum parser would also take "2" or "1,2".
                if (!Enum.GetNames<DeviceKind>().Contains(value) || !Enum.TryParse<DeviceKind>(value, ignoreCase: false, out var kind))
                    throw Fault(fileName, number, $"\"{value}\" is not a device kind (Keyboard, Mouse, Gamepad, Touchscreen or Joystick)");
                if (devices.TryGetValue(name, out var known) && known.Kind != kind)
                    throw Fault(fileName, number, $"device \"{name}\" was connected as a {known.Kind} before");
                if (control == RecordingFormat.ConnectControl)
                {
                    if (known is null) devices[name] = known = InputDevice.Create(kind, name);
                    connected.Add(name);
                    parsed.Add((frame, DeviceEvent.Connect(known)));
                    continue;
                }
                if (known is null || !connected.Remove(name)) throw Fault(fileName, number, $"device \"{name}\" is not connected here");
                parsed.Add((frame, DeviceEvent.Disconnect(known)));
                continue;
            }

            if (!connected.Contains(name)) throw Fault(fileName, number, $"device \"{name}\" is not connected here");
            var device = devices[name];
            var target = device.FindControl(control) ?? throw Fault(fileName, number, $"a {device.Kind} has no control \"{control}\"");
            if (!target.IsStored) throw Fault(fileName, number, $"{device.Kind} control \"{control}\" is read from other controls and cannot be replayed");
            if (!TryValue(target, value, out var vector))
                throw Fault(fileName, number, $"\"{value}\" is not a value for {device.Kind} control \"{control}\" ({(target.Kind == ControlKind.Vector2 ? "two numbers: x,y" : "a number")})");
            parsed.Add((frame, DeviceEvent.Change(target, vector)));
        }
        return new InputReplay(frameSeconds, end ?? lastFrame, parsed);
    }

    public void Read(long frame, List<DeviceEvent> output)
    {
        while (next < events.Count && events[next].Frame < frame) next++;
        while (next < events.Count && events[next].Frame == frame) output.Add(events[next++].Event);
    }

    /// A frame number as --frames takes it: 1 to the largest 32-bit whole number, so a replay
    /// always ends within a run's reach.
    private static bool TryFrame(string text, out long frame) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out frame) && frame is >= 1 and <= int.MaxValue;

    private static bool TryValue(DeviceControl control, string text, out Vector2 value)
    {
        value = default;
        var parts = text.Split(',');
        if (control.Kind == ControlKind.Vector2)
        {
            if (parts.Length != 2 || !RecordingFormat.TryNumber(parts[0], out var x) || !RecordingFormat.TryNumber(parts[1], out var y)) return false;
            value = new Vector2(x, y);
            return true;
        }
        if (parts.Length != 1 || !RecordingFormat.TryNumber(parts[0], out var scalar)) return false;
        value = new Vector2(scalar, 0);
        return true;
    }

    /// The message quotes the file's own text, so its control characters are escaped to keep it one line.
    private static ReplayFormatException Fault(string file, int line, string message) => new(LogText.OneLine($"{file}:{line}: {message}"));
}
