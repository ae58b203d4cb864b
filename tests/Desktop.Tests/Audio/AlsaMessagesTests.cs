/*
 * Provokes a real complaint by opening a PCM device that does not exist through a direct native
 * call, then looks for it among the captured log lines. Where the library cannot be loaded, the
 * attribute's constructor sets a skip reason instead.
 */
using System.Runtime.InteropServices;
using Errata.Desktop.Audio;
using Errata.Engine.Diagnostics;

namespace Errata.Desktop.Tests.Audio;

/// The system sound library's complaints (a device it cannot find) go to the log, not to the console.
public sealed class AlsaMessagesTests
{
    [DllImport("libasound.so.2", EntryPoint = "snd_pcm_open")]
    private static extern int OpenPcm(out nint pcm, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int stream, int mode);

    public sealed class WithSoundLibraryFactAttribute : FactAttribute
    {
        public WithSoundLibraryFactAttribute()
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out _)) Skip = "the system sound library is not installed";
        }
    }

    [WithSoundLibraryFact]
    public void A_complaint_of_the_sound_library_becomes_a_log_line()
    {
        AlsaMessages.Redirect();
        using var log = Log.Capture();

        var result = OpenPcm(out _, "errata-no-such-device", 0, 0);

        Assert.True(result < 0);
        // Only the start and end are matched, and "%s" is literal: the line carries the format
        // text without its arguments filled in.
        Assert.Contains(log.Lines, line => line.StartsWith("[Info] sound library: ", StringComparison.Ordinal) && line.EndsWith(": Unknown PCM %s", StringComparison.Ordinal));
    }
}
