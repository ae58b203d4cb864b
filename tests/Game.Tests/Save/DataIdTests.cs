using Errata.Engine.Content;
using Errata.Engine.Diagnostics;

namespace Errata.Game.Tests.Save;

/// A data id is set in content; the content check reports an entry that leaves it out or empty,
/// and the id then reads as "".
public sealed class DataIdTests : IDisposable
{
    private const string Missing = "templates/Chest.yaml:3:5: DataId needs an id: the key its entity's saved state is stored under";

    private readonly string root = Path.Combine(Path.GetTempPath(), "errata-tests", "dataid-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("    id: Chest1\n", "Chest1", null)]
    [InlineData("", "", Missing)]
    [InlineData("    id: \"\"\n", "", Missing)]
    public void TheContentCheckReportsADataIdWithoutAnId(string idLine, string id, string? problem)
    {
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        File.WriteAllText(Path.Combine(root, "templates", "Chest.yaml"), "name: Chest\ncomponents:\n  - type: DataId\n" + idLine);
        var library = new ContentLibrary(root, GameContentTypes.Registry());

        Assert.Equal(problem is null ? [] : [problem], library.CheckAll().Select(e => e.ToString()));
        using var log = Log.Capture();
        Assert.Equal(id, library.LoadTemplate("Chest")!.Root.Get<DataId>()!.id);
        Assert.Equal(problem is null ? [] : ["[Warning] " + problem], log.Lines);
    }
}
