namespace Errata.Engine.Tweening;

/// Where a move tween's positions are: the world's, or the entity's parent's (its local position).
public enum MoveSpace { World, Local }
