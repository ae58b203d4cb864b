/*
 * Writes a small content folder with one template and one scene, then compares two reports on it:
 * the problems CheckAll finds and the warnings logged while the scene loads. Both must name the
 * same place in the file, and the loaded component must still carry the expected id. Each case
 * gets its own folder under the temp path, deleted by Dispose.
 */
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Scenes;

namespace Errata.Game.Tests.Save;

/// A data id is set in content; the content check reports an entity that leaves it out or empty,
/// and the id then reads as "". A template may leave it to its copies: each copy is checked.
public sealed class DataIdTests : IDisposable
{
    private const string Missing = "DataId needs an id: the key its entity's saved state is stored under";

    private readonly string root = Path.Combine(Path.GetTempPath(), "errata-tests", "dataid-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("  - name: Chest\n    components:\n      - { type: DataId, id: Chest1 }\n", "Chest1", null)]
    [InlineData("  - name: Chest\n    components:\n      - type: DataId\n", "", "scenes/Room.yaml:4:9")]
    [InlineData("  - name: Chest\n    components:\n      - { type: DataId, id: \"\" }\n", "", "scenes/Room.yaml:4:9")]
    [InlineData("  - template: Chest\n    DataId: { id: Chest1 }\n", "Chest1", null)]
    [InlineData("  - template: Chest\n", "", "scenes/Room.yaml:2:15")]
    [InlineData("  - template: Chest\n    DataId: { id: \"\" }\n", "", "scenes/Room.yaml:3:13")]
    public void The_content_check_reports_an_entity_whose_DataId_has_no_id_and_a_template_may_leave_it_to_its_copies(string entry, string id, string? problemAt)
    {
        Write("templates/Chest.yaml", "name: Chest\ncomponents:\n  - type: DataId\n");
        Write("scenes/Room.yaml", "entities:\n" + entry);
        var library = new ContentLibrary(root, GameContentTypes.Registry());
        string[] problems = problemAt is null ? [] : [$"{problemAt}: {Missing}"];

        Assert.Equal(problems, library.CheckAll().Select(e => e.ToString()));
        // Capture starts after CheckAll, so the lines compared below come from loading alone.
        using var log = Log.Capture();
        var scene = library.LoadScene(new World(), "Room")!;
        Assert.Equal(id, scene.Roots.Single().Get<DataId>()!.id);
        Assert.Equal(problems.Select(p => "[Warning] " + p), log.Lines);
    }

    private void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, path))!);
        File.WriteAllText(Path.Combine(root, path), text);
    }
}
