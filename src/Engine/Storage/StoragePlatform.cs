namespace Errata.Engine.Storage;

/// Which convention decides where the game keeps its settings and data.
public enum StoragePlatform
{
    /// Linux and every other system that is neither Windows nor macOS: the XDG base directories.
    Linux,
    Windows,
    MacOS,
}
