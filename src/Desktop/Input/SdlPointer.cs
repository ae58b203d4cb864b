using System.Reflection;
using System.Runtime.InteropServices;

namespace Errata.Desktop.Input;

/// The pointer's place in the window as the window's own pointer events left it, read from the
/// SDL library MonoGame runs on. MonoGame's mouse state takes the place from the desktop-wide
/// pointer while a button is held, and on X11 that one follows only relative motion: a pointer that
/// jumps to a place (a tablet, a touch screen working as a mouse, a virtual machine's pointer, a
/// test sending absolute moves) is seen standing still through a whole drag. The window's own
/// events follow every kind of motion. Where the library cannot be found, there is no place here
/// and MonoGame's is used.
internal static unsafe class SdlPointer
{
    private static readonly delegate* unmanaged<int*, int*, uint> getMouseState = Find();

    /// The place in window pixels from the top-left corner, as MonoGame's mouse state gives it.
    public static bool TryGetWindowPosition(out int x, out int y)
    {
        if (getMouseState is null)
        {
            (x, y) = (0, 0);
            return false;
        }
        int readX, readY;
        getMouseState(&readX, &readY);
        (x, y) = (readX, readY);
        return true;
    }

    private static delegate* unmanaged<int*, int*, uint> Find()
    {
        foreach (var name in (string[])["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib"])
            if (NativeLibrary.TryLoad(name, Assembly.GetExecutingAssembly(), DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out var library)
                && NativeLibrary.TryGetExport(library, "SDL_GetMouseState", out var export))
                return (delegate* unmanaged<int*, int*, uint>)export;
        return null;
    }
}
