using System.Formats.Nrbf;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Serialization;
using Tavlo.Settings;
using static Tavlo.Game.PlayerModel;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class DataUtilsTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    private string DataPath => _sandbox.PersistentPath("playerdata.dat");

    private static PlayerInfo SampleRecord()
    {
        var record = new PlayerInfo { gender = Gender.FEMALE, player_name = "ミナト", favoriteID = 12, list_servant_get = [] };
        foreach (int id in new[] { 1, 12, 40 })
            record.list_servant_get.Add(new MyServantInfo { id = id });
        return record;
    }

    [Fact]
    public void PlayerRecordRoundTrips()
    {
        Assert.True(DataUtils.saveDataAES(DataPath, SampleRecord()));

        var loaded = new PlayerInfo();
        Assert.True(DataUtils.loadDataAES(DataPath, ref loaded));

        Assert.Equal(Gender.FEMALE, loaded.gender);
        Assert.Equal("ミナト", loaded.player_name);
        Assert.Equal(12, loaded.favoriteID);
        Assert.Equal([1, 12, 40], loaded.list_servant_get!.Select(s => s.id));
    }

    [Fact]
    public void FreshRecordKeepsItsNullsAcrossASave()
    {
        Assert.True(DataUtils.saveDataAES(DataPath, new PlayerInfo()));

        var loaded = SampleRecord();
        Assert.True(DataUtils.loadDataAES(DataPath, ref loaded));

        Assert.Equal(Gender.NONE, loaded.gender);
        Assert.Null(loaded.player_name);
        Assert.Null(loaded.list_servant_get);
        Assert.Equal(-1, loaded.favoriteID);
    }

    [Fact]
    public void SaveFileNamesTheRecordTypesOfTheGameLibrary()
    {
        Assert.True(DataUtils.saveDataAES(DataPath, SampleRecord()));

        byte[] plain = EncryptUtils.decryptAES(File.ReadAllBytes(DataPath));
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(plain));

        const string library = "Tavlo.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
        Assert.Equal("PlayerModel+PlayerInfo", root.TypeName.FullName);
        Assert.Equal(library, root.TypeName.AssemblyName!.FullName);
        Assert.Equal(["gender", "player_name", "list_servant_get", "favoriteID"], root.MemberNames);
        var gender = root.GetClassRecord("gender")!;
        Assert.Equal("PlayerModel+Gender", gender.TypeName.FullName);
        Assert.Equal(["value__"], gender.MemberNames);
        Assert.Equal(2, gender.GetInt32("value__"));
        var list = root.GetClassRecord("list_servant_get")!;
        Assert.Equal("System.Collections.Generic.List`1", list.TypeName.GetGenericTypeDefinition().FullName);
        Assert.Equal("PlayerModel+MyServantInfo", list.TypeName.GetGenericArguments().Single().FullName);
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(3, list.GetInt32("_size"));
        Assert.Equal(3, list.GetInt32("_version"));
        var slots = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray();
        Assert.Equal(4, slots.Length);
        Assert.Null(slots[3]);
        var first = (ClassRecord)slots[0]!;
        Assert.Equal("PlayerModel+MyServantInfo", first.TypeName.FullName);
        Assert.Equal(library, first.TypeName.AssemblyName!.FullName);
        Assert.Equal(["id"], first.MemberNames);
    }

    [Fact]
    public void ThreeHundredByteStreamIsSavedAs528BytesAndItsZeroFillIgnored()
    {
        var note = Note.WithStreamLength(300);

        Assert.True(DataUtils.saveDataAES(DataPath, note));

        byte[] file = File.ReadAllBytes(DataPath);
        Assert.Equal(528, file.Length);
        byte[] plain = EncryptUtils.decryptAES(file);
        Assert.Equal(512, plain.Length);
        Assert.All(plain[300..], b => Assert.Equal(0, b));
        var loaded = new Note("");
        Assert.True(DataUtils.loadDataAES(DataPath, ref loaded));
        Assert.Equal(note.text, loaded.text);
    }

    [Theory]
    [InlineData(0, 528)]
    [InlineData(600, 1040)]
    public void FileLengthIsAPowerOfTwoTimes256PlusOneBlock(int extraText, int fileLength)
    {
        var record = new PlayerInfo { player_name = new string('x', extraText) };

        Assert.True(DataUtils.saveDataAES(DataPath, record));

        Assert.Equal(fileLength, new FileInfo(DataPath).Length);
    }

    public static TheoryData<string, Func<byte[]>> DamagedFiles => new()
    {
        { "another key", () => EncryptWith(new TavloSettings().With(cipherKey: "another-key-16ch"), SaveBytes(SampleRecord())) },
        { "truncated", () => SaveBytes(SampleRecord())[..100] },
        { "empty", () => [] },
        { "not a record stream", () => EncryptUtils.encryptAES(new byte[256]) },
        { "root of another type", () => SaveBytes(new Note("not a player")) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileLoadsNothingAndWarns(string _, Func<byte[]> content)
    {
        File.WriteAllBytes(DataPath, content());
        var target = SampleRecord();
        var before = target;

        Assert.False(DataUtils.loadDataAES(DataPath, ref target));

        Assert.Same(before, target);
        Assert.Contains(_sandbox.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Load data fail: ", StringComparison.Ordinal));
    }

    [Fact]
    public void NoCorruptionOfTheRecordStreamEscapesTheReader()
    {
        var stream = new MemoryStream();
        NrbfWriter.Write(stream, SampleRecord().ToNrbf());
        byte[] plain = stream.ToArray();
        // Every byte set to a few telling values, and every cut: each must load or be refused, never throw.
        var damaged = new List<byte[]>();
        foreach (byte value in new byte[] { 0x00, 0x01, 0x7F, 0x80, 0xFF })
        {
            for (int i = 0; i < plain.Length; i++)
            {
                byte[] copy = (byte[])plain.Clone();
                copy[i] = copy[i] == value ? (byte)(value ^ 0x55) : value;
                damaged.Add(copy);
            }
        }
        for (int length = 0; length < plain.Length; length++)
            damaged.Add(plain[..length]);

        foreach (byte[] bytes in damaged)
        {
            File.WriteAllBytes(DataPath, EncryptUtils.encryptAES(bytes));
            var target = new PlayerInfo();
            DataUtils.loadDataAES(DataPath, ref target);
        }
        Assert.Contains(_sandbox.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Load data fail: ", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingFileIsNotAFailure()
    {
        var target = SampleRecord();
        var before = target;

        Assert.True(DataUtils.loadDataAES(DataPath, ref target));

        Assert.Same(before, target);
        Assert.Empty(_sandbox.Log.Entries);
    }

    [Fact]
    public void FailedSaveKeepsThePreviousFile()
    {
        Assert.True(DataUtils.saveDataAES(DataPath, SampleRecord()));
        byte[] previous = File.ReadAllBytes(DataPath);
        // Block the temporary file beside the target, as a full disk or a read-only folder would.
        Directory.CreateDirectory(DataPath + ".tmp");

        Assert.False(DataUtils.saveDataAES(DataPath, new PlayerInfo { player_name = "other" }));

        Assert.Equal(previous, File.ReadAllBytes(DataPath));
        Assert.True(_sandbox.Log.Contains(LogLevel.Error, "Save data fail: "));
    }

    [Fact]
    public void SaveLeavesNoTemporaryFileBehind()
    {
        Assert.True(DataUtils.saveDataAES(DataPath, SampleRecord()));
        Assert.True(DataUtils.saveDataAES(DataPath, SampleRecord()));

        Assert.Equal(["playerdata.dat"], Directory.GetFiles(_sandbox.Folders.PersistentData).Select(Path.GetFileName));
    }

    private static byte[] SaveBytes<T>(T record) where T : INrbfRecord<T>
    {
        var stream = new MemoryStream();
        NrbfWriter.Write(stream, record.ToNrbf());
        return EncryptUtils.encryptAES(stream.GetBuffer());
    }

    private static byte[] EncryptWith(TavloSettings settings, byte[] cipherWithDefaultKey)
    {
        byte[] plain = EncryptUtils.decryptAES(cipherWithDefaultKey);
        EncryptUtils.configure(settings);
        try
        {
            return EncryptUtils.encryptAES(plain);
        }
        finally
        {
            EncryptUtils.configure(new TavloSettings());
        }
    }

    /// <summary>A one-string record whose stream length a test can choose.</summary>
    private sealed class Note(string text) : INrbfRecord<Note>
    {
        public readonly string text = text;

        public static Note WithStreamLength(int length)
        {
            for (int n = 0; n < length; n++)
            {
                var note = new Note(new string('n', n));
                var stream = new MemoryStream();
                NrbfWriter.Write(stream, note.ToNrbf());
                if (stream.Length == length)
                    return note;
            }
            throw new ArgumentOutOfRangeException(nameof(length));
        }

        public NrbfObject ToNrbf() => new("Note", "Tests, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null",
            [new NrbfMember("text", NrbfType.String, new NrbfString(text))]);

        public static Note FromNrbf(ClassRecord record)
            => record.TypeName.FullName == "Note" ? new Note(record.GetString("text")!) : throw new InvalidDataException(record.TypeName.FullName);
    }
}
