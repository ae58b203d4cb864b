namespace Errata.Desktop.Fonts;

/// Font bytes that cannot be read as a font (or as the font asked for).
public sealed class FontFormatException(string message) : Exception(message);
