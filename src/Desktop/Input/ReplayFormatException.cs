namespace Errata.Desktop.Input;

/// A replay file cannot be read; the message starts with "file:line: ".
public sealed class ReplayFormatException(string message) : Exception(message);
