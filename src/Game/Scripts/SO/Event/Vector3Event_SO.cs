using System.Numerics;

namespace Errata.Game;

/// An event channel carrying a position (the teleport target).
public class Vector3Event_SO : Event_SO<Vector3>;
