/*
 * Exercises the save record without starting a game: the ordered update of its maps, the JSON text
 * that SaveGameScene stores, and how LoadGameScene turns that text back into a descriptor. Loading
 * gets the list of known scenes passed in and accepts an id only if it is in there. Bad text does
 * not throw; it gives a descriptor with no scene and one warning.
 */
using Errata.Engine.Diagnostics;
using Errata.Engine.Scenes;

namespace Errata.Game.Tests.Save;

/// The save record's maps and its saved scene, read back among the shipped scenes only.
public sealed class GameDataTests
{
    /// <summary>
    /// Read once and shared by the tests, which also lets them check by reference that a loaded
    /// scene is the instance from this list.
    /// </summary>
    private static readonly IReadOnlyList<SceneAsset> KnownScenes = ShippedContent.NewLibrary().KnownScenes;
    private static readonly string MeadowId = SceneAsset.ForName("Meadow").Id;

    [Fact]
    public void Add_or_update_replaces_a_value_in_its_place_and_adds_new_keys_last()
    {
        var map = new SerializedUpdatableDictionary<string, float>();
        map.AddOrUpdate("a", 1);
        map.AddOrUpdate("b", 2);
        map.AddOrUpdate("a", 3);
        map.AddOrUpdate("c", 4);

        // Updating a after b was added keeps a first with its new value 3, so the order follows
        // the first insertion of each key.
        Assert.Equal([new("a", 3f), new("b", 2f), new KeyValuePair<string, float>("c", 4f)], map.ToList());
    }

    [Fact]
    public void A_new_record_has_empty_collections_and_no_scene()
    {
        var data = new GameData();

        Assert.Empty(data.characterPosDic);
        Assert.Empty(data.reportedBugs);
        Assert.Empty(data.floatSaveData);
        Assert.Empty(data.intSaveData);
        Assert.Empty(data.boolSaveData);
        Assert.Null(data.sceneToSave);
        // With nothing saved, loading still returns a descriptor, so callers test its sceneAsset
        // and not the result itself.
        Assert.Null(data.LoadGameScene(KnownScenes).sceneAsset);
    }

    /// <summary>
    /// Attribute arguments must be constants, so MEADOW marks the spot where the test puts the
    /// computed scene id. A descriptor without a scene is stored as JSON with an empty id, unlike a
    /// null descriptor, which clears the field.
    /// </summary>
    [Theory]
    [InlineData("Meadow", "{\"sceneAsset\":{\"m_AssetGUID\":\"MEADOW\",\"m_SubObjectName\":\"\",\"m_SubObjectType\":\"\"}}")]
    [InlineData(null, "{\"sceneAsset\":{\"m_AssetGUID\":\"\",\"m_SubObjectName\":\"\",\"m_SubObjectType\":\"\"}}")]
    public void Save_game_scene_stores_the_descriptor_as_compact_json(string? scene, string expected)
    {
        var data = new GameData();

        data.SaveGameScene(new GameScene_SO { sceneAsset = scene is null ? null : SceneAsset.ForName(scene) });

        Assert.Equal(expected.Replace("MEADOW", MeadowId), data.sceneToSave);
    }

    [Fact]
    public void Saving_no_descriptor_clears_the_saved_scene()
    {
        var data = new GameData();
        data.SaveGameScene(new GameScene_SO { sceneAsset = SceneAsset.ForName("Meadow") });

        data.SaveGameScene(null);

        Assert.Null(data.sceneToSave);
    }

    /// The saved text, the scene it gives back (null: none) and the log line, if any.
    [Theory]
    [InlineData(null, null, null)]
    [InlineData("", null, null)]
    [InlineData("{\"sceneAsset\":{\"m_AssetGUID\":\"MEADOW\",\"m_SubObjectName\":\"\",\"m_SubObjectType\":\"\"}}", "Meadow", null)]
    [InlineData("{\"sceneAsset\":{\"m_AssetGUID\":\"MEADOW\"}, \"extra\": 1}", "Meadow", null)]
    [InlineData("{\"sceneAsset\":{\"m_AssetGUID\":\"\"}}", null, null)]
    [InlineData("{\"sceneAsset\":{}}", null, null)]
    [InlineData("{}", null, null)]
    [InlineData("{\"sceneAsset\":{\"m_AssetGUID\":\"0123456789abcdef0123456789abcdef\"}}", null,
        "[Warning] Saved scene id '0123456789abcdef0123456789abcdef' is not a level scene; it is ignored")]
    [InlineData("{\"sceneAsset\":{\"m_AssetGUID\":\"Meadow\"}}", null,
        "[Warning] Saved scene id 'Meadow' is not a level scene; it is ignored")]
    [InlineData("{\"sceneAsset\":{\"m_AssetGUID\":\"../scenes/Meadow.yaml\"}}", null,
        "[Warning] Saved scene id '../scenes/Meadow.yaml' is not a level scene; it is ignored")]
    [InlineData("{\"sceneAsset\":", null,
        "[Warning] Saved scene descriptor is unreadable (not valid JSON at line 1); it is ignored")]
    [InlineData("[\"MEADOW\"]", null,
        "[Warning] Saved scene descriptor is unreadable (not a JSON object); it is ignored")]
    [InlineData("{\"sceneAsset\":\"MEADOW\"}", null,
        "[Warning] Saved scene descriptor is unreadable (the value of 'sceneAsset' is not an object); it is ignored")]
    [InlineData("{\"sceneAsset\":{\"m_AssetGUID\":7}}", null,
        "[Warning] Saved scene descriptor is unreadable (the value of 'sceneAsset.m_AssetGUID' is not a text); it is ignored")]
    public void LoadGameSceneTakesOnlyAKnownSceneById(string? saved, string? scene, string? line)
    {
        // Replace is case-sensitive: MEADOW becomes the real id, while the row with Meadow keeps
        // the plain name and shows that a name is not accepted as an id.
        var data = new GameData { sceneToSave = saved?.Replace("MEADOW", MeadowId) };
        using var log = Log.Capture();

        var descriptor = data.LoadGameScene(KnownScenes);

        // For a null name SingleOrDefault finds no match and gives null, so the same line also
        // checks that no scene came back.
        Assert.Same(KnownScenes.SingleOrDefault(s => s.Name == scene), descriptor.sceneAsset);
        Assert.Equal(line is null ? [] : [line], log.Lines);
    }

    /// <summary>
    /// A caller may change the descriptor it gets without touching that of a later load; the scene
    /// inside is equal in both.
    /// </summary>
    [Fact]
    public void Each_load_gives_a_new_descriptor()
    {
        var data = new GameData();
        data.SaveGameScene(new GameScene_SO { sceneAsset = SceneAsset.ForName("Meadow") });

        var first = data.LoadGameScene(KnownScenes);
        var second = data.LoadGameScene(KnownScenes);

        Assert.NotSame(first, second);
        Assert.Equal(first.sceneAsset, second.sceneAsset);
    }
}
