using System.Globalization;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Scenes;

namespace Tavlo.Desktop;

/// <summary>
/// Prints the managed heap and the resident memory when a scene goes and when the next one is built,
/// so that a run can follow memory along the road. The figures are read as they are, without
/// forcing a collection, so that watching does not change what is watched.
/// </summary>
public static class MemoryReport
{
    public static void Attach(GameEngine engine)
    {
        engine.Scenes.SceneUnloaded += scene => Print("leaving", scene);
        engine.Scenes.SceneLoaded += scene => Print("in", scene);
    }

    /// <summary>One line: where, the managed heap (all generations, with garbage not yet collected) and the process's resident set.</summary>
    public static void Print(string where)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Memory {where}: managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB, RSS {Environment.WorkingSet / 1048576.0:0.0} MB"));

    private static void Print(string when, Scene scene) => Print($"{when} scene \"{scene.Name}\"");
}
