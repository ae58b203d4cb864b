using System.Runtime.InteropServices;
using Errata.Engine.Diagnostics;

namespace Errata.Desktop.Audio;

/// Takes over the messages the system's sound library (libasound) prints to standard error while
/// the sound output looks for a device: on a machine without a sound card that is eight lines of
/// its configuration's inner workings at every start. The library's own error handler is replaced
/// by one that puts each message in the log as an information line, so the console only shows the
/// game's one warning that it runs silent. Where the library is not installed nothing is done.
internal static unsafe class AlsaMessages
{
    private const string LibraryName = "libasound.so.2";

    private static bool installed;

    /// Installs the handler once; called before the first sound is made.
    public static void Redirect()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        // The library stays loaded: the sound output opens the same one, and the handler lives in it.
        if (!NativeLibrary.TryLoad(LibraryName, out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&OnMessage);
    }

    /// The library calls it as printf does, with the message's format and then its values; the
    /// values are not read (the format names what went wrong well enough for the log).
    [UnmanagedCallersOnly]
    private static void OnMessage(nint file, int line, nint function, int error, nint format) =>
        Log.Info($"sound library: {Marshal.PtrToStringUTF8(file)}:{line} {Marshal.PtrToStringUTF8(function)}: {Marshal.PtrToStringUTF8(format)}");
}
