using Errata.Engine.Core;

namespace Errata.Engine.Content;

/// A check over all scenes at once, for what no single entry can show: a name that must match an
/// entry of another scene or file, an id that must be unique across scenes, a scene the game
/// needs. The content check runs each one added to the registry (<see cref="ComponentRegistry.AddSceneCheck"/>)
/// after it has read every file, and reports what it finds like any content problem. It never runs
/// while the game plays.
public interface ISceneCheck
{
    void Check(SceneCheckContext scenes);
}

/// What a scene check is given: every scene's detached root trees (every field and reference set,
/// no hook run), and a way to report a problem in a file at the first line that holds a text.
public sealed class SceneCheckContext
{
    private readonly Dictionary<string, List<Entity>> roots;
    private readonly Action<ContentError> report;

    internal SceneCheckContext(ContentLibrary library, Dictionary<string, List<Entity>> roots, Action<ContentError> report)
    {
        Library = library;
        this.roots = roots;
        this.report = report;
    }

    public ContentLibrary Library { get; }

    /// The name of every scene file, ordered by name.
    public IReadOnlyList<string> SceneNames => Library.SceneNames;

    /// The root entities of the scene file <paramref name="scene"/>; none for a scene that is not there.
    public IReadOnlyList<Entity> Roots(string scene) => roots.TryGetValue(scene, out var found) ? found : [];

    /// Reports <paramref name="message"/> in <paramref name="file"/> (relative to the content root) at
    /// the first place that holds <paramref name="near"/>, or at its start when none does.
    public void Problem(string file, string near, string message)
    {
        var (line, column) = (1, 1);
        var full = Path.Combine(Library.ContentRoot, file);
        if (near.Length > 0 && File.Exists(full))
        {
            var lines = RegularFile.ReadAllText(full).Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                var at = lines[i].IndexOf(near, StringComparison.Ordinal);
                if (at < 0) continue;
                (line, column) = (i + 1, at + 1);
                break;
            }
        }
        report(new ContentError(file, line, column, message));
    }
}
