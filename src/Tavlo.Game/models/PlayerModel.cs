using System.Globalization;
using Tavlo.Engine.Storage;

namespace Tavlo.Game;

/// <summary>
/// The Master's record (name, gender, servants owned, favourite) in the encrypted save file, and
/// the progression derived from it: level, level-up, secret unlocks and the servants still to find.
/// </summary>
public partial class PlayerModel : BaseModel<PlayerModel>
{
    public const string KEY_LEVELUP = "vostrakin_key_levelup";
    public const string KEY_SECRET = "vostrakin_key_secret";
    public const string KEY_POPUP_SECRET1 = "vostrakin_key_popup_secret1";
    public const string KEY_POPUP_SECRET2 = "vostrakin_key_popup_secret2";
    public const string KEY_POPUP_SECRET3 = "vostrakin_key_popup_secret3";

    private const char SECRET_SEPARATOR = '-';

    /// <summary>Servants needed for each of the 20 levels; 158 in all.</summary>
    public readonly int[] m_ServantPerLevel = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 10, 10, 10, 10, 10, 10, 11, 11, 11];
    public readonly string m_DataPath = "/playerdata.dat";

    public PlayerInfo m_PlayerInfo = new();
    public int m_CurrentLevel;
    /// <summary>Secrets unlocked by count and not yet taken, in unlock order.</summary>
    public List<int> m_ListUnlockSecretIDs = [];
    public bool m_IsLevelUp;
    /// <summary>Catalogue ids neither owned nor secret, in catalogue order: what the spawner draws from.</summary>
    public List<int> m_ListServantIdUnavailable = [];

    private bool m_IsSaveUnread;
    private bool m_HasUnsavedRecord;

    private string savePath => GameRuntime.Folders.PersistentData + m_DataPath;

    private PreferenceStore preferences => Engine.Preferences;

    /// <summary>True once the Master has a name and a gender.</summary>
    public override bool IsOK
    {
        get
        {
            m_IsOK = !string.IsNullOrEmpty(m_PlayerInfo.player_name) && m_PlayerInfo.gender != Gender.NONE;
            return m_IsOK;
        }
    }

    /// <summary>
    /// Loads the record and derives the lists. A damaged save file is moved aside; one that cannot be
    /// read for now stays as it is, and nothing is written over it until a later init reads it.
    /// </summary>
    public override void init()
    {
        m_IsOK = false;
        bool wasUnread = m_IsSaveUnread;
        m_IsSaveUnread = false;
        switch (DataUtils.readDataAES(savePath, ref m_PlayerInfo))
        {
            case SaveFileState.Loaded when wasUnread:
                // The writes refused meanwhile are moot: the record read now replaces what they held.
                m_HasUnsavedRecord = false;
                break;
            case SaveFileState.Damaged:
                setAsideSave();
                break;
            case SaveFileState.Unreadable:
                m_IsSaveUnread = true;
                GameRuntime.Log.Error("Player data " + savePath + " cannot be read now; it is kept as it is and not written over until it can be read");
                break;
        }
        if (preferences.CouldNotRead && !m_IsSaveUnread)
        {
            // Without the tutorial flag the servants would be forgotten, and a save would lose them.
            m_IsSaveUnread = true;
            GameRuntime.Log.Error("Preferences cannot be read now; player data " + savePath + " is not written until they can be");
        }
        var catalogue = ServantModel.getInstance();
        if (catalogue != null)
            dropUnknownServants(m_PlayerInfo, catalogue);
        fixData(m_PlayerInfo);
        m_IsOK = true;

        m_ListServantIdUnavailable.Clear();
        if (catalogue != null)
        {
            var secrets = catalogue.getSecretServant();
            foreach (int id in catalogue.getListServantId())
            {
                if (!isServantGot(id) && !secrets.Contains(id))
                    m_ListServantIdUnavailable.Add(id);
            }
        }
        recalculateCurrentLevel();
        loadUnlockSecretIds();
    }

    /// <summary>Writes the record; false when it did not reach the disk (the failure is kept until a later save succeeds).</summary>
    public bool saveData()
    {
        if (m_IsSaveUnread)
        {
            GameRuntime.Log.Error("Save data not written: " + savePath + " could not be read and is kept as it is");
            m_HasUnsavedRecord = true;
            return false;
        }
        m_HasUnsavedRecord = !DataUtils.saveDataAES(savePath, m_PlayerInfo);
        return !m_HasUnsavedRecord;
    }

    /// <summary>The save file, or the preferences it depends on, could not be read at the last init; the save file is not written over.</summary>
    public bool isSaveUnread() => m_IsSaveUnread;

    /// <summary>The last save of the record failed: what the Master owns in memory is not on disk.</summary>
    public bool hasUnsavedRecord() => m_HasUnsavedRecord;

    public string getName() => m_PlayerInfo.player_name ?? "";

    public void setName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return;
        m_PlayerInfo.player_name = name;
        saveData();
    }

    public Gender getGender() => m_PlayerInfo.gender;

    public void setGender(Gender gender)
    {
        m_PlayerInfo.gender = gender;
        saveData();
    }

    public int getFavoriteID() => m_PlayerInfo.favoriteID;

    public void addFavoriteID(int id)
    {
        m_PlayerInfo.favoriteID = id;
        saveData();
    }

    public int getCurrentLevel() => m_CurrentLevel;

    public int getMaxLevel() => m_ServantPerLevel.Length;

    /// <summary>0 at the start of a level; 1 only at the top level with 158 servants; not clamped above.</summary>
    public float getLevelProgress()
    {
        // Before the first init the level is 0; read it as level 1 rather than outside the table.
        int level = Math.Clamp(m_CurrentLevel, 1, m_ServantPerLevel.Length);
        int before = m_ServantPerLevel.Take(level - 1).Sum();
        return (float)(ownedCount() - before) / m_ServantPerLevel[level - 1];
    }

    public bool isLevelUp()
    {
        m_IsLevelUp = preferences.GetInt(KEY_LEVELUP, 0) == 1;
        return m_IsLevelUp;
    }

    public void resetLevelUp()
    {
        preferences.DeleteKey(KEY_LEVELUP);
        preferences.Save();
    }

    /// <summary>True once per unlocked secret, the first time it is asked about; one per call.</summary>
    public bool shouldShowPopupSecret()
    {
        if (m_ListUnlockSecretIDs.Count == 0)
            return false;
        (int id, string key)[] popups = [(ServantModel.SECRET1_ID, KEY_POPUP_SECRET1), (ServantModel.SECRET2_ID, KEY_POPUP_SECRET2), (ServantModel.SECRET3_ID, KEY_POPUP_SECRET3)];
        foreach (var (id, key) in popups)
        {
            if (m_ListUnlockSecretIDs.Contains(id) && !preferences.HasKey(key))
            {
                preferences.SetInt(key, 1);
                preferences.Save();
                return true;
            }
        }
        return false;
    }

    public List<int> getListUnlockSecretIDs() => m_ListUnlockSecretIDs;

    /// <summary>The Master took an unlocked secret from the list (after <see cref="getServant"/>).</summary>
    public void achieveSecretID(int id)
    {
        m_ListUnlockSecretIDs.RemoveAll(secret => secret == id);
        storeUnlockSecretIDs();
    }

    public List<int> getServantIdHave() => m_PlayerInfo.list_servant_get?.ConvertAll(servant => servant.id) ?? [];

    /// <summary>Adds a catalogue servant to the record; an owned one only runs the secret unlock check.</summary>
    public void getServant(int servantId, bool shouldSaveData)
    {
        var catalogue = ServantModel.getInstance();
        if (catalogue == null || !catalogue.existServant(servantId))
            return;
        m_ListServantIdUnavailable.RemoveAll(id => id == servantId);

        int levelBefore = m_CurrentLevel;
        if (!isServantGot(servantId))
        {
            (m_PlayerInfo.list_servant_get ??= []).Add(new MyServantInfo { id = servantId });
            if (shouldSaveData)
            {
                recalculateCurrentLevel();
                saveData();
            }
        }
        if (m_CurrentLevel > levelBefore)
        {
            m_IsLevelUp = true;
            preferences.SetInt(KEY_LEVELUP, 1);
            preferences.Save();
        }

        int owned = ownedCount();
        foreach (var (secretId, needed) in ServantModel.SecretDictionary)
        {
            if (owned >= needed && !isServantGot(secretId) && !m_ListUnlockSecretIDs.Contains(secretId))
                m_ListUnlockSecretIDs.Add(secretId);
        }
        if (shouldSaveData)
            storeUnlockSecretIDs();
    }

    public bool isServantGot(int servantId) => m_PlayerInfo.list_servant_get?.Exists(servant => servant.id == servantId) ?? false;

    /// <summary>A uniformly drawn servant the Master does not own, or −1 when there is none.</summary>
    public int getRandomServantIdUnavailable()
        => m_ListServantIdUnavailable.Count == 0 ? -1 : m_ListServantIdUnavailable[Engine.Random.Range(0, m_ListServantIdUnavailable.Count)];

    private void setAsideSave()
    {
        try
        {
            GameRuntime.Log.Warning("Player data " + savePath + " is damaged; moved to " + DamagedFile.SetAside(savePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in place, it must not be replaced by the fresh record either.
            m_IsSaveUnread = true;
            GameRuntime.Log.Error("Player data " + savePath + " is damaged and cannot be moved aside; it is kept as it is: " + e.Message);
        }
    }

    /// <summary>Keeps the first entry of each catalogue servant; an edited or foreign save may hold others.</summary>
    private static void dropUnknownServants(PlayerInfo info, ServantModel catalogue)
    {
        var known = catalogue.getListServantId().ToHashSet();
        // Without a catalogue nothing can be told apart, and a save after it must not lose the servants.
        if (known.Count == 0 || info.list_servant_get is not { } list)
            return;
        var seen = new HashSet<int>();
        int unknown = 0;
        int repeated = 0;
        list.RemoveAll(servant =>
        {
            if (servant is null || !known.Contains(servant.id))
            {
                unknown++;
                return true;
            }
            if (!seen.Add(servant.id))
            {
                repeated++;
                return true;
            }
            return false;
        });
        if (unknown > 0 || repeated > 0)
            GameRuntime.Log.Warning($"Player data: dropped {unknown} servant ids not in the catalogue and {repeated} repeated ones");
    }

    private int ownedCount() => m_PlayerInfo.list_servant_get?.Count ?? 0;

    private static void fixData(PlayerInfo info)
    {
        // Servants taken during an unfinished tutorial are forgotten at the next start.
        if (info.list_servant_get == null)
            info.list_servant_get = [];
        else if (!CommonData.IsEndTutorial)
            info.list_servant_get.Clear();
        if (info.favoriteID == -1)
            info.favoriteID = ServantModel.DEFAULT_FAVORITE_ID;
    }

    /// <summary>The smallest level whose running total of needed servants exceeds those owned; the top level when none does.</summary>
    private void recalculateCurrentLevel()
    {
        int owned = ownedCount();
        int sum = 0;
        m_CurrentLevel = 0;
        foreach (int needed in m_ServantPerLevel)
        {
            sum += needed;
            m_CurrentLevel++;
            if (sum > owned)
                break;
        }
    }

    private void storeUnlockSecretIDs()
    {
        // Flushed when emptied too: a claimed secret must not glow again after a kill.
        if (m_ListUnlockSecretIDs.Count == 0)
        {
            preferences.SetString(KEY_SECRET, "");
            preferences.Save();
            return;
        }
        string text = string.Join(SECRET_SEPARATOR, m_ListUnlockSecretIDs.Select(id => id.ToString(CultureInfo.InvariantCulture)));
        preferences.SetString(KEY_SECRET, text);
        preferences.Save();
        GameRuntime.Log.Info("Store secret: " + text);
    }

    private void loadUnlockSecretIds()
    {
        string text = preferences.GetString(KEY_SECRET, "");
        if (text.Length == 0)
            return;
        m_ListUnlockSecretIDs.Clear();
        var dropped = new List<int>();
        foreach (string part in text.Split(SECRET_SEPARATOR, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                continue;
            // Only a secret not yet taken can wait to be claimed, and only once.
            if (ServantModel.SecretDictionary.ContainsKey(id) && !isServantGot(id) && !m_ListUnlockSecretIDs.Contains(id))
                m_ListUnlockSecretIDs.Add(id);
            else
                dropped.Add(id);
        }
        if (dropped.Count > 0)
            GameRuntime.Log.Warning("Stored secrets: dropped " + string.Join(", ", dropped) + " (not a secret, already taken or repeated)");
    }
}
