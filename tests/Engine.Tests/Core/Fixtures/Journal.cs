using System.Collections;

namespace Errata.Engine.Tests.Core.Fixtures;

/// The hooks a test's components ran, as "label:Hook" lines in call order. Enumerable rather than
/// a list, so entity copies share the journal of their template instead of getting their own.
public sealed class Journal : IReadOnlyList<string>
{
    private readonly List<string> lines = [];

    public int Count => lines.Count;

    public string this[int index] => lines[index];

    public void Add(string line) => lines.Add(line);

    /// The lines written since the last call, then forgets them.
    public string[] Take()
    {
        var taken = lines.ToArray();
        lines.Clear();
        return taken;
    }

    /// The lines of one label, without the label.
    public string[] Of(string label) =>
        lines.Where(l => l.StartsWith(label + ":", StringComparison.Ordinal)).Select(l => l[(label.Length + 1)..]).ToArray();

    public IEnumerator<string> GetEnumerator() => lines.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
