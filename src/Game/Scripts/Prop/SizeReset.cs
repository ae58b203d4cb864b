using System.Numerics;
using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.Physics;

namespace Errata.Game;

/// A place that gives the hero back its own size, since nothing else shrinks a hero the growth skill
/// made bigger. While the hero's body (the collider on the entity named "MainPlayer") overlaps its
/// trigger collider at a scale other than <see cref="normalScale"/>, the hero's local scale is set to
/// <see cref="normalScale"/> on all three axes, <see cref="audioSource"/> plays and, the first time
/// in a visit, the story block <see cref="blockName"/> (when given) starts on the level's flowchart.
/// A hero of its own size passes unchanged and untold; copies of the hero are let be.
public sealed class SizeReset : Component, ITriggerListener
{
    public float normalScale = 1f;
    public string blockName = "";
    public SoundSource? audioSource;

    private bool toldStory;

    public void OnTriggerStaying(Collider other)
    {
        if (!PlayerController.IsHeroBody(other)) return;
        var hero = other.Entity.Transform;
        var normal = new Vector3(normalScale);
        if (hero.LocalScale == normal) return;
        hero.LocalScale = normal;
        if (audioSource.IsAlive()) audioSource.Play();
        StoryProgress.TellOnce(this, blockName, ref toldStory);
    }
}
