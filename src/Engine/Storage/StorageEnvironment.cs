namespace Errata.Engine.Storage;

/// What <see cref="StoragePaths"/> asks of the machine: the platform, environment variables and the
/// system's known folders. <see cref="Current"/> reads the real machine; tests pass a made-up one so
/// nothing depends on the real home folder.
public sealed record StorageEnvironment(
    StoragePlatform Platform,
    Func<string, string?> Variable,
    Func<Environment.SpecialFolder, string> Folder)
{
    public static StorageEnvironment Current() => new(
        OperatingSystem.IsWindows() ? StoragePlatform.Windows
            : OperatingSystem.IsMacOS() ? StoragePlatform.MacOS
            : StoragePlatform.Linux,
        Environment.GetEnvironmentVariable,
        folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify));
}
