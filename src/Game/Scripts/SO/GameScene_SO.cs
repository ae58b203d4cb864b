using System.Globalization;
using Errata.Engine.Assets;
using Errata.Engine.Content;
using Errata.Engine.Diagnostics;
using Errata.Engine.Scenes;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Errata.Game;

/// Names one loadable level scene; the asset's own name is the scene's display name.
///
/// Its descriptor text, as the save record keeps it, is compact JSON with the one stored member:
///   {"sceneAsset":{"m_AssetGUID":"&lt;scene id&gt;","m_SubObjectName":"","m_SubObjectType":""}}
/// (an empty id when there is no scene). Reading it back looks the id up among the known scenes
/// only; the text never names a file. An unknown id or unreadable text logs one warning and leaves
/// the descriptor without a scene.
public class GameScene_SO : DataAsset, ICheckedContent
{
    private const string SceneAssetMember = nameof(sceneAsset);
    private const string IdMember = "m_AssetGUID";
    private const string SubObjectNameMember = "m_SubObjectName";
    private const string SubObjectTypeMember = "m_SubObjectType";

    public SceneAsset? sceneAsset;

    /// A level asset names its scene: one without would load nothing at a door or from the save.
    void ICheckedContent.CheckContent(IContentCheck check)
    {
        if (sceneAsset is null) check.Problem("GameScene_SO needs sceneAsset: { scene: NAME }, the level scene it names");
    }

    public string ToDescriptorText()
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            writer.WriteStartObject();
            writer.WritePropertyName(SceneAssetMember);
            writer.WriteStartObject();
            writer.WritePropertyName(IdMember);
            writer.WriteValue(sceneAsset?.Id ?? "");
            writer.WritePropertyName(SubObjectNameMember);
            writer.WriteValue("");
            writer.WritePropertyName(SubObjectTypeMember);
            writer.WriteValue("");
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return text.ToString();
    }

    /// Overwrites the stored members that <paramref name="text"/> holds; members it lacks keep
    /// their values. A scene is taken only from <paramref name="knownScenes"/>, by id; what cannot
    /// be used (unreadable text, an unknown id) is logged and ignored.
    public void ReadDescriptorText(string text, IReadOnlyList<SceneAsset> knownScenes)
    {
        var problem = ReadScene(SaveJson.Parse(text, out var parseProblem), parseProblem, out var found);
        if (problem is not null)
        {
            Log.Warning($"Saved scene descriptor is unreadable ({problem}); it is ignored");
            return;
        }
        if (found is not { } id) return;
        if (id.Length == 0)
        {
            sceneAsset = null;
            return;
        }
        foreach (var scene in knownScenes)
            if (scene.Id == id)
            {
                sceneAsset = scene;
                return;
            }
        Log.Warning($"Saved scene id '{id}' is not a level scene; it is ignored");
    }

    /// The scene id the descriptor holds (null when it holds none), or what is wrong with it.
    private static string? ReadScene(JToken? root, string? parseProblem, out string? id)
    {
        id = null;
        if (root is null) return parseProblem;
        if (root is not JObject descriptor) return "not a JSON object";
        if (descriptor[SceneAssetMember] is not { } reference) return null;
        if (reference is not JObject members) return $"the value of '{SceneAssetMember}' is not an object";
        if (members[IdMember] is not { } idToken) return null;
        if (idToken.Type != JTokenType.String) return $"the value of '{SceneAssetMember}.{IdMember}' is not a text";
        id = idToken.Value<string>();
        return null;
    }
}
