using System.Diagnostics;

namespace Errata.Desktop.Fonts;

/// <see cref="IFontProbes"/> answered by this machine: its environment, files and fc-match.
/// fc-match takes tens of milliseconds a pattern, so the patterns given at construction are asked
/// at once, side by side and off the calling thread, while the game goes on starting; asking for
/// one of them later waits for its answer, any other pattern is asked then.
public sealed class SystemFontProbes : IFontProbes
{
    private static readonly TimeSpan FontconfigTimeout = TimeSpan.FromSeconds(10);

    private readonly Dictionary<string, Task<string?>> asked = [];

    public SystemFontProbes(params IEnumerable<string> patterns)
    {
        foreach (var pattern in patterns) asked.TryAdd(pattern, Task.Run(() => Ask(pattern)));
    }

    public string? GetEnvironmentVariable(string name) => Environment.GetEnvironmentVariable(name);

    public bool FileExists(string path) => File.Exists(path);

    public Stream OpenRead(string path) => File.OpenRead(path);

    public string? FontconfigMatch(string pattern) => asked.TryGetValue(pattern, out var answer) ? answer.Result : Ask(pattern);

    private static string? Ask(string pattern)
    {
        var program = FindOnPath("fc-match");
        if (program is null) return null;
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(pattern);
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}:%{index}");
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var answer = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(FontconfigTimeout))
            {
                process.Kill();
                return null;
            }
            var text = answer.Result.Trim();
            return process.ExitCode == 0 && text.Length > 0 ? text : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
