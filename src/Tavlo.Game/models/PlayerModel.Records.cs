using System.Formats.Nrbf;
using Tavlo.Engine.Serialization;

namespace Tavlo.Game;

public partial class PlayerModel
{
    // The save file names its types as the game's first build did; they must not follow the namespace.
    private const string GENDER_TYPE = "PlayerModel+Gender";
    private const string SERVANT_INFO_TYPE = "PlayerModel+MyServantInfo";
    private const string PLAYER_INFO_TYPE = "PlayerModel+PlayerInfo";

    /// <summary>The game library in full form, as the save file's library record names it.</summary>
    internal static string LIBRARY_NAME => typeof(PlayerModel).Assembly.FullName!;

    public enum Gender
    {
        NONE = 0,
        MALE = 1,
        FEMALE = 2,
    }

    public class MyServantInfo
    {
        public int id;

        internal NrbfObject toNrbf() => new(SERVANT_INFO_TYPE, LIBRARY_NAME, [new NrbfMember("id", NrbfType.Int32, new NrbfInt32(id))]);

        internal static MyServantInfo fromNrbf(ClassRecord record)
        {
            expectType(record, SERVANT_INFO_TYPE);
            return new MyServantInfo { id = record.GetInt32("id") };
        }
    }

    /// <summary>The saved player record.</summary>
    public class PlayerInfo : INrbfRecord<PlayerInfo>
    {
        public Gender gender = Gender.NONE;
        public string? player_name;
        public List<MyServantInfo>? list_servant_get;
        public int favoriteID = -1;

        public NrbfObject ToNrbf() => new(PLAYER_INFO_TYPE, LIBRARY_NAME,
        [
            new NrbfMember("gender", NrbfType.Class(GENDER_TYPE, LIBRARY_NAME), NrbfObject.Enum(GENDER_TYPE, LIBRARY_NAME, (int)gender)),
            new NrbfMember("player_name", NrbfType.String, player_name is null ? null : new NrbfString(player_name)),
            new NrbfMember("list_servant_get", NrbfType.SystemClass(servantListType()),
                list_servant_get is null ? null : NrbfObject.List(list_servant_get, SERVANT_INFO_TYPE, LIBRARY_NAME, item => item?.toNrbf())),
            new NrbfMember("favoriteID", NrbfType.Int32, new NrbfInt32(favoriteID)),
        ]);

        public static PlayerInfo FromNrbf(ClassRecord record)
        {
            expectType(record, PLAYER_INFO_TYPE);
            var genderRecord = record.GetClassRecord("gender") ?? throw new InvalidDataException("The player record has no gender.");
            expectType(genderRecord, GENDER_TYPE);
            return new PlayerInfo
            {
                gender = (Gender)genderRecord.GetInt32("value__"),
                player_name = record.GetString("player_name"),
                list_servant_get = readServantList(record.GetClassRecord("list_servant_get")),
                favoriteID = record.GetInt32("favoriteID"),
            };
        }

        private static string servantListType() => $"System.Collections.Generic.List`1[[{SERVANT_INFO_TYPE}, {LIBRARY_NAME}]]";

        private static List<MyServantInfo>? readServantList(ClassRecord? record)
        {
            if (record is null)
                return null;
            if (!record.TypeName.IsConstructedGenericType || record.TypeName.GetGenericTypeDefinition().FullName != "System.Collections.Generic.List`1")
                throw new InvalidDataException($"Expected a list of servants, found {record.TypeName.FullName}.");
            int size = record.GetInt32("_size");
            var items = record.GetArrayRecord("_items") as SZArrayRecord<SerializationRecord>
                ?? throw new InvalidDataException("The servant list has no item array.");
            var slots = items.GetArray();
            if (size < 0 || size > slots.Length)
                throw new InvalidDataException($"The servant list claims {size} items in {slots.Length} slots.");
            // Keep the stored capacity, so that a record read and saved again is written the same way.
            var list = new List<MyServantInfo>(slots.Length);
            for (int i = 0; i < size; i++)
            {
                list.Add(slots[i] is ClassRecord item
                    ? MyServantInfo.fromNrbf(item)
                    : throw new InvalidDataException($"Servant slot {i} holds no servant."));
            }
            return list;
        }
    }

    private static void expectType(ClassRecord record, string typeName)
    {
        if (record.TypeName.FullName != typeName)
            throw new InvalidDataException($"Expected {typeName}, found {record.TypeName.FullName}.");
    }
}
