using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Engine.Physics;

/// One kind of tile of a <see cref="TileGrid"/>: the character that stands for it in the rows,
/// the tag its tiles and its collision outline carry ("Ground" for walkable ground), its picture,
/// the footstep ground type of its tiles, and whether it is solid (false: drawn only).
///
///     - { symbol: "#", tag: Ground, sprite: { art: tiles/stone }, ground: stone }
public sealed class TileKind
{
    public string symbol = "";
    public string tag = Tags.Untagged;
    public Sprite? sprite;
    public string ground = "";
    public bool solid = true;
}
