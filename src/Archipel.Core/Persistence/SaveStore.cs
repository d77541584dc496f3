using System.Globalization;
using System.Text.RegularExpressions;
using Archipel.Platform;

namespace Archipel.Persistence;

/// <summary>
/// The save files in the data folder: the main file written atomically (a temporary file,
/// flushed, then renamed over the target, so the last good save is never missing or cut short),
/// the daily backups and their rotation, the copy of a running game while an import replaces it,
/// the damaged save set aside and the copy of a save of another version. The main file may also be
/// saved on a worker (<see cref="BeginMainSave"/>). A failed write is reported to
/// <see cref="GameErrors"/>, on the caller's thread, and never leaves a half-written file behind.
/// </summary>
public sealed partial class SaveStore
{
    /// <summary>Daily backups kept; older ones are deleted when a new one is written.</summary>
    public const int BACKUPS_KEPT = 14;

    private static readonly Regex BackupName = BackupNamePattern();

    private readonly IJsonSerializableObject record;
    private readonly ISaveFileLayer files;
    private readonly IWallClock wallClock;
    private readonly GameErrors errors;
    private readonly Func<int> frameCount;

    private Task? mainSave;

    // Set by the worker once the whole record is serialised: from then on it only flushes and
    // renames the file.
    private volatile bool mainSaveRead;

    /// <summary>A store in <paramref name="dataFolder"/> for the game <paramref name="record"/>, writing through <paramref name="files"/>.</summary>
    public SaveStore(string dataFolder, IJsonSerializableObject record, ISaveFileLayer files, IWallClock wallClock, GameErrors errors, Func<int> frameCount)
    {
        DataFolder = dataFolder;
        this.record = record;
        this.files = files;
        this.wallClock = wallClock;
        this.errors = errors;
        this.frameCount = frameCount;
    }

    public string DataFolder { get; }

    public string MainFilePath => SaveFile.MainPath(DataFolder);

    public string TempFilePath => SaveFile.TempPath(DataFolder);

    /// <summary>Where the running game is kept while an import replaces it, until the imported game has saved once.</summary>
    public string SafetyCopyPath => Path.Combine(DataFolder, SaveFile.FILE_NAME + "_before_import" + SaveFile.BACKUP_EXTENSION);

    /// <summary>The files an import must never read from: they are the game's own and change under it.</summary>
    public IEnumerable<string> OwnFiles => [MainFilePath, TempFilePath, SafetyCopyPath, SafetyCopyPath + SaveFile.TEMP_EXTENSION];

    /// <summary>True from <see cref="BeginMainSave"/> until <see cref="TryFinishMainSave"/> has taken its outcome.</summary>
    public bool IsSavingMain => mainSave is not null;

    /// <summary>
    /// True while the save on the worker is still reading the game into its buffer; once it is
    /// only writing the file the game may change again.
    /// </summary>
    public bool IsReadingGame => mainSave is { IsCompleted: false } && !mainSaveRead;

    /// <summary>
    /// Starts the save of the game record over the main file on a worker and returns at once. The
    /// worker reads the live game, so the caller keeps the game still while
    /// <see cref="IsReadingGame"/>, and takes the outcome with <see cref="TryFinishMainSave"/>; one
    /// such save runs at a time.
    /// </summary>
    public void BeginMainSave()
    {
        if (mainSave is not null)
        {
            throw new InvalidOperationException("A save of the main file is already being written.");
        }

        mainSaveRead = false;
        mainSave = Task.Run(WriteMain);
    }

    /// <summary>
    /// Takes the outcome of the worker's save once it has ended, waiting for it when
    /// <paramref name="wait"/>: a failure is reported here, on the caller's thread, and the next
    /// save simply tries again. False while it still runs, or when none was started.
    /// </summary>
    public bool TryFinishMainSave(bool wait)
    {
        if (mainSave is not { } save || (!wait && !save.IsCompleted))
        {
            return false;
        }

        mainSave = null;
        try
        {
            save.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            errors.SaveFailed(ex);
        }

        return true;
    }

    /// <summary>Writes the game record to <paramref name="target"/>; a failure is reported and the answer is false.</summary>
    public bool TryWriteRecord(string target, string? temp = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        try
        {
            WriteRecord(target, temp ?? target + SaveFile.TEMP_EXTENSION);
            return true;
        }
        catch (Exception ex)
        {
            errors.SaveFailed(ex);
            return false;
        }
    }

