namespace Errata.Desktop.Fonts;

/// A font ready for the text renderer: standalone font bytes (one font, even when it came out of a
/// collection) and where they came from ("path" or "path:index"), for the log.
public sealed record FontFace(string Source, byte[] Data)
{
    public override string ToString() => Source;
}
