using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tavlo.Engine.Graphics;

namespace Tavlo.Game;

/// <summary>
/// The servant catalogue: every collectible servant in display order, read from the encrypted
/// "_Configs/servant_config" of the built-in resources, and where each servant's pictures live.
/// </summary>
public class ServantModel : BaseModel<ServantModel>
{
    public const int SECRET1_ID = 163;
    public const int SECRET2_ID = 164;
    public const int SECRET3_ID = 165;
    public const int DEFAULT_FAVORITE_ID = 1;
    public const char SPLIT_CHAR = '|';

    private const string CONFIG_PATH = "_Configs/servant_config";
    private const string ICON_BUNDLE = "servanticon";
    private const string SERVANT_BUNDLE_PREFIX = "servant";
    private const string ICON_PATH = "_Images/_Servants/_Icon/";
    private const string ICON_EMPTY_PATH = "_Images/_Servants/_IconEmpty/";
    private const string NAME_PATH = "_Images/_Servants/_Name/sinfo";
    private const string MAP_PATH = "_Images/_Servants/_Map/";
    private const string CARD_PATH = "_Images/_Servants/_Card/";
    private const string DEFAULT_ICON_PATH = "_Images/_Servants/_Icon/default.png";
    private const string RATE_SPECIAL_IN_FILE = "-";
    private const string RATE_SPECIAL = "Ysmere";

    /// <summary>Secret servant id → number of owned servants that unlocks it, in unlock order.</summary>
    public static readonly IReadOnlyDictionary<int, int> SecretDictionary = new OrderedDictionary<int, int>
    {
        [SECRET1_ID] = 10,
        [SECRET2_ID] = 80,
        [SECRET3_ID] = 158,
    };

    public static readonly IReadOnlyDictionary<string, int> RateOrder = new Dictionary<string, int>
    {
        ["SSR"] = 1,
        ["SR"] = 2,
        ["R"] = 3,
        ["UC"] = 4,
        ["C"] = 5,
        [RATE_SPECIAL] = 6,
    };

    public static readonly IReadOnlyDictionary<string, int> ClassOrder = new Dictionary<string, int>
    {
        ["Velk"] = 1,
        ["Orrim"] = 2,
        ["Tasse"] = 3,
        ["Brune"] = 4,
        ["Quill"] = 5,
        ["Sorrel"] = 6,
        ["Harrow"] = 7,
        ["Lisk"] = 8,
        ["Morrow"] = 9,
        ["Pell"] = 10,
    };

    /// <summary>Servant id → id of the servant it must follow in the list, whatever the sort says.</summary>
    public static readonly IReadOnlyDictionary<int, int> InsertIndex = new Dictionary<int, int>
    {
        [156] = 77,
        [159] = 92,
    };

    private static readonly string[] s_Columns = ["id", "posX", "posY", "rate", "yomi", "name", "S_name", "type", "description"];

    public List<ServantInfo> m_ListServant = [];
    public ServerDataManager? m_ServerDataManager;

    /// <summary>
    /// Reads and sorts the catalogue. A fault (no file, a wrong key, a missing column, a short line,
    /// a bad number) stops the read with a warning; the rows read so far stay, unsorted.
    /// </summary>
    public override void init()
    {
        // Outside the catch below: without a real collation the program must stop, not log and go on.
        ServantComparer.checkCollation();
        m_ServerDataManager = ServerDataManager.getInstance();
        try
        {
            byte[] plain = EncryptUtils.decryptAES(File.ReadAllBytes(Path.Combine(GameRuntime.Folders.Resources, CONFIG_PATH)));
            m_ListServant.Clear();
            readRows(plain);
            sortListServant();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or InvalidDataException)
        {
            GameRuntime.Log.Warning("Load servant config fail: " + e.Message);
        }
    }

    public List<int> getListServantId() => m_ListServant.ConvertAll(servant => servant.id);

    public bool existServant(int servantId) => m_ListServant.Exists(servant => servant.id == servantId);

    public List<int> getSecretServant() => [.. SecretDictionary.Keys];

    public ServantInfo? getServantInfo(int servantId) => m_ListServant.Find(servant => servant.id == servantId);

    public Sprite? getServantIconSprite(int servantId)
        => load<Sprite>(ICON_PATH + servantId + ".png", ICON_BUNDLE) ?? load<Sprite>(DEFAULT_ICON_PATH, ICON_BUNDLE);

