using System.Diagnostics;
using Tavlo.Engine.Graphics;
using Tavlo.Game;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// What a road through the real program needs: the test display, a fresh data folder of its own, a
/// folder in the test output where its pictures stay for a look, and the program it drives, stopped
/// and cleaned up with the road.
/// </summary>
public sealed class ProgramRoad : IDisposable
{
    private readonly XDisplay _display;
    private readonly string _shots;
    private DrivenProgram? _program;

    /// <param name="name">The pictures' folder in the test output, and the data folder's prefix.</param>
    public ProgramRoad(XDisplay display, string name)
    {
        _display = display;
        _shots = Path.Combine(AppContext.BaseDirectory, name);
        Directory.CreateDirectory(_shots);
        Data = Directory.CreateTempSubdirectory($"tavlo-{name}-").FullName;
    }

    /// <summary>The program's data folder, empty until it writes there.</summary>
    public string Data { get; }

    /// <summary>Skips the test when there is no display or a tool is missing; otherwise starts the program on <see cref="Data"/>.</summary>
    public DrivenProgram Start(string[] tools, params string[] args)
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        foreach (string tool in tools)
            Skip.If(XDisplay.FindOnPath(tool) is null, tool + " is not installed");
        return _program = new DrivenProgram(_display.Name!, Data, args);
    }

    /// <summary>The window's picture now, kept as <paramref name="name"/>.png.</summary>
    public Screenshot Shot(string name) => Program.Shot(ShotPath(name));

    private string ShotPath(string name) => Path.Combine(_shots, name + ".png");

    /// <summary>The window once it holds still in <paramref name="region"/> (<see cref="DrivenProgram.Settled"/>), kept as <paramref name="name"/>.png.</summary>
    public Screenshot Settled(string name, RectF? region = null, int changes = 20) => Program.Settled(ShotPath(name), region, changes);

    /// <summary>Plays <paramref name="gesture"/> and keeps the window as <paramref name="name"/>.png once it has answered and holds still (<see cref="DrivenProgram.PlayAndSettle"/>).</summary>
    public Screenshot PlayAndSettle(Gesture gesture, string name, RectF? region = null, int changes = 20) => Program.PlayAndSettle(gesture, ShotPath(name), region, changes);

    /// <summary>Grabs the window until a picture <paramref name="shows"/> what is awaited, for at most <paramref name="seconds"/>; the last picture either way.</summary>
    public Screenshot GrabUntil(string name, Func<Screenshot, bool> shows, int seconds)
    {
        var limit = Stopwatch.StartNew();
        while (true)
        {
            var shot = Shot(name);
            if (shows(shot) || limit.Elapsed > TimeSpan.FromSeconds(seconds) || Program.HasExited)
                return shot;
        }
    }

    /// <summary>Taps the title with <paramref name="tap"/> until the terms are open, kept as <paramref name="name"/>.png (<see cref="OpenTerms(DrivenProgram, Gesture, string)"/>).</summary>
    public Screenshot OpenTerms(Gesture tap, string name) => OpenTerms(Program, tap, ShotPath(name));

    /// <summary>
    /// Taps the title until the terms are open with their accept button in place, the picture saved as
    /// <paramref name="path"/>: the title takes no taps until it is ready, and shows no sign of being so.
    /// </summary>
    public static Screenshot OpenTerms(DrivenProgram program, Gesture tap, string path)
    {
        Screenshot? shot = null;
        program.PlayUntil(tap, () => termsReady(shot = program.Shot(path)), "a tap on the title to open the terms");
        return shot!;
    }

    /// <summary>Whether the terms box is up.</summary>
    public static bool TermsShown(Screenshot shot) => Screenshot.Near(shot.At(40, 480), UISprites.PARCHMENT, tolerance: 24);

    private static bool termsReady(Screenshot shot) => TermsShown(shot) && Screenshot.Near(shot.At(200, 791), UISprites.GOLD, tolerance: 48);

    public void Dispose()
    {
        _program?.Dispose();
        Directory.Delete(Data, recursive: true);
    }

    private DrivenProgram Program => _program ?? throw new InvalidOperationException("the program was not started");
}
