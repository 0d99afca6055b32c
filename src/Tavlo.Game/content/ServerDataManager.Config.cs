using System.Globalization;
using System.Text;

namespace Tavlo.Game;

public partial class ServerDataManager
{
    public const char SPLIT_CHAR = '|';

    private const string COLUMN_ASSETBUNDLE = "assetbundle";
    private const string COLUMN_ASSETBUNDLE_S = "assetbundle_s";
    private const string COLUMN_IN_RESOURCES = "in_resources";
    private const string BUILT_IN_PATH_FORMAT = "Assetbundles/{0}";

    /// <summary>One archive of the resource configuration.</summary>
    public class ResourcePackInfo
    {
        /// <summary>Download address; empty for a built-in archive.</summary>
        public string url = "";
        public string assetbundle = "";
        public string assetbundle_s = "";
        /// <summary>The file in the persistent-data folder, or the entry of the built-in resource folder.</summary>
        public string localPath = "";
        public bool inResouces;
    }

    /// <summary>The parsed resource configuration: the archives' base address and the rows by key, in file order.</summary>
    public class ResourceConfigInfo
    {
        public string url = "";
        public OrderedDictionary<string, ResourcePackInfo> m_ListPackInfo = [];
    }

    /// <summary>
    /// Parses an encrypted resource configuration. Any fault (decryption, a short file, a missing
    /// column, a short row, a duplicate key, a file name that could leave its folder) gives false and
    /// an empty configuration.
    /// </summary>
    public static bool readConfig(byte[] data, out ResourceConfigInfo resourceConfig)
    {
        resourceConfig = new ResourceConfigInfo();
        try
        {
            byte[] plain = EncryptUtils.decryptAES(data);
            if (plain.Length == 0)
                plain = data;
            resourceConfig = parseConfig(Encoding.UTF8.GetString(plain));
            return true;
        }
        catch (Exception e)
        {
            GameRuntime.Log.Warning("Read config fail: " + e.Message);
            return false;
        }
    }

    private static ResourceConfigInfo parseConfig(string text)
    {
        string[] lines = text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None);
        if (lines.Length < 2)
            throw new InvalidDataException("The configuration has fewer than two lines.");

        var result = new ResourceConfigInfo { url = resolveBaseAddress(lines[0]) };
        string[] header = lines[1].Split(SPLIT_CHAR);
        int keyColumn = Array.IndexOf(header, COLUMN_ASSETBUNDLE);
        int fileColumn = Array.IndexOf(header, COLUMN_ASSETBUNDLE_S);
        int inResourcesColumn = Array.IndexOf(header, COLUMN_IN_RESOURCES);
        if (keyColumn < 0 || fileColumn < 0)
            throw new InvalidDataException($"The header must name \"{COLUMN_ASSETBUNDLE}\" and \"{COLUMN_ASSETBUNDLE_S}\".");
        int needed = Math.Max(Math.Max(keyColumn, fileColumn), inResourcesColumn) + 1;

        for (int i = 2; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0)
                continue;
            string[] fields = line.Split(SPLIT_CHAR);
            if (fields.Length < needed)
                throw new InvalidDataException($"Line {i + 1} has {fields.Length} fields, the header needs {needed}.");

            var pack = new ResourcePackInfo
            {
                assetbundle = fields[keyColumn],
                assetbundle_s = fields[fileColumn],
                inResouces = inResourcesColumn >= 0 && bool.TryParse(fields[inResourcesColumn], out bool inResources) && inResources,
            };
            if (!isPlainFileName(pack.assetbundle_s))
                throw new InvalidDataException($"Line {i + 1} names an archive file outside its folder: \"{pack.assetbundle_s}\".");
            if (pack.inResouces)
            {
                pack.localPath = string.Format(CultureInfo.InvariantCulture, BUILT_IN_PATH_FORMAT, pack.assetbundle_s);
            }
            else
            {
                pack.url = result.url + pack.assetbundle_s;
                pack.localPath = GameRuntime.Folders.PersistentData + "/" + pack.assetbundle_s;
            }
            if (!result.m_ListPackInfo.TryAdd(pack.assetbundle, pack))
                throw new InvalidDataException($"Line {i + 1} repeats the key \"{pack.assetbundle}\".");
        }
        return result;
    }

    // A relative base address (the shipped file says "/") points at the configured content server,
    // so one encrypted file serves any port; an absolute one is kept exactly as written.
    private static string resolveBaseAddress(string line)
        => Config.resolveContentAddress(line) ?? throw new InvalidDataException($"The base address \"{line}\" is not a usable address.");

    /// <summary>True for a bare file name: no folder part, not "." or "..", nothing a file name cannot hold.</summary>
    internal static bool isPlainFileName(string name)
        => name.Length > 0
            && name != "." && name != ".."
            && name.IndexOfAny(['/', '\\']) < 0
            && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
            && !Path.IsPathRooted(name);
}