    /// <summary>The game record over the main file; once it is written, the copy of the game before an import can go.</summary>
    public bool SaveMain()
    {
        // Never two writes of the main file at once: one still on the worker ends first.
        TryFinishMainSave(wait: true);
        try
        {
            WriteMain();
            return true;
        }
        catch (Exception ex)
        {
            errors.SaveFailed(ex);
            return false;
        }
    }

    /// <summary>Writes a time-stamped backup and keeps only the newest ones.</summary>
    public bool WriteBackup()
    {
        var written = TryWriteRecord(BackupPath(wallClock.LocalNow()));
        if (written)
        {
            RotateBackups();
        }

        return written;
    }

    /// <summary>
    /// Starts writing <paramref name="bytes"/> as a time-stamped backup on a worker thread: the
    /// main file a load has just read, which holds the game as it now stands. The caller polls the
    /// task and hands it to <see cref="FinishBackup"/> on the frame.
    /// </summary>
    public Task WriteBackupAsync(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var target = BackupPath(wallClock.LocalNow());
        return Task.Run(() => WriteBytes(target, target + SaveFile.TEMP_EXTENSION, bytes));
    }

    /// <summary>After <see cref="WriteBackupAsync"/>: a failure is reported, a written backup rotates the old ones out; true when written.</summary>
    public bool FinishBackup(Task write)
    {
        ArgumentNullException.ThrowIfNull(write);
        if (!write.IsCompletedSuccessfully)
        {
            errors.SaveFailed(write.Exception?.GetBaseException() ?? new IOException("the backup was not written"));
            return false;
        }

        RotateBackups();
        return true;
    }

    /// <summary>The time-stamped backup path for a local time, e.g. SaveData_25_03_05_14_07_09.bak.</summary>
    public string BackupPath(DateTime localTime) => Path.Combine(DataFolder, SaveFile.FILE_NAME + BackupStamp(localTime) + SaveFile.BACKUP_EXTENSION);

