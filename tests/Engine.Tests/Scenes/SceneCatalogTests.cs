/*
 * Checks, against a temporary content folder, which files the library lists as scenes and which
 * strings FindScene accepts for them.
 */
using Errata.Engine.Scenes;
using Errata.Engine.Tests.Content;

namespace Errata.Engine.Tests.Scenes;

/// Known scenes: one per scene file, with an id that stays the same as long as the file's path does.
public class SceneCatalogTests
{
    [Fact]
    public void Each_scene_file_is_a_known_scene_with_an_id_derived_from_its_path()
    {
        using var content = new ContentFolder()
            .Write("scenes/Meadow.yaml", "entities: []\n")
            .Write("scenes/levels/Cavern.yaml", "entities: []\n")
            .Write("scenes/notes.txt", "not a scene\n");

        var scenes = content.Library().KnownScenes;

        // Sorting by the name test puts Meadow first, since true sorts above false, so the result
        // doesn't depend on the order in which files are listed.
        Assert.Equal(
            [("b777d1d57cf740fc7ddc98392c1cd254", "Meadow"), ("8d82b17ad11885e7c64902c9249e0be3", "levels/Cavern")],
            scenes.Select(s => (s.Id, s.Name)).OrderByDescending(s => s.Name == "Meadow"));
    }

    /// <summary>
    /// A name is the path below scenes without its extension. Ids match by exact case, and a miss,
    /// including the empty string, gives null.
    /// </summary>
    [Theory]
    [InlineData("b777d1d57cf740fc7ddc98392c1cd254", "Meadow")]
    [InlineData("Meadow", "Meadow")]
    [InlineData("scenes/Meadow", null)]
    [InlineData("../content/scenes/Meadow", null)]
    [InlineData("Meadow.yaml", null)]
    [InlineData("B777D1D57CF740FC7DDC98392C1CD254", null)]
    [InlineData("", null)]
    public void A_scene_is_found_by_id_or_name_among_known_scenes_only(string idOrName, string? found)
    {
        using var content = new ContentFolder().Write("scenes/Meadow.yaml", "entities: []\n");

        Assert.Equal(found, content.Library().FindScene(idOrName)?.Name);
    }
}
