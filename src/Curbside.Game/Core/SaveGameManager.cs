using Curbside.Platform.Scenes;

namespace Curbside.Game.Core;

/// <summary>
/// Reads and writes the player profile under the preference key "SaveData". A stored text that cannot be read
/// in full is kept, exactly as it was, in a backup file of its own before anything replaces it; what could be
/// read loads, and an unreadable field takes its default. A save that fails is remembered
/// (<see cref="LastSaveFailure"/>) for the screens to show and is tried again at the next save.
/// </summary>
public sealed class SaveGameManager : RunLongManager<SaveGameManager>
{
    public const string SaveKey = "SaveData";

    /// <summary>Backups of unreadable profiles are "SaveData.unreadable-TIME-N.xml" in the data folder.</summary>
    public const string BackupKind = "SaveData";

    // Set when an unreadable profile could not be backed up: its text must not be overwritten by this run.
    private string? _blocked;

    /// <summary>Why the last save failed, in a few words ("the disk is full"); null while saving works.</summary>
    public string? LastSaveFailure { get; private set; }

    /// <summary>Saves that failed during this run (a headless run that had any ends with a failure code).</summary>
    public int FailedSaves { get; private set; }

    /// <summary>The line the screens show while progress is not being saved, or null.</summary>
    /// <remarks>The same string object until the failure changes, so screens can compare it each frame for free.</remarks>
    public string? NoticeText { get; private set; }

    public static string NoticeFor(string failure) => $"Progress is not being saved: {failure}.";

    public void SaveGame(SaveData data)
    {
        Run.Log.Info("Saving data: ");
        var prefs = Run.Prefs;
        string? failure = _blocked;
        if (failure is null)
        {
            prefs.SetString(SaveKey, Helper.Serialize(data));
            failure = prefs.LastWriteFailure;
        }
        if (failure is not null)
        {
            FailedSaves++;
            if (LastSaveFailure != failure) NoticeText = NoticeFor(failure);
            LastSaveFailure = failure;
            Run.Log.Error($"{NoticeFor(failure)} The game tries again at the next save.");
        }
        else if (LastSaveFailure is not null)
        {
            LastSaveFailure = null;
            NoticeText = null;
            Run.Log.Info("Progress is being saved again.");
        }
    }

    public SaveData LoadGame()
    {
        var prefs = Run.Prefs;
        SaveData? data = null;
        if (prefs.HasKey(SaveKey))
        {
            string text = prefs.GetString(SaveKey);
            var read = ProfileReader.Read(text);
            if (!read.Clean) SetAside(text, read);
            data = read.Data;
        }
        if (data is null)
        {
            data = new SaveData();
            SaveGame(data);
        }
        Run.Log.Info("Loading Return data: " + nameof(SaveData));
        return data;
    }

    private void SetAside(string text, ProfileReadResult read)
    {
        var problems = read.Problems.Count == 0 ? new[] { "it holds no profile" } : read.Problems;
        string what = string.Join("; ", problems.Take(5)) + (problems.Count > 5 ? $"; and {problems.Count - 5} more" : "");
        string outcome = read.Data is null ? "a new profile is made" : "the fields that could be read are kept, the others take their defaults";
        var shelf = Run.Prefs.Backups;
        if (shelf.Folder is null)
        {
            Run.Log.Error($"Stored profile could not be read in full ({what}); {outcome}.");
            return;
        }
        try
        {
            string backup = shelf.KeepText(BackupKind, ".xml", text);
            Run.Log.Error($"Stored profile could not be read in full ({what}); the text as it was is kept as {backup}, and {outcome}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _blocked = "the unreadable profile could not be backed up";
            Run.Log.Error($"Stored profile could not be read in full ({what}) nor backed up ({ex.Message}); {outcome}, and this run saves nothing so the stored text is kept.");
        }
    }
}
