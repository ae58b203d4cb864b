using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.Physics;

namespace Errata.Game;

/// A room that shuts behind the hero. Its trigger collider outlines the room's inside; once the
/// hero's body (the collider on the entity named "MainPlayer") lies wholly within it, the chamber
/// shuts: <see cref="hatch"/> (a solid lid over the way in) is activated, <see cref="audioSource"/>
/// plays and, the first time in a visit, the story block <see cref="blockName"/> (when given) starts
/// on the level's flowchart. Walls and hatch leave no way out but being moved out; once the hero's
/// body has left the room (a teleport), the hatch is deactivated again, so the room can be entered
/// anew. Copies of the hero neither shut nor open it.
public sealed class SealedChamber : Component, ITriggerListener
{
    public Entity? hatch;
    public string blockName = "";
    public SoundSource? audioSource;

    private bool toldStory;

    /// Whether the hatch is shut behind the hero.
    public bool IsShut { get; private set; }

    protected override void OnFirstFrame()
    {
        if (hatch.IsAlive()) hatch.SetActive(false);
    }

    public void OnTriggerStaying(Collider other)
    {
        if (IsShut || !PlayerController.IsHeroBody(other) || !WhollyInside(other)) return;
        IsShut = true;
        if (hatch.IsAlive()) hatch.SetActive(true);
        if (audioSource.IsAlive()) audioSource.Play();
        StoryProgress.TellOnce(this, blockName, ref toldStory);
    }

    public void OnTriggerExited(Collider other)
    {
        if (!IsShut || !PlayerController.IsHeroBody(other)) return;
        IsShut = false;
        if (hatch.IsAlive()) hatch.SetActive(false);
    }

    private bool WhollyInside(Collider body)
    {
        if (Entity.Get<Collider>() is not { } room || !room.TryGetBounds(out var min, out var max)) return false;
        if (!body.TryGetBounds(out var bodyMin, out var bodyMax)) return false;
        return bodyMin.X >= min.X && bodyMin.Y >= min.Y && bodyMax.X <= max.X && bodyMax.Y <= max.Y;
    }
}
