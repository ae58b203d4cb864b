using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;

namespace Errata.Game;

/// The feet sensor. Ground colliders (entity tag "Ground") staying in its trigger region choose the
/// footstep sound: the ground entity's own <see cref="GroundWalkingSFX"/>, or for the outline of a
/// <see cref="TileGrid"/> the grid's <see cref="GroundWalkingSFX"/> for the ground type of the tile
/// under the feet, else the default sound. The ground last reported is current; when it leaves the
/// default sound comes back. Any solid contact of its entity's colliders, whatever its tag, sets the
/// controller's feet-touching flag while it lasts, and the end of one contact clears it.
public class FeetTrigger : Component, ITriggerListener, IContactListener
{
    public const string GROUND_TAG = "Ground";

    public PlayWalkingSFX? playWalkingSFX;
    public Controller? controller;

    /// The ground collider the feet stand in now.
    public Collider? currentGround;

    /// The tile grid ground type under the feet when <see cref="currentGround"/> is a grid outline.
    public string? currentGroundType;

    public void OnTriggerStaying(Collider other)
    {
        if (!other.IsAlive() || other.Entity.Tag != GROUND_TAG) return;
        var grid = other.Entity.Parent?.Get<TileGrid>();
        var groundType = grid?.GroundTypeAt(FeetPoint());
        if (other == currentGround && groundType == currentGroundType) return;
        currentGround = other;
        currentGroundType = groundType;
        if (playWalkingSFX is null) return;
        var sound = other.Entity.Get<GroundWalkingSFX>() ?? SoundOfGround(grid, groundType);
        if (sound is not null) playWalkingSFX.SetAudioResource(sound.audioResource);
        else playWalkingSFX.ResetAudioResource();
    }

    public void OnTriggerExited(Collider other)
    {
        if (other != currentGround) return;
        currentGround = null;
        currentGroundType = null;
        playWalkingSFX?.ResetAudioResource();
    }

    public void OnContactStaying(Collider other)
    {
        if (controller is not null) controller.feetTouchingSouth = true;
    }

    public void OnContactExited(Collider other)
    {
        if (controller is not null) controller.feetTouchingSouth = false;
    }

    private Vector2 FeetPoint() => new(Transform.Position.X, Transform.Position.Y);

    private static GroundWalkingSFX? SoundOfGround(TileGrid? grid, string? groundType)
    {
        if (grid is null || string.IsNullOrEmpty(groundType)) return null;
        // Looked up at every landing: the grid's components are walked without making a list.
        var components = grid.Entity.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is GroundWalkingSFX { IsDestroyed: false } sound && sound.groundType == groundType) return sound;
        return null;
    }
}
