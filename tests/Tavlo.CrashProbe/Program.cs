using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Storage;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.CrashProbe;

/// <summary>
/// A child process for the crash tests: rewrites one store in a loop, forever, until it is killed.
/// "save FILE FIRST" saves player records numbered FIRST, FIRST + 1, …; "prefs FILE FIRST" saves
/// preferences whose values agree with each other, numbered the same way; "archive FILE FIRST"
/// enciphers and deciphers an archive's head in turn. It writes "ready" after the first step.
/// "progress ROOT 0" plays on the game folders under ROOT as the screens do: captures servant 10,
/// makes it the favourite and claims the first secret, writing each step's name when the game would
/// confirm it, then waits to be killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: Tavlo.CrashProbe save|prefs|archive FILE FIRST | progress ROOT 0");
            return 2;
        }
        EncryptUtils.configure(new TavloSettings());
        string path = args[1];
        if (args[0] == "progress")
            return Progress(path);
        Action<int> step = args[0] switch
        {
            "save" => n => DataUtils.saveDataAES(path, Record(n)),
            "prefs" => Preferences(path),
            "archive" => n =>
            {
                if (n % 2 == 0)
                    ServerDataManager.decryptAssetBundle(path);
                else
                    ServerDataManager.encryptAssetBundle(path);
            },
            _ => throw new ArgumentException("unknown store: " + args[0]),
        };
        int first = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
        for (int n = first; ; n++)
        {
            step(n);
            if (n == first)
                Console.Out.WriteLine("ready");
        }
    }

    public const int CAPTURED_ID = 10;

    private static int Progress(string root)
    {
        using var host = new HeadlessHost(options: new EngineOptions { Folders = AppFolders.ForRoot(root) });
        GameRuntime.Engine = host.Engine;
        CommonData.IsEndTutorial = true;
        ServantModel.getInstance()!.init();
        var player = PlayerModel.getInstance()!;
        player.init();
        Confirm("captured", () => player.getServant(CAPTURED_ID, true));
        Confirm("favourite", () => player.addFavoriteID(CAPTURED_ID));
        Confirm("claimed", () =>
        {
            player.getServant(ServantModel.SECRET1_ID, true);
            player.achieveSecretID(ServantModel.SECRET1_ID);
        });
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    /// <summary>Does what a screen does before it confirms, and names it once everything is on disk, as the screen would show it.</summary>
    private static void Confirm(string step, Action change)
    {
        change();
        if (!SaveErrorPopup.isAllSaved())
            throw new IOException("not saved: " + step);
        Console.Out.WriteLine(step);
    }

    /// <summary>The record numbered <paramref name="n"/>: its name, favourite and servant list all carry n.</summary>
    public static PlayerModel.PlayerInfo Record(int n) => new()
    {
        gender = PlayerModel.Gender.FEMALE,
        player_name = "record-" + n,
        favoriteID = n,
        list_servant_get = Enumerable.Range(1, n % 40).Select(id => new PlayerModel.MyServantInfo { id = id }).ToList(),
    };

    private static Action<int> Preferences(string path)
    {
        var store = new PreferenceStore(path, new Log());
        return n =>
        {
            store.SetInt("n", n);
            store.SetString("s", "value-" + n + new string('x', n % 500));
            store.Save();
        };
    }
}
