using Errata.Engine.Audio;
using Errata.Engine.Core;

namespace Errata.Game;

/// Marks a ground entity with its own footstep sound. On a <see cref="Errata.Engine.Physics.TileGrid"/>'s
/// entity, <see cref="groundType"/> names the tiles' ground type the sound belongs to (one component
/// per type); on a ground entity with its own collider it stays empty.
public class GroundWalkingSFX : Component
{
    public AudioClip? audioResource;
    public string groundType = "";
}