    public Sprite? getServantIconEmptySprite(int servantId)
        => load<Sprite>(ICON_EMPTY_PATH + servantId + ".png", ICON_BUNDLE) ?? load<Sprite>(DEFAULT_ICON_PATH, ICON_BUNDLE);

    /// <summary>Decodes, side by side, the icons of <paramref name="iconIds"/> and the empty icons of <paramref name="emptyIconIds"/>, so that a screen of many icons asks for them without a long frame.</summary>
    public void preloadIconSprites(IEnumerable<int> iconIds, IEnumerable<int> emptyIconIds)
        => (m_ServerDataManager ?? ServerDataManager.getInstance())?.preloadSprites(
            [.. iconIds.Select(id => ICON_PATH + id + ".png"), .. emptyIconIds.Select(id => ICON_EMPTY_PATH + id + ".png")], ICON_BUNDLE);

    public Sprite? getServantNameSprite(int servantId) => load<Sprite>(NAME_PATH + servantId + ".png", ICON_BUNDLE);

    public Sprite? getServantSprite(int servantId) => load<Sprite>(MAP_PATH + servantId + ".png", SERVANT_BUNDLE_PREFIX + servantId);

    public Sprite? getServantCardSprite(int servantId) => load<Sprite>(CARD_PATH + servantId + ".png", SERVANT_BUNDLE_PREFIX + servantId);

    public Texture? getServantMapTexture(int servantId) => load<Texture>(MAP_PATH + servantId + ".png", SERVANT_BUNDLE_PREFIX + servantId);

    /// <summary>
    /// Loads the map texture on later frames. The task runs on this model's persistent object, so a
    /// scene change does not cut it off; <paramref name="callBack"/> receives the texture or null.
    /// </summary>
    public void getServantMapTexture(int servantId, Action<Texture?> callBack)
    {
        var store = m_ServerDataManager ?? ServerDataManager.getInstance();
        if (store is null)
        {
            callBack(null);
            return;
        }
        StartTask(store.Load(MAP_PATH + servantId + ".png", SERVANT_BUNDLE_PREFIX + servantId, callBack));
    }

    private T? load<T>(string path, string assetbundleName) where T : class
        => (m_ServerDataManager ?? ServerDataManager.getInstance())?.Load<T>(path, assetbundleName);

    private void readRows(byte[] plain)
    {
        using var reader = new StringReader(Encoding.UTF8.GetString(plain).TrimStart('\uFEFF'));
        string[] header = (reader.ReadLine() ?? "").Split(SPLIT_CHAR);
        int[] index = Array.ConvertAll(s_Columns, column => Array.IndexOf(header, column));
        int missing = Array.IndexOf(index, -1);
        if (missing >= 0)
            throw new InvalidDataException($"The header has no column \"{s_Columns[missing]}\".");
        int needed = index.Max() + 1;

        int lineNumber = 1;
        for (string? line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            lineNumber++;
            if (line.Length == 0)
                continue;
            string[] values = line.Split(SPLIT_CHAR);
            if (values.Length < needed)
                throw new InvalidDataException($"Line {lineNumber} has {values.Length} values, the header needs {needed}.");
            m_ListServant.Add(new ServantInfo
            {
                id = parseNumber(values[index[0]], "id", lineNumber, text => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture)),
                posX = parseNumber(values[index[1]], "posX", lineNumber, text => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture)),
                posY = parseNumber(values[index[2]], "posY", lineNumber, text => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture)),
                rate = values[index[3]] == RATE_SPECIAL_IN_FILE ? RATE_SPECIAL : values[index[3]],
                yomi = values[index[4]],
                name = values[index[5]],
                S_name = values[index[6]],
                type = values[index[7]],
                description = values[index[8]].Replace("\\n", "\n"),
            });
        }
    }

    private static T parseNumber<T>(string text, string column, int lineNumber, Func<string, T> parse)
    {
        try
        {
            return parse(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new InvalidDataException($"Line {lineNumber}: \"{text}\" is not a valid {column}.", e);
        }
    }

    private void sortListServant()
    {
        m_ListServant.Sort(new ServantComparer());
        for (int i = 0; i < m_ListServant.Count; i++)
        {
            var servant = m_ListServant[i];
            if (!InsertIndex.TryGetValue(servant.id, out int anchorId))
                continue;
            int p = Math.Max(m_ListServant.FindIndex(row => row.id == anchorId), 0);
            m_ListServant.Insert(p + 1, servant);
            m_ListServant.RemoveAt(p <= i ? i + 1 : i);
        }
    }
}
