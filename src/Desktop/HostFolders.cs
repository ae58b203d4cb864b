namespace Errata.Desktop;

/// The user's folders for this game: data (saves, the log) and configuration (settings). The
/// command line can point either elsewhere. This is the one place that picks the defaults, the
/// XDG folders on Linux (XDG_DATA_HOME and XDG_CONFIG_HOME, else ~/.local/share and ~/.config).
public sealed record HostFolders(string Data, string Config)
{
    public const string FolderName = "errata";

    public static HostFolders Resolve(string? dataOption, string? configOption) => new(
        Path.GetFullPath(dataOption ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName)),
        Path.GetFullPath(configOption ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), FolderName)));
}
