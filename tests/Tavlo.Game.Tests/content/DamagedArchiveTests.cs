/*
 * Checks how archives are recognised, repaired, kept or thrown away, both when already stored and
 * when freshly downloaded. One test calls ServerDataManager directly on prepared bytes; the others
 * place a file in the persistent folder or on the test server, open the loading scene and wait for
 * the entry scene or a popup. Two forms of one archive serve as the reference: Served, as built
 * for the server, and Plain, the same bytes decrypted. The server has to be started before
 * WriteConfig, which needs its address.
 */
using System.Text;
using Tavlo.Engine.Graphics;

namespace Tavlo.Game.Tests;

/// <summary>Archives caught half-way through a head rewrite, damaged on disk or never archives at all.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class DamagedArchiveTests
{
    private const string NAME = "servant1.bin";

    private static byte[] Served => File.ReadAllBytes(Path.Combine(LoadingWorld.BuiltServer, NAME));

    /// <summary>
    /// Obtained with the decryption under test, so it relies on the built archive being accepted.
    /// </summary>
    private static byte[] Plain => ServerDataManager.decryptArchiveBytes(Served)!;

    /// <summary>
    /// The half-way state is the complete plain archive followed by a copy of its bytes 32 to 47
    /// and the checksumfile marker. From there decryption must give exactly the plain bytes, and
    /// encryption exactly the served ones.
    /// </summary>
    [Fact]
    public void ARewriteStoppedBetweenItsTwoWritesIsTakenAsThePlainArchiveAndFinished()
    {
        using var world = new LoadingWorld();
        byte[] plain = Plain;
        // Either rewrite stopped after its first write: the plain head in front of the marked tail.
        byte[] between = [.. plain, .. plain.AsSpan(32, 16), .. ServerDataManager.checksumfile];
        string path = world.PersistentPath(NAME);

        Assert.Equal(plain, ServerDataManager.decryptArchiveBytes(between));
        File.WriteAllBytes(path, between);
        Assert.True(ServerDataManager.checkStoredArchive(path));
        Assert.True(ServerDataManager.decryptAssetBundle(path));
        Assert.Equal(plain, File.ReadAllBytes(path));

        // The decryption above has already turned the file into the plain archive, so the half-way
        // state is written again for the other direction.
        File.WriteAllBytes(path, between);
        Assert.True(ServerDataManager.encryptAssetBundle(path));
        Assert.Equal(Served, File.ReadAllBytes(path));
    }

    public static TheoryData<string> Damages => ["head enciphered, tail never appended", "cut short", "head overwritten", "empty"];

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task ADamagedStoredArchiveIsDeletedAndFetchedAgainInTheSameRun(string damage)
    {
        using var world = new LoadingWorld();
        world.Serve(NAME);
        await world.StartServerAsync();
        world.WriteConfig(world.Server!.BaseUrl + "/", NAME);
        byte[] plain = Plain;
        // In the first case bytes 32 to 47 are lost altogether: the body resumes at byte 48, and
        // the tail that would hold them is absent. The default arm is the empty file.
        byte[] damaged = damage switch
        {
            "head enciphered, tail never appended" => [.. EncryptUtils.encryptAES(plain[..32]), .. plain.AsSpan(48)],
            "cut short" => Served[..(Served.Length / 2)],
            "head overwritten" => [.. new byte[64], .. Served.AsSpan(64)],
            _ => [],
        };
        File.WriteAllBytes(world.PersistentPath(NAME), damaged);
        // Confirms that the damage is detected before loading starts, so the match with Served
        // further down can only come from a new download.
        Assert.False(ServerDataManager.checkStoredArchive(world.PersistentPath(NAME)));

        world.World.Open(SceneName.LOADING);
        world.WaitForScene(SceneName.ENTRY);

        Assert.Equal(Served, File.ReadAllBytes(world.PersistentPath(NAME)));
        Assert.True(ServerDataManager.checkStoredArchive(world.PersistentPath(NAME)));
    }

    /// <summary>
    /// A stored plain archive counts as valid. Serve is not called here, and the unchanged bytes
    /// and the absence of popups show that loading accepted the file as it was.
    /// </summary>
    [Fact]
    public async Task AnArchiveLeftPlainByTheLastRunIsKept()
    {
        using var world = new LoadingWorld();
        await world.StartServerAsync();
        world.WriteConfig(world.Server!.BaseUrl + "/", NAME);
        File.WriteAllBytes(world.PersistentPath(NAME), Plain);

        world.World.Open(SceneName.LOADING);
        world.WaitForScene(SceneName.ENTRY);

        Assert.Equal(Plain, File.ReadAllBytes(world.PersistentPath(NAME)));
        Assert.Empty(world.Popups);
    }

    [Fact]
    public async Task AnArchiveThatFailsToOpenInPlayIsDeletedForTheNextLoading()
    {
        using var world = new LoadingWorld();
        world.Serve(NAME);
        await world.StartServerAsync();
        world.WriteConfig(world.Server!.BaseUrl + "/", NAME);
        world.World.Open(SceneName.LOADING);
        world.WaitForScene(SceneName.ENTRY);
        // Replaced only after loading has finished, so the damage is first met when the store
        // opens the archive.
        File.WriteAllBytes(world.PersistentPath(NAME), Encoding.UTF8.GetBytes("not an archive at all, but long enough to pass for one"));

        Assert.Null(world.Store.Load<Texture>("_Images/_Servants/_Map/1.png", "servant1"));

        Assert.False(File.Exists(world.PersistentPath(NAME)));
    }

    public static TheoryData<string> NotArchives => ["a portal's login page", "a body cut at half", "a plain archive"];

    /// <summary>
    /// The plain archive is refused here although the same bytes are kept when already stored: a
    /// download must arrive in its encrypted form.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotArchives))]
    public async Task ADownloadThatIsNotAnEncryptedArchiveShowsTheFailureAndIsFetchedAgain(string what)
    {
        using var world = new LoadingWorld();
        await world.StartServerAsync();
        world.WriteConfig(world.Server!.BaseUrl + "/", NAME);
        string served = Path.Combine(world.ServerRoot, NAME);
        File.WriteAllBytes(served, what switch
        {
            "a portal's login page" => Encoding.UTF8.GetBytes("<html><body>Please sign in to use this network.</body></html>"),
            "a body cut at half" => Served[..(Served.Length / 2)],
            _ => Plain,
        });

        world.World.Open(SceneName.LOADING);
        var popup = world.WaitForPopup();

        Assert.Equal(LoadingScene.NETWORK_ERROR_MESSAGE, LoadingWorld.MessageOf(popup));
        Assert.False(File.Exists(world.PersistentPath(NAME)));
        // The good archive is put in place before the popup closes, so that the fetch that follows
        // finds it.
        world.Serve(NAME);
        world.Close(popup);
        world.WaitForScene(SceneName.ENTRY);
        Assert.Equal(Served, File.ReadAllBytes(world.PersistentPath(NAME)));
    }
}
