using System.Runtime.InteropServices;

namespace Errata.Desktop.Tests.Gamepad;

/// A game controller attached to the SDL that MonoGame ships and loads (the same library file, so
/// the same SDL in the process), which MonoGame's own gamepad reading then sees. Buttons use SDL's
/// controller order, axes run −32768…32767 with the sticks' y down and the triggers resting at
/// −32768. SDL applies a value at <see cref="Update"/>; a stepped window pumps no SDL events after
/// its first frame, so the test calls it before each frame. Disposing detaches it.
internal sealed unsafe class VirtualGamepad : IDisposable
{
    public const int A = 0, B = 1, X = 2, Y = 3, Back = 4, Start = 6, LeftShoulder = 9, RightShoulder = 10,
        DpadUp = 11, DpadDown = 12, DpadLeft = 13, DpadRight = 14;
    public const int LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5;

    private const int GameControllerType = 1, Axes = 6, Buttons = 15;

    private readonly delegate* unmanaged<int, int, int, int, int> attach;
    private readonly delegate* unmanaged<int, int> detach;
    private readonly delegate* unmanaged<int, nint> open;
    private readonly delegate* unmanaged<nint, int, byte, int> setButton;
    private readonly delegate* unmanaged<nint, int, short, int> setAxis;
    private readonly delegate* unmanaged<void> update;
    private readonly int index;
    private readonly nint joystick;

    /// The SDL file MonoGame loads on this machine.
    public static string LibraryPath => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0");

    /// Attaches a pad; SDL must already be started (by the game window's construction).
    public VirtualGamepad()
    {
        var sdl = NativeLibrary.Load(LibraryPath);
        attach = (delegate* unmanaged<int, int, int, int, int>)NativeLibrary.GetExport(sdl, "SDL_JoystickAttachVirtual");
        detach = (delegate* unmanaged<int, int>)NativeLibrary.GetExport(sdl, "SDL_JoystickDetachVirtual");
        open = (delegate* unmanaged<int, nint>)NativeLibrary.GetExport(sdl, "SDL_JoystickOpen");
        setButton = (delegate* unmanaged<nint, int, byte, int>)NativeLibrary.GetExport(sdl, "SDL_JoystickSetVirtualButton");
        setAxis = (delegate* unmanaged<nint, int, short, int>)NativeLibrary.GetExport(sdl, "SDL_JoystickSetVirtualAxis");
        update = (delegate* unmanaged<void>)NativeLibrary.GetExport(sdl, "SDL_JoystickUpdate");
        index = attach(GameControllerType, Axes, Buttons, 0);
        if (index < 0) throw new InvalidOperationException("SDL attached no virtual gamepad");
        joystick = open(index);
        if (joystick == 0) throw new InvalidOperationException("SDL opened no virtual gamepad");
        Axis(LeftTrigger, short.MinValue);
        Axis(RightTrigger, short.MinValue);
    }

    public void Button(int button, bool down) => setButton(joystick, button, down ? (byte)1 : (byte)0);

    public void Axis(int axis, short value) => setAxis(joystick, axis, value);

    public void Update() => update();

    public void Dispose() => detach(index);
}
