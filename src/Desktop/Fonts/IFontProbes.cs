namespace Errata.Desktop.Fonts;

/// What the font finder asks of the system, so tests can answer with made-up fonts.
public interface IFontProbes
{
    string? GetEnvironmentVariable(string name);

    /// fontconfig's best font for a pattern as "file:index", or null when fc-match is not
    /// installed or gives no answer.
    string? FontconfigMatch(string pattern);

    bool FileExists(string path);

    /// The file for reading, seekable.
    Stream OpenRead(string path);
}
