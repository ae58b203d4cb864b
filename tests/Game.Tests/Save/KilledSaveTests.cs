using System.Diagnostics;
using System.Reflection;

namespace Errata.Game.Tests.Save;

/// A child process (tests/SaveWriterProbe) saves through the save factory in a loop and is killed
/// at a different moment each round; the save file it leaves must always be one whole record, at
/// least as new as the last save the child reported done. Each round's child starts by reading what
/// the killed one left, as the game does at start, so a broken file would also be set aside there.
public sealed class KilledSaveTests : IDisposable
{
    private const int Rounds = 30;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "errata-tests", "killed-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// The probe's record for save number <paramref name="save"/>, by the same rule as ProbeSavable.
    private static List<string> BugsOf(int save) =>
        Enumerable.Range(0, 3000 + save % 7 * 500).Select(i => $"bug-{save}-{i}").ToList();

    [Fact]
    public void Killing_the_writer_during_saves_always_leaves_the_old_or_the_new_record_whole()
    {
        var random = new Random(20250304);
        var saveFolder = Path.Combine(folder, "SaveData");
        var file = Path.Combine(saveFolder, "data.sav");
        for (var round = 0; round < Rounds; round++)
        {
            var reported = RunAndKillAfter(random.Next(1, 12));

            var problem = SaveFileFormat.Read(File.ReadAllBytes(file), out var record);
            Assert.True(problem is null, $"round {round}: the save file is broken ({problem})");
            var save = record!.intSaveData["save"];
            Assert.True(save >= reported, $"round {round}: the file holds save {save}, older than the reported save {reported}");
            Assert.Equal(BugsOf(save), record.reportedBugs);
        }
        Assert.Empty(Directory.GetFiles(saveFolder, "data.sav.corrupt-*"));
    }

    /// Starts the probe, waits until it reports save <paramref name="saves"/> done, kills it while it
    /// goes on saving, and returns that number.
    private int RunAndKillAfter(int saves)
    {
        var probe = typeof(KilledSaveTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "SaveWriterProbe").Value!;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(folder);
        using var child = Process.Start(start)!;
        // Not a timing assertion: a probe that never reports ends after two minutes, so the test
        // fails instead of hanging.
        using var guard = new Timer(_ => child.Kill(entireProcessTree: true), null, TimeSpan.FromMinutes(2), Timeout.InfiniteTimeSpan);
        try
        {
            for (string? line; (line = child.StandardOutput.ReadLine()) != $"saved {saves}";)
                if (line is null) Assert.Fail($"the probe ended before save {saves}: {child.StandardError.ReadToEnd()}");
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        return saves;
    }
}
