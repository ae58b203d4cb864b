using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;

namespace Errata.Game;

/// A character that runs one story block per interaction, in numbered order, with its progress in
/// the settings store. Block 1 is named <see cref="blockName"/>, block k (k ≥ 2) is blockName
/// followed by k ("Villager", "Villager2", ...); an interaction runs block
/// <see cref="executedBlockCount"/> + 1.
///
/// First frame: takes the flowchart of the entity named "Flowchart", makes <see cref="npcKey"/>
/// (scene name + "." + blockName) and restores <see cref="executedBlockCount"/> from the settings
/// store when the key is there. A key that holds no number counts as 0, with a warning; a world
/// without a settings store (no storage folders) counts from 0 and keeps nothing, with a warning.
///
/// <see cref="Interact"/>: nothing once a final block that does not repeat has run in this scene
/// visit. A block that does not exist logs a warning and changes nothing. Otherwise the block runs;
/// then, when the count has reached <see cref="totalBlockCount"/> and <see cref="loopAtLastBlock"/>
/// is off, the character stops answering until the scene is loaded again; else, below the total,
/// the count goes up by one and is stored (and flushed) under the key. So interactions 1 to T run
/// blocks 1 to T and every later one runs block T + 1, at every interaction or once per visit.
public class InteractToExecuteBlock : Component, IInteractable
{
    public const string FLOWCHART_ENTITY_NAME = "Flowchart";

    public string blockName = "";
    public int totalBlockCount = 1;
    public int executedBlockCount;
    public bool loopAtLastBlock = true;

    internal string npcKey = "";
    internal Flowchart? flowchart;
    internal bool canInteract = true;

    protected override void OnFirstFrame()
    {
        flowchart = World!.FindEntity(FLOWCHART_ENTITY_NAME)?.Get<Flowchart>();
        if (flowchart is null) Log.Warning(Describe($"no entity \"{FLOWCHART_ENTITY_NAME}\" with a flowchart; the character stays silent"));
        npcKey = StoryProgress.Key(this, blockName);
        if (StoryProgress.SettingsOf(World) is not { } settings)
        {
            Log.Warning(Describe($"no settings store; \"{npcKey}\" counts from 0 and is not kept"));
            return;
        }
        if (!settings.HasKey(npcKey)) return;
        if (settings.TryGetInt(npcKey, out var stored)) executedBlockCount = stored;
        else
        {
            executedBlockCount = 0;
            Log.Warning(Describe($"\"{npcKey}\" holds \"{settings.GetString(npcKey)}\", not a number; it counts as 0"));
        }
    }

    public void Interact()
    {
        if (!canInteract) return;
        var name = executedBlockCount == 0 ? blockName : blockName + (executedBlockCount + 1);
        if (flowchart is null || !flowchart.HasBlock(name))
        {
            if (flowchart is not null) Log.Warning(Describe($"flowchart '{flowchart.Entity.Name}' has no block '{name}'; nothing happens"));
            return;
        }
        flowchart.ExecuteBlock(name);
        if (executedBlockCount == totalBlockCount && !loopAtLastBlock) canInteract = false;
        else if (executedBlockCount < totalBlockCount)
        {
            executedBlockCount++;
            if (StoryProgress.SettingsOf(World!) is { } settings)
            {
                settings.SetInt(npcKey, executedBlockCount);
                settings.Flush();
            }
        }
    }
}
