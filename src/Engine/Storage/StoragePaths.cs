namespace Errata.Engine.Storage;

/// The user's folders for one application (the game): <see cref="ConfigFolder"/> holds the settings
/// store, <see cref="DataFolder"/> the save file. Either one given explicitly (the command line's
/// --config-dir and --data-dir, tests) wins; otherwise, for the application name "app":
///   Linux   $XDG_CONFIG_HOME/app, else ~/.config/app;
///           $XDG_DATA_HOME/app, else ~/.local/share/app
///           (a variable that is empty or not an absolute path is ignored, as the XDG rules say)
///   Windows both in the local application-data folder (%LOCALAPPDATA%\app): settings and saved
///           data describe one play-through, so neither roams to another machine without the other
///   macOS   both in ~/Library/Application Support/app
/// A folder given explicitly is made absolute against the working folder. Nothing is created here;
/// the writers create the folders they write into.
public sealed record StoragePaths(string ConfigFolder, string DataFolder)
{
    /// The folders of <paramref name="applicationName"/> for the user running the program.
    public static StoragePaths ForCurrentUser(string applicationName, string? configFolder = null, string? dataFolder = null) =>
        Resolve(StorageEnvironment.Current(), applicationName, configFolder, dataFolder);

    /// Throws InvalidOperationException when a folder is not given and the environment has no base
    /// folder to put it in (no home folder), naming the option that would fix it.
    public static StoragePaths Resolve(StorageEnvironment environment, string applicationName, string? configFolder = null, string? dataFolder = null) =>
        new(configFolder is null ? DefaultFolder(environment, applicationName, config: true) : Path.GetFullPath(configFolder),
            dataFolder is null ? DefaultFolder(environment, applicationName, config: false) : Path.GetFullPath(dataFolder));

    private static string DefaultFolder(StorageEnvironment environment, string applicationName, bool config)
    {
        var baseFolder = environment.Platform switch
        {
            StoragePlatform.Windows => environment.Folder(Environment.SpecialFolder.LocalApplicationData),
            StoragePlatform.MacOS => UnderHome(environment, "Library", "Application Support"),
            _ => config
                ? XdgVariable(environment, "XDG_CONFIG_HOME") ?? UnderHome(environment, ".config")
                : XdgVariable(environment, "XDG_DATA_HOME") ?? UnderHome(environment, ".local", "share"),
        };
        if (baseFolder.Length == 0)
            throw new InvalidOperationException(
                $"No {(config ? "configuration" : "data")} folder for {applicationName}: the system names no home or application-data folder; pass {(config ? "--config-dir" : "--data-dir")}");
        return Path.Combine(baseFolder, applicationName);
    }

    private static string? XdgVariable(StorageEnvironment environment, string name) =>
        environment.Variable(name) is { Length: > 0 } value && Path.IsPathRooted(value) ? value : null;

    /// Empty when the system names no home folder.
    private static string UnderHome(StorageEnvironment environment, params string[] parts)
    {
        var home = environment.Folder(Environment.SpecialFolder.UserProfile);
        return home.Length == 0 ? "" : Path.Combine([home, .. parts]);
    }
}
