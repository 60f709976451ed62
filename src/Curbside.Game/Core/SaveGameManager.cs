using Curbside.Platform.Scenes;

namespace Curbside.Game.Core;

/// <summary>
/// Reads and writes the player profile under the preference key "SaveData". A stored text that cannot be read
/// is kept under a backup key before a new profile replaces it, so the player's data is never silently lost.
/// </summary>
public sealed class SaveGameManager : RunLongManager<SaveGameManager>
{
    public const string SaveKey = "SaveData";
    public const string BackupKey = "SaveData_Unreadable";


    public void SaveGame(SaveData data)
    {
        Run.Log.Info("Saving data: ");
        Run.Prefs.SetString(SaveKey, Helper.Serialize(data));
    }

    public SaveData LoadGame()
    {
        var prefs = Run.Prefs;
        SaveData? data = null;
        if (prefs.HasKey(SaveKey))
        {
            string text = prefs.GetString(SaveKey);
            try
            {
                data = Helper.Deserialize<SaveData>(text);
                if (data is null) throw new InvalidDataException("the stored text holds no profile");
            }
            catch (InvalidDataException ex)
            {
                Run.Log.Error($"Stored profile could not be read ({ex.Message}); the text is kept under \"{BackupKey}\" and a new profile is made.");
                prefs.SetString(BackupKey, text);
                data = null;
            }
        }
        if (data is null)
        {
            data = new SaveData();
            SaveGame(data);
        }
        Run.Log.Info("Loading Return data: " + nameof(SaveData));
        return data;
    }
}
