using System.Globalization;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Raylib;
using Tavlo.Engine.Scenes;

namespace Tavlo.Desktop;

/// <summary>
/// Prints the managed heap and the resident memory when a scene goes and when the next one is built,
/// so that a run can follow memory along the road. The figures are read as they are, without
/// forcing a collection, so that watching does not change what is watched; and once more at exit.
/// </summary>
public sealed class MemoryReport : IFrameObserver
{
    private readonly GameEngine _engine;

    public MemoryReport(GameEngine engine)
    {
        _engine = engine;
        engine.Scenes.SceneUnloaded += scene => Print("leaving", scene);
        engine.Scenes.SceneLoaded += scene => Print("in", scene);
        engine.Scenes.Collected += PrintCollected;
    }

    public int Finished()
    {
        Print("at exit");
        return 0;
    }

    /// <summary>One line: where, the managed heap (all generations, with garbage not yet collected) and the process's resident set.</summary>
    public static void Print(string where)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Memory {where}: managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB, RSS {Environment.WorkingSet / 1048576.0:0.0} MB"));

    // After the compacting collection: what is live, split by the collector's own count of large objects,
    // what it keeps committed, and the pictures on the GPU (which a software renderer keeps in the C heap).
    private void PrintCollected(Scene scene)
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        const double mb = 1048576.0;
        string gpu = _engine.Graphics is RaylibGraphicsDevice device
            ? string.Create(CultureInfo.InvariantCulture, $"; textures {device.TextureBytes / mb:0.0} MB ({device.UploadedCount} textures, {device.AtlasPageCount} pages)")
            : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Memory collected in scene \"{scene.Name}\": live {info.HeapSizeBytes / mb:0.0} MB (large objects {info.GenerationInfo[3].SizeAfterBytes / mb:0.0} MB), committed {info.TotalCommittedBytes / mb:0.0} MB, RSS {Environment.WorkingSet / mb:0.0} MB{gpu}"));
    }

    private static void Print(string when, Scene scene) => Print($"{when} scene \"{scene.Name}\"");
}