    /// <summary>
    /// A save cut off between removing the main file and renaming the new one: its temporary file,
    /// when it holds a whole record, becomes the main file. One cut off while it was still being
    /// written (a game killed during its first save, before any main file existed) holds no game
    /// and is left for the next save to write over. Throws a <see cref="SaveFileException"/> when
    /// a whole record cannot be put in place, so no new game's save goes over it.
    /// </summary>
    public void RecoverCutOffSave()
    {
        if (File.Exists(MainFilePath) || !File.Exists(TempFilePath))
        {
            return;
        }

        // Unreadable, it may still hold the last game: the load stops with the error.
        var bytes = JsonExtensions.ReadFile(TempFilePath);
        try
        {
            if (JsonExtensions.Parse(bytes, TempFilePath).Count == 0)
            {
                Log.Info("The temporary save " + TempFilePath + " holds nothing; it was not taken for the save.");
                return;
            }
        }
        catch (SaveFileException ex)
        {
            Log.Info("The temporary save was cut off while it was written; it was not taken for the save: " + ex.Message);
            return;
        }

        try
        {
            // A rename: killed here, the record is under one name or the other, never half copied.
            File.Move(TempFilePath, MainFilePath, overwrite: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileException("the last save is only in the temporary file and could not be put in place: " + ex.Message, TempFilePath, innerException: ex);
        }
    }

    /// <summary>Keeps the running game under its own name while an import replaces it; a failure is reported.</summary>
    public bool TryWriteSafetyCopy()
    {
        try
        {
            WriteRecord(SafetyCopyPath, SafetyCopyPath + SaveFile.TEMP_EXTENSION);
            return true;
        }
        catch (Exception ex)
        {
            errors.SaveFailed(ex);
            return false;
        }
    }

    /// <summary>Puts the imported bytes in place of the main file; a failure is reported.</summary>
    public bool TryReplaceMain(byte[] bytes)
    {
        try
        {
            WriteBytes(MainFilePath, TempFilePath, bytes);
            return true;
        }
        catch (Exception ex)
        {
            errors.SaveFailed(ex);
            return false;
        }
    }

    /// <summary>The game before a failed import goes back to the main file from its copy.</summary>
    public void RestoreSafetyCopy() => WriteBytes(MainFilePath, TempFilePath, File.ReadAllBytes(SafetyCopyPath));

    /// <summary>
    /// Keeps a damaged main file under a new name beside it (or, failing that, a copy), so a new
    /// game's saves never replace it; false when neither worked and the main file must stay.
    /// </summary>
    public bool SetDamagedSaveAside()
    {
        if (!File.Exists(MainFilePath))
        {
            return true;
        }

        var aside = AsideName("damaged");
        try
        {
            File.Move(MainFilePath, aside, overwrite: false);
            Log.Info("The damaged save was kept as " + aside + ".");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Better a copy left behind than a damaged file lost to the next save.
            try
            {
                File.Copy(MainFilePath, aside + SaveFile.TEMP_EXTENSION, overwrite: true);
                Log.Warning("Could not rename the damaged save; copied it to " + aside + SaveFile.TEMP_EXTENSION + ": " + ex.Message);
                return true;
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                Log.Error(GameErrors.SET_ASIDE_ERROR + " " + copyError.Message);
                return false;
            }
        }
    }

    /// <summary>Copies a main file of another save version beside it before a new game replaces it.</summary>
    public void KeepOtherVersion(int version) =>
        KeepCopy("version" + version.ToString(CultureInfo.InvariantCulture), "a save of another version");

    /// <summary>Keeps a copy of a main file that holds no game (empty, a byte-order mark, {}) before a new game replaces it.</summary>
    public void KeepEmptySave() => KeepCopy("empty", "a save that holds no game");

    private void KeepCopy(string reason, string what)
    {
        var aside = AsideName(reason);
        try
        {
            File.Copy(MainFilePath, aside, overwrite: false);
            Log.Info(char.ToUpperInvariant(what[0]) + what[1..] + " was kept as " + aside + ".");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not keep " + what + ": " + ex.Message);
        }
    }

    // Also runs on the worker for a save off the frame, so it reports nothing itself: the outcome
    // is taken on the main thread.
    private void WriteMain()
    {
        WriteFile(MainFilePath, TempFilePath, stream =>
        {
            JsonExtensions.SerializeInto(record, stream, indented: false);
            mainSaveRead = true;
        });
        if (File.Exists(SafetyCopyPath))
        {
            TryDelete(SafetyCopyPath);
        }
    }

    // The record goes into the temporary file as it is serialised: a save of a large game is
    // megabytes, and building it whole in memory first made the save the window's highest point.
    private void WriteRecord(string target, string temp) =>
        WriteFile(target, temp, stream => JsonExtensions.SerializeInto(record, stream, indented: false));

    private void WriteBytes(string target, string temp, byte[] bytes) => WriteFile(target, temp, stream => stream.Write(bytes));

    private void WriteFile(string target, string temp, Action<Stream> content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
        try
        {
            using (var stream = files.Write(temp, content))
            {
                files.Flush(stream);
            }

            files.Rename(temp, target);
        }
        catch
        {
            // A half-written temporary file is never left for the next load to mistake for a save.
            if (File.Exists(temp))
            {
                TryDelete(temp);
            }

            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not delete " + path + ": " + ex.Message);
        }
    }

    private string BackupStamp(DateTime localTime)
    {
        try
        {
            return localTime.ToString("_yy_MM_dd_HH_mm_ss", CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            try
            {
                return string.Format(CultureInfo.InvariantCulture, "_{0:d4}_{1:d2}_{2:d2}_{3:d2}_{4:d2}_{5:d2}", localTime.Year, localTime.Month, localTime.Day, localTime.Hour, localTime.Minute, localTime.Second);
            }
            catch (FormatException)
            {
                return string.Format(CultureInfo.InvariantCulture, "_{0}", frameCount());
            }
        }
    }

    private string AsideName(string reason) =>
        Path.Combine(DataFolder, SaveFile.FILE_NAME + "_" + reason + BackupStamp(wallClock.LocalNow()) + SaveFile.BACKUP_EXTENSION);

    private void RotateBackups()
    {
        try
        {
            var backups = Directory.EnumerateFiles(DataFolder, SaveFile.FILE_NAME + "_*" + SaveFile.BACKUP_EXTENSION)
                .Select(path => (Path: path, Stamp: ParseBackupStamp(Path.GetFileName(path))))
                .Where(backup => backup.Stamp is not null)
                .OrderByDescending(backup => backup.Stamp)
                .ThenByDescending(backup => backup.Path, StringComparer.Ordinal)
                .Skip(BACKUPS_KEPT)
                .ToList();
            foreach (var backup in backups)
            {
                TryDelete(backup.Path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not tidy the backups: " + ex.Message);
        }
    }

    private static DateTime? ParseBackupStamp(string fileName)
    {
        var match = BackupName.Match(fileName);
        return match.Success && DateTime.TryParseExact(match.Groups[1].Value, "yy_MM_dd_HH_mm_ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var stamp)
            ? stamp
            : null;
    }

    [GeneratedRegex(@"^SaveData_(\d{2}_\d{2}_\d{2}_\d{2}_\d{2}_\d{2})\.bak$", RegexOptions.CultureInvariant)]
    private static partial Regex BackupNamePattern();
}
