using System.Text.Json;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.EndToEnd.Tests;

/// <summary>A returning player's data folder: the terms and the tutorial done, and a record saved as the game saves it.</summary>
internal static class ReturningPlayer
{
    public static PlayerModel.PlayerInfo Write(string dataDir, PlayerModel.Gender gender, string name, int favourite, IEnumerable<int> owned,
        IReadOnlyDictionary<string, object>? preferences = null)
    {
        Directory.CreateDirectory(dataDir);
        var values = new Dictionary<string, object> { ["TERM_CONFIRM"] = 1, ["TUTORIAL_END"] = 1 };
        foreach (var (key, value) in preferences ?? new Dictionary<string, object>())
            values[key] = value;
        File.WriteAllText(Path.Combine(dataDir, "preferences.json"), JsonSerializer.Serialize(values));

        EncryptUtils.configure(TavloSettings.Load());
        var record = new PlayerModel.PlayerInfo
        {
            gender = gender,
            player_name = name,
            favoriteID = favourite,
            list_servant_get = [.. owned.Select(id => new PlayerModel.MyServantInfo { id = id })],
        };
        if (!DataUtils.saveDataAES(Path.Combine(dataDir, "playerdata.dat"), record))
            throw new IOException("the returning player's record could not be saved");
        return record;
    }
}
