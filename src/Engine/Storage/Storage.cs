using Errata.Engine.Core;

namespace Errata.Engine.Storage;

/// Where a world keeps what outlives a run: the folders and the settings store. The host (or a test)
/// points it at folders once with <see cref="Use"/>; asking for the settings before that is a
/// programming error and throws.
public sealed class Storage : IWorldFacility<Storage>
{
    private StoragePaths? paths;
    private SettingsStore? settings;

    public static Storage Create(World world) => new();

    /// Whether <see cref="Use"/> has given this world its folders.
    public bool IsConfigured => paths is not null;

    public StoragePaths Paths => paths ?? throw NotConfigured();

    public SettingsStore Settings => settings ?? throw NotConfigured();

    /// The persistent data folder (saves).
    public string DataFolder => Paths.DataFolder;

    /// The clock that names files set aside as unreadable (see <see cref="UnreadableFile"/>):
    /// the one given to <see cref="Use"/>, else the system clock.
    public TimeProvider Clock { get; private set; } = TimeProvider.System;

    public void Use(StoragePaths folders, TimeProvider? clock = null)
    {
        paths = folders;
        Clock = clock ?? TimeProvider.System;
        settings = SettingsStore.InFolder(folders.ConfigFolder, Clock);
    }

    private static InvalidOperationException NotConfigured() =>
        new("storage has no folders yet: call Storage.Use first");
}
