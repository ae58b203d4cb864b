using System.ComponentModel;
using System.Diagnostics;
using Errata.Engine.Diagnostics;
using Errata.Engine.Storage;

namespace Errata.Desktop;

/// Honours the game's <see cref="Errata.Engine.Core.RelaunchRequest"/> on the desktop: saves the
/// settings store, then starts the game's own program (<see cref="Environment.ProcessPath"/>; run
/// through the dotnet host, that host with the game's assembly first) with the arguments this run was
/// given, in the same working folder. True once the new process has started; false, with an error
/// line, when it could not be started, and this run goes on.
public sealed class ProgramRelauncher(SettingsStore? settings, IReadOnlyList<string> arguments, Action<ProcessStartInfo>? start = null)
{
    private readonly Action<ProcessStartInfo> start = start ?? (info => Process.Start(info)?.Dispose());

    public bool Relaunch()
    {
        settings?.Flush();
        try
        {
            var info = StartInfo(Environment.ProcessPath, Environment.GetCommandLineArgs()[0], arguments);
            start(info);
            Log.Info($"started the game again: {info.FileName} {string.Join(' ', info.ArgumentList)}".TrimEnd());
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            Log.Error($"cannot start the game again ({e.Message}); this run goes on");
            return false;
        }
    }

    /// The program to start: <paramref name="processPath"/> with <paramref name="arguments"/>; when
    /// that is the dotnet host (the game run as "dotnet errata.dll"), the game's assembly
    /// <paramref name="entryAssembly"/> goes first.
    public static ProcessStartInfo StartInfo(string? processPath, string entryAssembly, IReadOnlyList<string> arguments)
    {
        if (string.IsNullOrEmpty(processPath)) throw new InvalidOperationException("the path of the running program is not known");
        var info = new ProcessStartInfo(processPath) { UseShellExecute = false, WorkingDirectory = Environment.CurrentDirectory };
        if (Path.GetFileNameWithoutExtension(processPath).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) info.ArgumentList.Add(entryAssembly);
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        return info;
    }
}
