/*
 * Checks how StoragePaths.Resolve picks the configuration and data folders, without depending on
 * the real machine's variables or home folder. Machine builds a made-up environment from one line
 * of text, Resolve works from it, and the result is compared as a whole StoragePaths value. The
 * tests go from platform defaults, through folders given by the caller, to the errors when nothing
 * names a base folder.
 */
using Errata.Engine.Storage;

namespace Errata.Engine.Tests.Storage;

public sealed class StoragePathsTests
{
    /// A made-up machine: "NAME=value" variables, and known folders by name ("UserProfile=/home/ada").
    private static StorageEnvironment Machine(StoragePlatform platform, string settings)
    {
        // Empty entries are dropped so that "" describes a machine with nothing set; otherwise the
        // lone empty piece would have no value to index below.
        var pairs = settings.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1]);
        // The two lookups miss differently: an unset variable gives null, an unknown folder gives
        // an empty text. "XDG_CONFIG_HOME=" therefore means set but empty, which is not the same
        // as left out.
        return new StorageEnvironment(
            platform,
            name => pairs.GetValueOrDefault(name),
            folder => pairs.GetValueOrDefault(folder.ToString(), ""));
    }

    /// <summary>
    /// Lets the rows be written with forward slashes on any system the tests run on.
    /// </summary>
    private static string Native(string path) => path.Replace('/', Path.DirectorySeparatorChar);

    /// <summary>
    /// On Linux an XDG variable counts only when it holds an absolute path: empty and relative ones
    /// fall back to the home folder, each variable on its own. With both set, no home is needed.
    /// The Windows row takes the local application data over the roaming one, and Windows and macOS
    /// ignore XDG and use one folder for both purposes.
    /// </summary>
    [Theory]
    [InlineData(StoragePlatform.Linux, "UserProfile=/home/ada", "/home/ada/.config/errata", "/home/ada/.local/share/errata")]
    [InlineData(StoragePlatform.Linux, "UserProfile=/home/ada;XDG_CONFIG_HOME=/xdg/conf;XDG_DATA_HOME=/xdg/data", "/xdg/conf/errata", "/xdg/data/errata")]
    [InlineData(StoragePlatform.Linux, "UserProfile=/home/ada;XDG_DATA_HOME=/xdg/data", "/home/ada/.config/errata", "/xdg/data/errata")]
    [InlineData(StoragePlatform.Linux, "UserProfile=/home/ada;XDG_CONFIG_HOME=;XDG_DATA_HOME=", "/home/ada/.config/errata", "/home/ada/.local/share/errata")]
    [InlineData(StoragePlatform.Linux, "UserProfile=/home/ada;XDG_CONFIG_HOME=relative/conf;XDG_DATA_HOME=./data", "/home/ada/.config/errata", "/home/ada/.local/share/errata")]
    [InlineData(StoragePlatform.Linux, "XDG_CONFIG_HOME=/xdg/conf;XDG_DATA_HOME=/xdg/data", "/xdg/conf/errata", "/xdg/data/errata")]
    [InlineData(StoragePlatform.Windows, "UserProfile=/users/ada;LocalApplicationData=/users/ada/local;ApplicationData=/users/ada/roaming;XDG_CONFIG_HOME=/xdg/conf", "/users/ada/local/errata", "/users/ada/local/errata")]
    [InlineData(StoragePlatform.MacOS, "UserProfile=/Users/ada;XDG_CONFIG_HOME=/xdg/conf", "/Users/ada/Library/Application Support/errata", "/Users/ada/Library/Application Support/errata")]
    public void Default_folders_follow_the_platform(StoragePlatform platform, string machine, string config, string data)
    {
        var paths = StoragePaths.Resolve(Machine(platform, machine), "errata");

        Assert.Equal(new StoragePaths(Native(config), Native(data)), paths);
    }

    /// <summary>
    /// A given folder is used as it is, with no "errata" appended, and giving one leaves the other
    /// at its default.
    /// </summary>
    [Theory]
    [InlineData("/given/conf", null, "/given/conf", "/xdg/data/errata")]
    [InlineData(null, "/given/data", "/xdg/conf/errata", "/given/data")]
    [InlineData("/given/conf", "/given/data", "/given/conf", "/given/data")]
    public void Given_folders_win_over_the_defaults(string? configFolder, string? dataFolder, string config, string data)
    {
        var machine = Machine(StoragePlatform.Linux, "UserProfile=/home/ada;XDG_CONFIG_HOME=/xdg/conf;XDG_DATA_HOME=/xdg/data");

        var paths = StoragePaths.Resolve(machine, "errata", configFolder, dataFolder);

        Assert.Equal(new StoragePaths(Path.GetFullPath(Native(config)), Path.GetFullPath(Native(data))), paths);
    }

    [Fact]
    public void Given_relative_folder_is_made_absolute_against_the_working_folder()
    {
        var paths = StoragePaths.Resolve(Machine(StoragePlatform.Linux, "UserProfile=/home/ada"), "errata", "conf", "data");

        Assert.Equal(new StoragePaths(Path.Combine(Environment.CurrentDirectory, "conf"), Path.Combine(Environment.CurrentDirectory, "data")), paths);
    }

    /// <summary>
    /// With nothing set or given, the configuration folder is reported first; giving it lets
    /// Resolve get as far as the missing data folder. The last argument, dataFolder, is left out in
    /// each case.
    /// </summary>
    [Theory]
    [InlineData(StoragePlatform.Linux, null, "No configuration folder for errata: the system names no home or application-data folder; pass --config-dir")]
    [InlineData(StoragePlatform.Linux, "/given/conf", "No data folder for errata: the system names no home or application-data folder; pass --data-dir")]
    [InlineData(StoragePlatform.Windows, "/given/conf", "No data folder for errata: the system names no home or application-data folder; pass --data-dir")]
    [InlineData(StoragePlatform.MacOS, null, "No configuration folder for errata: the system names no home or application-data folder; pass --config-dir")]
    public void Missing_base_folder_names_the_option_that_fixes_it(StoragePlatform platform, string? configFolder, string message)
    {
        var failure = Assert.Throws<InvalidOperationException>(() => StoragePaths.Resolve(Machine(platform, ""), "errata", configFolder));

        Assert.Equal(message, failure.Message);
    }
}
