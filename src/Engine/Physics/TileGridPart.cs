using Errata.Engine.Core;

namespace Errata.Engine.Physics;

/// Marks an entity a <see cref="TileGrid"/> made (a tile or an outline), so that a copy of a live
/// grid replaces the copied parts instead of adding a second set.
internal sealed class TileGridPart : Component;
