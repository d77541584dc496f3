using System.Globalization;
using Archipel.Platform;
using Archipel.Time;

namespace Archipel.Persistence;

/// <summary>
/// Imports a save the player picked over the running game (or over a damaged one). The picked
/// file is read, parsed and checked before anything of ours is touched; the running game is kept
/// as a safety copy (a damaged one is set aside) and comes back if the imported game fails to
/// load; nothing ticks or saves while the import runs.
/// </summary>
internal sealed class GameImporter
{
    private readonly GameSession session;
    private readonly SaveStore store;
    private readonly GameErrors errors;
    private readonly GameLoader loader;
    private readonly LoadingManager loading;
    private readonly GameTimeManager clock;
    private readonly IWallClock wallClock;

    public GameImporter(GameSession session, SaveStore store, GameErrors errors, GameLoader loader, IWallClock wallClock)
    {
        this.session = session;
        this.store = store;
        this.errors = errors;
        this.loader = loader;
        this.wallClock = wallClock;
        loading = LoadingManager.Require;
        clock = GameTimeManager.Require;
    }

    /// <summary>An imported save continues at its stored tick instead of replaying the time since it was written.</summary>
    public bool PreserveTime { get; set; }

    /// <summary>The import of <paramref name="filename"/> over frames; <paramref name="startNewGame"/> runs when it leaves no game at all.</summary>
    public IEnumerable<object?> ImportStaged(string? filename, Func<bool> startNewGame)
    {
        if (string.IsNullOrWhiteSpace(filename) || session.IsBusy || !(session.IsRunning || session.LoadFailed))
        {
            yield break;
        }

        if (RefusedImportPath(filename) is { } refusal)
        {
            errors.ImportFailed(refusal);
            yield break;
        }

        // The game stands still while it is replaced: no tick, no save, and the safety copy is
        // exactly the game that comes back if the import fails.
        session.Importing = true;
        var wasLoading = session.IsLoadingGame;
        var replaced = false;
        session.IsLoadingGame = true;
        session.SyncClock();
        try
        {
            yield return null;

            var path = Path.GetFullPath(filename);
            var read = Task.Run(() =>
            {
                var bytes = File.ReadAllBytes(path);
                return (Bytes: bytes, Document: JsonExtensions.Parse(bytes, path));
            });
            while (!read.IsCompleted)
            {
                yield return null;
            }

            if (!read.IsCompletedSuccessfully)
            {
                var error = read.Exception?.GetBaseException();
                errors.ImportFailed(error is SaveFileException ? error.Message : "cannot read " + path + ": " + error?.Message);
                yield break;
            }

            var (importedBytes, document) = read.Result;
            if (!SaveFile.IsAcceptable(document))
            {
                errors.ImportFailed(document.Count == 0
                    ? path + " holds no game."
                    : path + " is a save of version " + SaveFile.Version(document).ToString(CultureInfo.InvariantCulture) + ", not " + SaveFile.VERSION.ToString(CultureInfo.InvariantCulture) + ".");
                yield break;
            }

            var hadGame = session.IsSaveFileValid;
            if (hadGame)
            {
                // The running game, kept under its own name until the imported one has saved once.
                if (!store.TryWriteSafetyCopy())
                {
                    yield break;
                }
            }
            else if (!store.SetDamagedSaveAside())
            {
                // Writing the import now would destroy the only copy of the damaged game.
                errors.SetAsideFailed();
                yield break;
            }

            yield return null;
            if (!PreserveTime)
            {
                clock.GoOffline();
            }

            if (!store.TryReplaceMain(importedBytes))
            {
                yield break;
            }

            replaced = true;
            loading.SetLoadingScreen(true);
            foreach (var wait in loader.Load())
            {
                yield return wait;
            }

            yield return null;
            if (!session.IsRunning && hadGame && File.Exists(store.SafetyCopyPath))
            {
                // The imported game failed part-way: the game before it comes back from its copy.
                store.RestoreSafetyCopy();
                foreach (var wait in loader.Load())
                {
                    yield return wait;
                }

                yield return null;
            }
            else if (!session.IsRunning && !session.LoadFailed)
            {
                startNewGame();
            }
        }
        finally
        {
            session.Importing = false;
            if (!replaced)
            {
                session.IsLoadingGame = wasLoading;
                session.SyncClock();
            }
        }

        if (!session.IsRunning)
        {
            loading.SetLoadingScreen(false);
        }
        else if (PreserveTime)
        {
            // A clock left offline (the import replaced a damaged game) comes online with nothing owed.
            if (GameTimeManager.IsOffline)
            {
                clock.OfflineSince = wallClock.LocalNow();
                clock.GoOnline();
            }

            loading.SetLoadingScreen(false);
        }
        else
        {
            loading.GoOnline();
        }
    }

    private string? RefusedImportPath(string filename)
    {
        string full;
        try
        {
            full = Path.GetFullPath(filename);
            if (File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target)
            {
                full = target.FullName;
            }
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException or NotSupportedException)
        {
            return "cannot use " + filename + ": " + ex.Message;
        }

        if (!File.Exists(full))
        {
            return full + " does not exist.";
        }

        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var own in store.OwnFiles)
        {
            if (string.Equals(Path.GetFullPath(own), full, comparison))
            {
                return full + " is one of the game's own files and cannot be imported.";
            }
        }

        return null;
    }
}
