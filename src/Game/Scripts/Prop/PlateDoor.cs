using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// A door sealed by pressure plates: it opens once every one of its <see cref="plates"/> is down
/// in the same frame (held one after the other, they open nothing) and then stays open for the rest
/// of the visit; nothing about it is saved, so a level loaded again has it shut. Opening deactivates
/// <see cref="door"/> (the solid door), plays <see cref="audioSource"/> and starts the story block
/// <see cref="blockName"/>, when given, on the level's flowchart (<see cref="StoryProgress.FindFlowchart"/>).
public sealed class PlateDoor : Component
{
    public List<PressurePlate> plates = [];
    public Entity? door;
    public string blockName = "";
    public SoundSource? audioSource;

    /// Whether the door has opened in this visit.
    public bool IsOpen { get; private set; }

    protected override void OnCreated()
    {
        if (plates.Count == 0) Log.Warning(Describe("no plates; the door never opens"));
        if (door is null) Log.Warning(Describe("no door to open"));
    }

    protected override void EveryFrame()
    {
        if (IsOpen || plates.Count == 0) return;
        foreach (var plate in plates)
            if (!plate.IsAlive() || !plate.IsDown) return;
        Open();
    }

    private void Open()
    {
        IsOpen = true;
        if (door.IsAlive()) door.SetActive(false);
        if (audioSource.IsAlive()) audioSource.Play();
        if (blockName.Length > 0) StoryProgress.FindFlowchart(this)?.ExecuteBlock(blockName);
    }
}
