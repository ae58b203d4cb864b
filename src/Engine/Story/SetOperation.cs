namespace Errata.Engine.Story;

/// What a set-variable command does with its value: every type takes Set; int and float take the
/// four arithmetic operations (a division by zero leaves the variable as it is); vectors take Add
/// and Subtract; a string takes Add (appends); a bool takes Negate (which needs no value).
public enum SetOperation { Set, Add, Subtract, Multiply, Divide, Negate }
