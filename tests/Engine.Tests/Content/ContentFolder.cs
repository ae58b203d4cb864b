/*
 * Gives a test its own content root on disk. The constructor makes a uniquely named folder and
 * writes the given files, Write adds or overwrites one and returns the same object for chaining,
 * and Library opens a new ContentLibrary over the folder with the engine's registry plus the test
 * types. Dispose deletes the folder, so tests hold it in a using.
 */
using Errata.Engine.Content;

namespace Errata.Engine.Tests.Content;

/// A content root in a fresh temporary folder, deleted afterwards.
public sealed class ContentFolder : IDisposable
{
    public ContentFolder(IEnumerable<KeyValuePair<string, string>>? files = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "errata-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var (path, text) in files ?? []) Write(path, text);
    }

    public string Root { get; }

    public ContentFolder Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        // A path such as scenes/A.yaml names a folder that may not exist yet, and WriteAllText
        // throws when it is missing.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public ContentLibrary Library() => new(Root, Registry());

    /// The test types, registered one by one as a host does.
    public static ComponentRegistry Registry()
    {
        var registry = EngineContent.Registry();
        foreach (var type in new[]
                 {
                     typeof(Mover), typeof(Marker), typeof(Probe), typeof(EarlyProbe), typeof(LoadOnCreate),
                     typeof(LoadOnFirstFrame), typeof(KeepAcross), typeof(HookRecorder),
                     typeof(Channel), typeof(OtherChannel), typeof(Journal),
                     typeof(Signal), typeof(LoudSignal), typeof(Listener), typeof(Keyed),
                 })
            registry.Register(type);
        return registry;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
