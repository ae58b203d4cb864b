using Errata.Engine.Core;

namespace Errata.Game;

/// Marks an entity as a character of the story. It has no behaviour of its own.
public sealed class NPCController : Component;
