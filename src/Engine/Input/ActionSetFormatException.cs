namespace Errata.Engine.Input;

/// An action asset's JSON text cannot be built; the message names the place and the problem.
public sealed class ActionSetFormatException(string message, Exception? inner = null) : Exception(message, inner);
