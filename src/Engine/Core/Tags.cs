namespace Errata.Engine.Core;

/// Tag names the engine itself knows; content may use any other text.
public static class Tags
{
    public const string Untagged = "Untagged";
}
