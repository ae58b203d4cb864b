using System.Reflection;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Story;

namespace Errata.Game;

/// What the content check finds across the game's scenes, which no single entry shows:
/// - content with a scene loader has the boot scene, and the persistent scene its boot step names
///   holds entities;
/// - every block a component names in its <c>blockName</c> (a block trigger, a character, ...) is a
///   block of the flowchart it runs (its scene's "Flowchart", else the persistent scene's), a
///   character's numbered blocks up to its totalBlockCount included;
/// - a HideIfEvent key is a story progress marker one of those components stores ("SCENE.BLOCK");
/// - a skill a flowchart's GetSkill gives is in the skill manager's inventory;
/// - no data id is used by two entities, in one scene or across scenes (their saves would mix).
/// Each problem names the file and the first place that sets the name in question ("blockName: X").
internal sealed class SceneContentCheck : ISceneCheck
{
    public void Check(SceneCheckContext scenes)
    {
        var boot = scenes.Roots(GameWorld.BootScene).SelectMany(e => e.SelfAndDescendants()).Select(e => e.Get<InitialLoad>()).FirstOrDefault(c => c is not null);
        var hasLoader = scenes.SceneNames.Any(scene => scenes.Roots(scene).SelectMany(e => e.SelfAndDescendants()).Any(e => e.Get<SceneLoader>() is not null));
        if (hasLoader && !scenes.SceneNames.Contains(GameWorld.BootScene))
            scenes.Problem($"scenes/{GameWorld.BootScene}.yaml", "", $"the game starts in scene '{GameWorld.BootScene}', and there is no scenes/{GameWorld.BootScene}.yaml");
        var persistent = boot?.persistentScene?.Name;
        if (persistent is not null && scenes.SceneNames.Contains(persistent) && scenes.Roots(persistent).Count == 0)
            scenes.Problem($"scenes/{persistent}.yaml", "", $"the persistent scene '{persistent}' has no entities: the hero, the managers and the scene loader live there");

        var persistentBlocks = persistent is null ? [] : BlocksOf(scenes.Roots(persistent));
        var markers = new HashSet<string>(StringComparer.Ordinal);
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var scene in scenes.SceneNames)
        {
            var file = $"scenes/{scene}.yaml";
            var entities = scenes.Roots(scene).SelectMany(e => e.SelfAndDescendants()).ToList();
            var blocks = BlocksOf(scenes.Roots(scene));
            if (blocks.Count == 0) blocks = persistentBlocks;
            foreach (var (runner, blockName) in entities.SelectMany(e => e.Components).Select(c => (c, BlockNameOf(c))).Where(p => p.Item2 is not null))
            {
                markers.Add($"{scene}.{blockName}");
                if (runner is not InteractToExecuteBlock && !blocks.Contains(blockName!))
                    scenes.Problem(file, $"blockName: {blockName}", $"{runner.GetType().Name} on '{runner.Entity.Name}': no flowchart block '{blockName}' in this scene's flowchart");
            }
            foreach (var character in entities.Select(e => e.Get<InteractToExecuteBlock>()).OfType<InteractToExecuteBlock>())
            {
                for (var k = 1; k <= character.totalBlockCount; k++)
                {
                    var name = k == 1 ? character.blockName : character.blockName + k;
                    if (blocks.Contains(name)) continue;
                    scenes.Problem(file, $"blockName: {character.blockName}", k == 1
                        ? $"InteractToExecuteBlock on '{character.Entity.Name}': no flowchart block '{name}' in this scene's flowchart"
                        : $"InteractToExecuteBlock on '{character.Entity.Name}': totalBlockCount is {character.totalBlockCount}, but there is no block '{name}'");
                    break;
                }
            }
            foreach (var id in entities.SelectMany(e => e.Components.OfType<DataId>()).Select(d => d.id).Where(id => !string.IsNullOrEmpty(id)))
            {
                if (ids.TryAdd(id!, scene)) continue;
                scenes.Problem(file, $"id: {id}", $"data id '{id}' is used again (first in scene '{ids[id!]}'): the two would share their saved state");
            }
        }
        var skills = scenes.SceneNames.SelectMany(scene => scenes.Roots(scene)).SelectMany(e => e.SelfAndDescendants())
            .Select(e => e.Get<SkillActionManager>()).OfType<SkillActionManager>()
            .SelectMany(manager => manager.SkillInventory).OfType<EntityTemplate>().Select(template => template.Root.Name)
            .ToHashSet(StringComparer.Ordinal);
        if (skills.Count > 0)
            foreach (var story in StoriesOf(scenes))
                foreach (var give in story.Blocks.SelectMany(b => b.Commands).OfType<GetSkill>().Where(give => !skills.Contains(give.skillName)))
                    scenes.Problem(story.Path, $"skillName: {give.skillName}",
                        $"GetSkill: no skill '{give.skillName}' in the skill manager's inventory (it has {string.Join(", ", skills.Order(StringComparer.Ordinal))})");
        foreach (var scene in scenes.SceneNames)
            foreach (var hide in scenes.Roots(scene).SelectMany(e => e.SelfAndDescendants()).Select(e => e.Get<HideIfEvent>()).OfType<HideIfEvent>())
                if (!markers.Contains(hide.eventKey))
                    scenes.Problem($"scenes/{scene}.yaml", $"eventKey: {hide.eventKey}",
                        $"HideIfEvent on '{hide.Entity.Name}': eventKey '{hide.eventKey}' is no story marker that a component of the scenes stores (SCENE.BLOCK)");
    }

    /// The block a component runs and marks as story progress under "SCENE.BLOCK" (block
    /// triggers, characters, and every other component with a text field <c>blockName</c>), or null.
    private static string? BlockNameOf(Component component) =>
        component.GetType().GetField("blockName", BindingFlags.Instance | BindingFlags.Public)?.GetValue(component) as string;

    /// Every flowchart file a scene's flowchart runs, once each.
    private static IEnumerable<FlowchartFile> StoriesOf(SceneCheckContext scenes) =>
        scenes.SceneNames.SelectMany(scene => scenes.Roots(scene)).SelectMany(e => e.SelfAndDescendants())
            .Select(e => e.Get<Flowchart>()?.Story).OfType<FlowchartFile>()
            .DistinctBy(story => story.Path);

    /// The names of the blocks of the flowchart on the root named "Flowchart", if any.
    private static HashSet<string> BlocksOf(IReadOnlyList<Entity> roots)
    {
        var flowchart = roots.SelectMany(e => e.SelfAndDescendants()).FirstOrDefault(e => e.Name == StoryProgress.FlowchartName)?.Get<Flowchart>();
        var blocks = flowchart is null ? [] : flowchart.Blocks.Concat(flowchart.Story?.Blocks ?? []);
        return blocks.Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
    }
}
