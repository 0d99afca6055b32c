using Tavlo.Engine.Logging;
using Tavlo.Engine.Storage;
using Tavlo.Settings;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class PlayerModelTests : IDisposable
{
    // 156 ordinary servants, ids 1 to 156, then the three secrets.
    private static readonly int[] s_OrdinaryIds = [.. Enumerable.Range(1, 156)];

    private readonly GameSandbox _sandbox = new();

    public PlayerModelTests()
    {
        CatalogueFile.Write(_sandbox.Folders, [.. s_OrdinaryIds.Concat([163, 164, 165]).Select(id => CatalogueFile.Row(id, "C", "Velk", "よみ" + id))]);
        ServantModel.getInstance()!.init();
        CommonData.IsEndTutorial = true;
    }

    private string SavePath => _sandbox.PersistentPath("playerdata.dat");

    private PreferenceStore Preferences => _sandbox.Host.Engine.Preferences;

    public void Dispose() => _sandbox.Dispose();

    [Fact]
    public void WithoutASaveFileTheMasterIsNew()
    {
        var player = initPlayer();

        Assert.False(player.IsOK);
        Assert.Equal(1, player.getCurrentLevel());
        Assert.Equal(0f, player.getLevelProgress());
        Assert.Empty(player.getServantIdHave());
        Assert.Equal(1, player.getFavoriteID());
        Assert.Equal(PlayerModel.Gender.NONE, player.getGender());
        Assert.Equal(s_OrdinaryIds, player.m_ListServantIdUnavailable.Order());
    }

    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(1, 2, 0f)]
    [InlineData(35, 8, 7 / 8f)]
    [InlineData(36, 9, 0f)]
    [InlineData(146, 19, 10 / 11f)]
    [InlineData(147, 20, 0f)]
    [InlineData(158, 20, 1f)]
    public void TheLevelFollowsTheNumberOfServantsOwned(int owned, int level, float progress)
    {
        // Secrets count like any servant: 158 is every ordinary one and two secrets.
        var player = initPlayer(ownedSave([.. s_OrdinaryIds.Concat([163, 164]).Take(owned)]));

        Assert.Equal(level, player.getCurrentLevel());
        Assert.Equal(progress, player.getLevelProgress(), 5);
        Assert.Equal(20, player.getMaxLevel());
        Assert.Equal(owned >= 36, player.getCurrentLevel() >= CommonData.LEVEL_UNLOCK_CONTINOUS_SHOOT);
    }

    [Fact]
    public void TheTenthServantRaisesTheLevelAndUnlocksTheFirstSecretAnnouncedOnce()
    {
        var player = initPlayer(ownedSave([.. s_OrdinaryIds.Take(9)]));
        Assert.Equal(4, player.getCurrentLevel());
        Assert.False(player.isLevelUp());

        player.getServant(10, true);

        Assert.Equal(5, player.getCurrentLevel());
        Assert.True(player.isLevelUp());
        Assert.Equal(1, Preferences.GetInt(PlayerModel.KEY_LEVELUP));
        Assert.Equal([163], player.getListUnlockSecretIDs());
        Assert.Equal("163", Preferences.GetString(PlayerModel.KEY_SECRET));
        Assert.DoesNotContain(10, player.m_ListServantIdUnavailable);
        Assert.True(_sandbox.Log.Contains(LogLevel.Info, "Store secret: 163"));

        Assert.True(player.shouldShowPopupSecret());
        Assert.Equal(1, Preferences.GetInt(PlayerModel.KEY_POPUP_SECRET1));
        Assert.False(player.shouldShowPopupSecret());

        // The flags were flushed: the store's file holds them, and the record holds the servant.
        var onDisk = new PreferenceStore(Preferences.FilePath, new Log());
        Assert.Equal((1, "163", 1), (onDisk.GetInt(PlayerModel.KEY_LEVELUP), onDisk.GetString(PlayerModel.KEY_SECRET), onDisk.GetInt(PlayerModel.KEY_POPUP_SECRET1)));
        Assert.Equal(10, initPlayer().getServantIdHave().Count);

        player.resetLevelUp();
        Assert.False(player.isLevelUp());
        Assert.False(new PreferenceStore(Preferences.FilePath, new Log()).HasKey(PlayerModel.KEY_LEVELUP));
    }

    [Fact]
    public void TakingTheUnlockedSecretClearsItAndASecondUnlockIsAnnouncedNext()
    {
        var player = initPlayer(ownedSave([.. s_OrdinaryIds.Take(79)]));
        Assert.Empty(player.getListUnlockSecretIDs());

        // Owned servants only rerun the unlock check: 79 owned, so only the first secret unlocks.
        player.getServant(1, true);
        Assert.Equal([163], player.getListUnlockSecretIDs());

        player.getServant(80, true);
        Assert.Equal([163, 164], player.getListUnlockSecretIDs());
        Assert.Equal("163-164", Preferences.GetString(PlayerModel.KEY_SECRET));
        Assert.True(player.shouldShowPopupSecret());
        Assert.True(player.shouldShowPopupSecret());
        Assert.False(player.shouldShowPopupSecret());

        player.getServant(163, true);
        player.achieveSecretID(163);
        Assert.Equal([164], player.getListUnlockSecretIDs());
        Assert.Equal("164", Preferences.GetString(PlayerModel.KEY_SECRET));
        player.achieveSecretID(164);
        Assert.Equal("", Preferences.GetString(PlayerModel.KEY_SECRET, "unset"));
        Assert.True(player.isServantGot(163));
    }

    [Theory]
    [InlineData("163--164", new[] { 163, 164 })]
    [InlineData("abc-165", new[] { 165 })]
    [InlineData("-164-", new[] { 164 })]
    [InlineData("", new int[0])]
    public void StoredSecretTextsLoadTheirNumericParts(string stored, int[] expected)
    {
        Preferences.SetString(PlayerModel.KEY_SECRET, stored);

        Assert.Equal(expected, initPlayer().getListUnlockSecretIDs());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void ARecordSavedDuringAnUnfinishedTutorialLosesItsServants(bool tutorialEnded, int kept)
    {
        CommonData.IsEndTutorial = false;
        var player = initPlayer();
        player.setName("ハル");
        player.setGender(PlayerModel.Gender.FEMALE);
        foreach (int id in new[] { 1, 2, 3 })
            player.getServant(id, true);

        CommonData.IsEndTutorial = tutorialEnded;
        player.init();

        Assert.Equal(kept, player.getServantIdHave().Count);
        Assert.Equal("ハル", player.getName());
        Assert.True(player.IsOK);
    }

    [Fact]
    public void AnEmptyOrMissingNameChangesNothingAndSavesNothing()
    {
        var player = initPlayer();
        player.setName("");
        player.setName(null);
        Assert.Equal("", player.getName());
        Assert.False(File.Exists(SavePath));

        player.setName("ミナト");
        File.Delete(SavePath);
        player.setName("");

        Assert.Equal("ミナト", player.getName());
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void NameGenderAndFavouriteAreSavedAtOnce()
    {
        var player = initPlayer();
        player.setName("ミナト");
        Assert.False(player.IsOK);
        player.setGender(PlayerModel.Gender.MALE);
        player.addFavoriteID(42);
        Assert.True(player.IsOK);

        player.m_PlayerInfo = new PlayerModel.PlayerInfo();
        player.init();

        Assert.True(player.IsOK);
        Assert.Equal(("ミナト", PlayerModel.Gender.MALE, 42), (player.getName(), player.getGender(), player.getFavoriteID()));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("another key")]
    public void ADamagedSaveFileIsSetAsideBesideEarlierOnesAndTheMasterStartsAgain(string kind)
    {
        byte[] content = kind switch
        {
            "garbage" => [.. Enumerable.Range(0, 100).Select(i => (byte)(i * 37))],
            "empty" => [],
            _ => cipherUnderAnotherKey(),
        };
        File.WriteAllBytes(SavePath + ".damaged", [1, 2, 3]);
        File.WriteAllBytes(SavePath, content);

        var player = initPlayer();

        Assert.False(File.Exists(SavePath), kind);
        Assert.Equal(content, File.ReadAllBytes(SavePath + ".damaged.2"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(SavePath + ".damaged"));
        Assert.False(player.IsOK);
        Assert.False(player.isSaveUnread());
        Assert.Equal("", player.getName());
        Assert.Equal(1, player.getFavoriteID());
        Assert.True(_sandbox.Log.Contains(LogLevel.Warning, "moved to " + SavePath + ".damaged.2"));
        Assert.True(player.saveData());
    }

    [Fact]
    public void ASaveFileThatCannotBeOpenedIsKeptAndNotWrittenOverUntilItCanBeRead()
    {
        // A link to itself exists and cannot be opened, even by root: it stands for a file without
        // read permission or one locked by another program.
        File.CreateSymbolicLink(SavePath, SavePath);

        var player = initPlayer();

        Assert.True(player.isSaveUnread());
        Assert.True(_sandbox.Log.Contains(LogLevel.Error, "cannot be read now"));
        player.setName("ミナト");
        player.getServant(10, true);
        Assert.False(player.saveData());
        Assert.True(player.hasUnsavedRecord());
        Assert.False(SaveErrorPopup.isAllSaved());
        Assert.NotNull(new FileInfo(SavePath).LinkTarget);
        Assert.Equal([SavePath], Directory.GetFiles(_sandbox.Folders.PersistentData, "playerdata*"));

        // The reason passed: the next init reads the Master's own record, and saves go on.
        File.Delete(SavePath);
        Assert.True(DataUtils.saveDataAES(SavePath, ownedSave(1, 2, 3)));
        player.init();
        Assert.False(player.isSaveUnread());
        Assert.Equal([1, 2, 3], player.getServantIdHave());
        Assert.True(SaveErrorPopup.isAllSaved());
        Assert.True(player.saveData());
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ASaveFileWithoutReadPermissionIsKept()
    {
        Skip.If(Environment.IsPrivilegedProcess, "root reads a file without read permission, so the permission cannot fail here.");
        Assert.True(DataUtils.saveDataAES(SavePath, ownedSave(1, 2, 3)));
        byte[] saved = File.ReadAllBytes(SavePath);
        File.SetUnixFileMode(SavePath, UnixFileMode.None);

        var player = initPlayer();
        player.setName("ミナト");

        File.SetUnixFileMode(SavePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.True(player.isSaveUnread());
        Assert.Equal(saved, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void AFailedSaveIsKnownUntilASaveSucceeds()
    {
        var player = initPlayer(ownedSave([.. s_OrdinaryIds.Take(9)]));
        // A folder where the temporary file goes: the write fails as on a full disk, even for root.
        Directory.CreateDirectory(SavePath + ".tmp");

        player.getServant(10, true);

        Assert.True(player.hasUnsavedRecord());
        Assert.False(SaveErrorPopup.isAllSaved());
        Assert.True(_sandbox.Log.Contains(LogLevel.Error, "Save data fail: "));
        Directory.Delete(SavePath + ".tmp");
        Assert.True(player.saveData());
        Assert.False(player.hasUnsavedRecord());
        Assert.Equal(10, initPlayer().getServantIdHave().Count);
    }

    [Fact]
    public void SavedIdsOutsideTheCatalogueAndRepeatsAreDroppedWithAWarning()
    {
        var player = initPlayer(ownedSave(9999, -5, int.MaxValue, 3, 3, 4, 163, 3, 163, 0));
        byte[] saved = File.ReadAllBytes(SavePath);

        Assert.Equal([3, 4, 163], player.getServantIdHave());
        Assert.Equal(3, player.getCurrentLevel());
        Assert.True(_sandbox.Log.Contains(LogLevel.Warning, "dropped 4 servant ids not in the catalogue and 3 repeated ones"));
        // Read, not rewritten: the file keeps its format until the next real save.
        Assert.Equal(saved, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void AHugeEditedListCountsOnlyRealServants()
    {
        var player = initPlayer(ownedSave([.. Enumerable.Range(0, 200_000).Select(i => 1 + i % 200)]));

        Assert.Equal([.. s_OrdinaryIds, 163, 164, 165], player.getServantIdHave());
        Assert.Equal(20, player.getCurrentLevel());
    }

    [Theory]
    [InlineData("163-163", false, new[] { 163 })]
    [InlineData("9999-164-1", false, new[] { 164 })]
    [InlineData("163-164", true, new[] { 164 })]
    public void StoredSecretsThatAreNotSecretsRepeatedOrTakenAreDropped(string stored, bool own163, int[] expected)
    {
        Preferences.SetString(PlayerModel.KEY_SECRET, stored);

        var player = initPlayer(own163 ? ownedSave([.. s_OrdinaryIds.Take(20), 163]) : null);

        Assert.Equal(expected, player.getListUnlockSecretIDs());
        Assert.True(_sandbox.Log.Contains(LogLevel.Warning, "Stored secrets: dropped"));
    }

    [Fact]
    public void TakingTheLastUnlockedSecretFlushesTheEmptiedList()
    {
        var player = initPlayer(ownedSave([.. s_OrdinaryIds.Take(10)]));
        player.getServant(1, true);
        Assert.Equal("163", new PreferenceStore(Preferences.FilePath, new Log()).GetString(PlayerModel.KEY_SECRET));

        player.getServant(163, true);
        player.achieveSecretID(163);

        Assert.Equal("", new PreferenceStore(Preferences.FilePath, new Log()).GetString(PlayerModel.KEY_SECRET, "unset"));
    }

    [Fact]
    public void TakingAnOwnedOrUnknownServantSavesNothingAndRaisesNoLevel()
    {
        var player = initPlayer(ownedSave(1));
        File.Delete(SavePath);

        player.getServant(1, true);
        player.getServant(999, true);

        Assert.False(File.Exists(SavePath));
        Assert.False(player.isLevelUp());
        Assert.Equal([1], player.getServantIdHave());
    }

    [Fact]
    public void RandomDrawsComeOnlyFromServantsNeitherOwnedNorSecret()
    {
        var player = initPlayer(ownedSave([.. s_OrdinaryIds.Where(id => id != 40 && id != 120), 163]));
        Assert.Equal([40, 120], player.m_ListServantIdUnavailable.Order());

        var drawn = Enumerable.Range(0, 200).Select(_ => player.getRandomServantIdUnavailable()).ToHashSet();
        Assert.Equal([40, 120], drawn.Order());

        player.getServant(40, true);
        player.getServant(120, true);
        Assert.Equal(-1, player.getRandomServantIdUnavailable());
    }

    private PlayerModel initPlayer(PlayerModel.PlayerInfo? save = null)
    {
        if (save != null)
            Assert.True(DataUtils.saveDataAES(SavePath, save));
        var player = PlayerModel.getInstance()!;
        player.m_PlayerInfo = new PlayerModel.PlayerInfo();
        player.init();
        return player;
    }

    private static PlayerModel.PlayerInfo ownedSave(params int[] ids) => new()
    {
        gender = PlayerModel.Gender.FEMALE,
        player_name = "テスト",
        list_servant_get = [.. ids.Select(id => new PlayerModel.MyServantInfo { id = id })],
        favoriteID = 1,
    };

    private byte[] cipherUnderAnotherKey()
    {
        EncryptUtils.configure(new TavloSettings().With(cipherKey: "another-key-1234"));
        byte[] cipher = EncryptUtils.encryptAES(new byte[256]);
        EncryptUtils.configure(_sandbox.Settings);
        return cipher;
    }
}
