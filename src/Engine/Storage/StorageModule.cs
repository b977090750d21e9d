using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;

namespace Inkguard.Engine.Storage;

/// <summary>
/// The runtime's storage: the data folder and the preferences kept in it. At start-up the host
/// calls <see cref="Open"/> with the folder the player chose (or none, for the default); that also
/// loads the preferences. Used without <see cref="Open"/>, the default folder is taken on first use.
/// Preferences changed but not saved are saved when the runtime is disposed (the game quits), if
/// the folder was chosen at start-up: a runtime that never chose one (a test) leaves the player's
/// own folder alone unless something saves explicitly.
/// </summary>
public sealed class StorageModule : IRuntimeModule, IDisposable
{
    private ILog _log = new Log(console: false);
    private DataFolder? _folder;
    private Preferences? _preferences;
    private bool _folderChosen;

    public void Attach(Runtime runtime) => _log = runtime.Log;

    /// <summary>The data folder; the default one unless <see cref="Open"/> or <see cref="UseDataFolder"/> chose another.</summary>
    public DataFolder Folder => _folder ??= DataFolder.FromEnvironment();

    /// <summary>The preferences, read from the data folder on first use.</summary>
    public Preferences Preferences => _preferences ??= new Preferences(Folder.PathOf(Preferences.FileName), _log);

    /// <summary>Chooses the data folder (an override, or null for the default) and loads the preferences.</summary>
    public StorageModule Open(string? dataFolderOverride)
    {
        UseDataFolder(DataFolder.Resolve(dataFolderOverride));
        _ = Preferences;
        return this;
    }

    /// <summary>Chooses the data folder. It cannot change once something has used it.</summary>
    public StorageModule UseDataFolder(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (_folder is not null && _folder.Root != folder.Root)
            throw new InvalidOperationException($"The data folder is already {_folder.Root}; it cannot change to {folder.Root}.");
        _folder = folder;
        _folderChosen = true;
        return this;
    }

    public void Dispose()
    {
        if (_folderChosen && _preferences is { IsDirty: true }) _preferences.Save();
    }
}
