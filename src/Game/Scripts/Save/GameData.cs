using Errata.Engine.Scenes;

namespace Errata.Game;

/// The save record: what the save file holds, member by member in this order (see
/// <see cref="SaveFileFormat"/> for the file). A new record has five empty collections and no saved
/// scene. The save factory owns the one live record; savables get it only for the length of a save
/// or load call and do not keep it.
public sealed class GameData
{
    /// A position per character, keyed by the character's data id (the hero's: its PlayerData's id).
    public SerializedUpdatableDictionary<string, SerializedVector3> characterPosDic = new();

    /// The data ids of the bug reporters that have been reported.
    public List<string> reportedBugs = [];

    /// Named floats; the hero's gravity scale is "GravityScale".
    public SerializedUpdatableDictionary<string, float> floatSaveData = new();

    public SerializedUpdatableDictionary<string, int> intSaveData = new();

    public SerializedUpdatableDictionary<string, bool> boolSaveData = new();

    /// The descriptor text of the scene the hero is in (see <see cref="GameScene_SO"/>), or null.
    public string? sceneToSave;

    /// Stores the descriptor text of <paramref name="gameScene_SO"/>; none clears the saved scene.
    public void SaveGameScene(GameScene_SO? gameScene_SO) => sceneToSave = gameScene_SO?.ToDescriptorText();

    /// A new descriptor overwritten from the saved scene text; never null. It has no scene when no
    /// scene was saved or the saved one is not among <paramref name="knownScenes"/> (the scene
    /// director's library knows them: <c>Library.KnownScenes</c>). Callers take that as "no saved scene".
    public GameScene_SO LoadGameScene(IReadOnlyList<SceneAsset> knownScenes)
    {
        var descriptor = new GameScene_SO();
        if (!string.IsNullOrEmpty(sceneToSave)) descriptor.ReadDescriptorText(sceneToSave, knownScenes);
        return descriptor;
    }
}
