namespace Errata.Engine.Story;

/// How an if compares its variable with its value. Every type takes Equal and NotEqual; int and
/// float take the four orderings too.
public enum CompareOperator { Equal, NotEqual, Less, LessOrEqual, Greater, GreaterOrEqual }
