namespace Errata.Engine.Core;

/// Layers are numbered 0 to 31, and each world names them in its own physics settings, as each
/// content library does for the scenes it reads. Only the first layer has the same name everywhere.
public static class Layers
{
    /// "Default", in every world.
    public const int Default = 0;

    public const string DefaultName = "Default";
}
