using Tavlo.Engine.Logging;
using Tavlo.Engine.Storage;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.CrashProbe;

/// <summary>
/// A child process for the crash tests: rewrites one store in a loop, forever, until it is killed.
/// "save FILE FIRST" saves player records numbered FIRST, FIRST + 1, …; "prefs FILE FIRST" saves
/// preferences whose values agree with each other, numbered the same way; "archive FILE FIRST"
/// enciphers and deciphers an archive's head in turn. It writes "ready" after the first step.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: Tavlo.CrashProbe save|prefs|archive FILE FIRST");
            return 2;
        }
        EncryptUtils.configure(new TavloSettings());
        string path = args[1];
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
