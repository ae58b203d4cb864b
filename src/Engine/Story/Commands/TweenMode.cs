namespace Errata.Engine.Story.Commands;

/// How a tween move uses its end point: move to it, move by it (added to where the entity is), or
/// move from it (the entity is put there first and moves back to where it was).
public enum TweenMode { To, By, From }
