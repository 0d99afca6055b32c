using System.Globalization;
using System.Text;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Storage;

namespace Tavlo.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-prefs-").FullName;
    private readonly MemoryLogSink _sink = new();

    private string FilePath => Path.Combine(_folder, PreferenceStore.DefaultFileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private PreferenceStore Open() => new(FilePath, new Log(_sink));

    [Fact]
    public void ValuesSurviveSaveAndReload()
    {
        var store = Open();
        store.SetInt("CURRENT_SPOT_INDEX", -7);
        store.SetInt("big", int.MaxValue);
        store.SetBool("TERM_CONFIRM", true);
        store.SetString("key_last_time", "2025/01/02 03:04:05 \"引用\"\n改行");
        store.SetString("empty", "");
        store.SetInt("deleted", 1);
        store.DeleteKey("deleted");
        Assert.True(store.Save());

        var reloaded = Open();
        Assert.Equal(-7, reloaded.GetInt("CURRENT_SPOT_INDEX"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("big"));
        Assert.True(reloaded.GetBool("TERM_CONFIRM"));
        Assert.Equal("2025/01/02 03:04:05 \"引用\"\n改行", reloaded.GetString("key_last_time"));
        Assert.True(reloaded.HasKey("empty"));
        Assert.Equal("", reloaded.GetString("empty", "fallback"));
        Assert.False(reloaded.HasKey("deleted"));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void UnsavedChangesAreNotWritten()
    {
        var store = Open();
        store.SetInt("a", 1);
        Assert.True(store.Save());
        store.SetInt("a", 2);
        store.SetBool("b", true);

        var reloaded = Open();
        Assert.Equal(1, reloaded.GetInt("a"));
        Assert.False(reloaded.HasKey("b"));
    }

    [Fact]
    public void ASaveWithNothingChangedLeavesTheFileAloneAndAChangeOrAMissingFileWritesIt()
    {
        var store = Open();
        store.SetInt("SOUND_ENABLE", 1);
        Assert.True(store.Save());
        var written = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(FilePath, written);

        var reopened = Open();
        reopened.SetInt("SOUND_ENABLE", 1);
        Assert.True(reopened.Save());
        Assert.Equal(written, File.GetLastWriteTimeUtc(FilePath));

        reopened.SetInt("SOUND_ENABLE", 0);
        Assert.True(reopened.Save());
        Assert.NotEqual(written, File.GetLastWriteTimeUtc(FilePath));
        File.Delete(FilePath);
        Assert.True(reopened.Save());
        Assert.Equal(0, Open().GetInt("SOUND_ENABLE", 1));
    }

    [Fact]
    public void LastSetKindWinsAndOtherKindsAnswerTheirDefault()
    {
        var store = Open();
        store.SetInt("k", 5);
        store.SetString("k", "text");
        Assert.Equal(9, store.GetInt("k", 9));
        Assert.False(store.GetBool("k"));
        Assert.Equal("text", store.GetString("k"));

        store.SetBool("k", true);
        Assert.True(store.Save());
        var reloaded = Open();
        Assert.True(reloaded.GetBool("k"));
        Assert.Equal("", reloaded.GetString("k"));
        Assert.Equal(0, reloaded.GetInt("k"));
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"TERM_CONFIRM\": true,\n  \"key_l") },
        { "binary garbage", [0x00, 0xFF, 0x13, 0x37, 0x80, 0xC3, 0x28, 0x7B] },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "lone surrogate escape in a value", Encoding.UTF8.GetBytes("{\n  \"k\": \"\\ud800\"\n}") },
        { "lone surrogate escape in a key", Encoding.UTF8.GetBytes("{\n  \"\\udc00\": 1\n}") },
        { "invalid UTF-8 in a value", [.. "{\"k\": \""u8, 0xC3, 0x28, .. "\"}"u8] },
        { "invalid UTF-8 in a key", [.. "{\""u8, 0xFF, .. "\": true}"u8] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsLoggedSetAsideAndTreatedAsEmpty(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        var store = Open();

        Assert.False(store.HasKey("TERM_CONFIRM"), what);
        Assert.True(_sink.Contains(LogLevel.Warning, "is damaged"), what);
        Assert.DoesNotContain(_sink.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(content, File.ReadAllBytes(store.DamagedPath));

        store.SetBool("TUTORIAL_END", true);
        Assert.True(store.Save());
        Assert.True(Open().GetBool("TUTORIAL_END"));
    }

    [Fact]
    public void ASecondDamagedFileIsSetAsideBesideTheFirst()
    {
        File.WriteAllText(FilePath, "{ first");
        Open();
        File.WriteAllText(FilePath, "{ second");
        Open();

        Assert.Equal("{ first", File.ReadAllText(FilePath + ".damaged"));
        Assert.Equal("{ second", File.ReadAllText(FilePath + ".damaged.2"));
        Assert.True(_sink.Contains(LogLevel.Warning, "moved to " + FilePath + ".damaged.2"));
    }

    /// <summary>
    /// A file that exists and cannot be opened, even by root: a link to itself. It stands for a file
    /// without read permission or locked by another program.
    /// </summary>
    private void MakeUnopenable() => File.CreateSymbolicLink(FilePath, FilePath);

    [Fact]
    public void AFileThatCannotBeReadIsNeverWrittenOverAndIsMergedOnceItCanBe()
    {
        MakeUnopenable();
        var store = Open();
        Assert.True(_sink.Contains(LogLevel.Error, "keeping the file as it is"));
        store.SetInt("a", 2);
        store.SetInt("gone", 1);
        store.DeleteKey("gone");

        Assert.False(store.Save());
        Assert.True(store.HasFailedSave);
        Assert.NotNull(new FileInfo(FilePath).LinkTarget);

        // The reason passed: the player's own values come back beside those set in this run.
        File.Delete(FilePath);
        File.WriteAllText(FilePath, """{ "TUTORIAL_END": 1, "a": 1, "gone": 5 }""");
        Assert.True(store.Save());
        Assert.False(store.HasFailedSave);

        var reloaded = Open();
        Assert.Equal(1, reloaded.GetInt("TUTORIAL_END"));
        Assert.Equal(2, reloaded.GetInt("a"));
        Assert.False(reloaded.HasKey("gone"));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AFileWithoutReadPermissionIsNeverWrittenOver()
    {
        Skip.If(OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess, "root reads a file without read permission, so the permission cannot fail here.");
        File.WriteAllText(FilePath, """{ "TUTORIAL_END": 1 }""");
        File.SetUnixFileMode(FilePath, UnixFileMode.None);
        var store = Open();
        store.SetInt("a", 1);

        Assert.False(store.Save());

        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("""{ "TUTORIAL_END": 1 }""", File.ReadAllText(FilePath));
    }

    [Fact]
    public void ValuesOfUnknownKindsAreSkippedAndTheRestKept()
    {
        File.WriteAllText(FilePath, """{ "f": 1.5, "huge": 99999999999, "o": {}, "n": null, "ok": 3 }""");

        var store = Open();

        Assert.Equal(3, store.GetInt("ok"));
        Assert.False(store.HasKey("f"));
        Assert.False(store.HasKey("huge"));
        Assert.Equal(4, _sink.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void SaveLeavesNoTemporaryFileAndAStaleOneIsCleanedUp()
    {
        var store = Open();
        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.Equal([PreferenceStore.DefaultFileName], Directory.GetFiles(_folder).Select(Path.GetFileName));

        // What a crash in the middle of a save leaves behind: the old file plus a torn temporary one.
        File.WriteAllText(FilePath + ".tmp", "{\"a\": 2, \"b");
        var reloaded = Open();
        Assert.Equal(1, reloaded.GetInt("a"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void FailedSaveAnswersFalseAndLogsAnError()
    {
        var store = new PreferenceStore(Path.Combine(_folder, "blocked", "prefs.json"), new Log(_sink));
        File.WriteAllText(Path.Combine(_folder, "blocked"), "a file where the folder should be");
        store.SetInt("a", 1);

        Assert.False(store.Save());
        Assert.True(store.HasFailedSave);
        Assert.True(_sink.Contains(LogLevel.Error, "Could not save preferences"));
    }

    [Theory]
    [InlineData("ja-JP")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    public void FileIsTheSameUnderAnyCulture(string culture)
    {
        string Write(CultureInfo cultureInfo)
        {
            var previous = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = cultureInfo;
            try
            {
                var store = Open();
                store.DeleteAll();
                store.SetInt("negative", -1234567);
                store.SetInt("min", int.MinValue);
                store.SetBool("flag", false);
                store.SetString("name", "マスター");
                Assert.True(store.Save());
                Assert.Equal(-1234567, Open().GetInt("negative"));
                return File.ReadAllText(FilePath);
            }
            finally
            {
                CultureInfo.CurrentCulture = previous;
            }
        }

        string invariant = Write(CultureInfo.InvariantCulture);
        Assert.Contains("\"negative\": -1234567", invariant);
        Assert.Equal(invariant, Write(CultureInfo.GetCultureInfo(culture)));
    }
}
