using Errata.Engine.Content;
using Errata.Engine.Core;

namespace Errata.Engine.Tests.Content;

/// Checks over all scenes at once: they see every scene's entities as read, and report at the
/// first place that holds the text they name, or at the file's start.
public sealed class SceneCheckTests
{
    /// Reports every entity named like an entity of another scene, at its name.
    private sealed class UniqueNames : ISceneCheck
    {
        public void Check(SceneCheckContext scenes)
        {
            var seen = new Dictionary<string, string>();
            foreach (var scene in scenes.SceneNames)
                foreach (var entity in scenes.Roots(scene))
                    if (!seen.TryAdd(entity.Name, scene))
                        scenes.Problem($"scenes/{scene}.yaml", $"name: {entity.Name}", $"'{entity.Name}' is in scene '{seen[entity.Name]}' too");
            if (scenes.Roots("Missing").Count == 0) scenes.Problem("scenes/Missing.yaml", "anything", "no scene 'Missing'");
        }
    }

    [Fact]
    public void A_scene_check_sees_every_scene_and_reports_where_its_text_stands()
    {
        using var content = new ContentFolder()
            .Write("scenes/A.yaml", "entities:\n  - name: Door\n  - name: Lamp\n")
            .Write("scenes/B.yaml", "# the other room\nentities:\n  - name: Stool\n  - name: Lamp\n");
        var registry = ContentFolder.Registry();
        registry.AddSceneCheck(new UniqueNames());

        var problems = new ContentLibrary(content.Root, registry).CheckAll().Select(e => e.ToString());

        Assert.Equal(["scenes/B.yaml:4:5: 'Lamp' is in scene 'A' too", "scenes/Missing.yaml:1:1: no scene 'Missing'"], problems);
    }
}
