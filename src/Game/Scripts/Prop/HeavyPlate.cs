using Errata.Engine.Core;
using Errata.Engine.Physics;

namespace Errata.Game;

/// A plate in the floor that gives way only under a heavy body. The first time a body in its
/// trigger region weighs at least <see cref="weightNeeded"/>, it starts the story block
/// <see cref="blockName"/> of the level's flowchart and marks it run (<see cref="StoryProgress"/>),
/// so it starts nothing again, on this visit or any later one. A body's weight
/// (<see cref="WeightOf"/>) is its mass times its gravity scale, for a dynamic body only: a body
/// floating free of gravity weighs nothing, and bodies are weighed one by one, never added up, so
/// a crowd of light bodies does not press it. Without the flowchart or the block it stays armed
/// and silent, as a <see cref="BlockTrigger"/> does.
public sealed class HeavyPlate : Component, ITriggerListener
{
    public string blockName = "";
    public float weightNeeded = 20f;

    internal string blockKey = "";

    /// True once the block has run, in this visit or (by its marker) an earlier one.
    public bool pressed;

    public static float WeightOf(PhysicsBody body) => body.Kind == BodyKind.Dynamic ? body.Mass * body.GravityScale : 0f;

    protected override void OnFirstFrame()
    {
        blockKey = StoryProgress.Key(this, blockName);
        pressed = StoryProgress.IsMarked(World!, blockKey);
    }

    public void OnTriggerStaying(Collider other)
    {
        if (pressed || !other.IsAlive() || other.Body is not { } body || WeightOf(body) < weightNeeded) return;
        if (StoryProgress.FindFlowchart(this) is not { } flowchart || !flowchart.HasBlock(blockName)) return;
        pressed = true;
        flowchart.ExecuteBlock(blockName);
        StoryProgress.Mark(World!, blockKey);
    }
}
