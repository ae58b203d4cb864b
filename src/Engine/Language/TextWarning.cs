namespace Errata.Engine.Language;

/// A warning of the translation check, at a place of a content file (line and column 0 when it
/// has none): "warning: flowcharts/Meadow.yaml:17:70: no "en" text for ...".
public sealed record TextWarning(string File, int Line, int Column, string Message)
{
    public override string ToString() =>
        Diagnostics.LogText.OneLine(Line > 0 ? $"warning: {File}:{Line}:{Column}: {Message}" : $"warning: {File}: {Message}");
}
