using System.Globalization;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// One timed input sequence (a press, a swipe, a pinch, typing), played by a single xdotool process
/// whose steps are chained, so that its pauses are the ones written here and not the time a busy
/// machine takes to start a process per step. Positions are reference pixels (the window shows them
/// halved); the program that plays it turns them into screen positions.
/// </summary>
public sealed class Gesture
{
    /// <summary>The left button, the finger.</summary>
    public const int Left = 1;

    /// <summary>The right button, the two pinch fingers.</summary>
    public const int Right = 3;

    private readonly List<Func<(int X, int Y), IEnumerable<string>>> _steps = [];

    /// <summary>A press held for <paramref name="holdMs"/> at (x, y).</summary>
    public static Gesture Press(int x, int y, int holdMs = 200) => new Gesture().MoveTo(x, y).Down().Pause(holdMs).Up();

    /// <summary>A press and release with no pause between them (as a touchpad tap sends them) at (x, y).</summary>
    public static Gesture Click(int x, int y) => new Gesture().MoveTo(x, y).Step("click", $"{Left}");

    /// <summary>
    /// A press at <paramref name="from"/>, moved in <paramref name="steps"/> even steps to
    /// <paramref name="to"/> over <paramref name="ms"/>, and released there.
    /// </summary>
    public static Gesture Swipe((int X, int Y) from, (int X, int Y) to, int ms, int steps = 6, int button = Left)
    {
        var gesture = new Gesture().MoveTo(from.X, from.Y).Down(button);
        for (int step = 1; step <= steps; step++)
            gesture.Pause(ms / steps).MoveTo(from.X + (to.X - from.X) * step / steps, from.Y + (to.Y - from.Y) * step / steps);
        return gesture.Up(button);
    }

    /// <summary>A key held for <paramref name="holdMs"/> (the window reads its keys once a frame), by its X name such as "F11".</summary>
    public static Gesture Key(string name, int holdMs = 100) => new Gesture().KeyDown(name).Pause(holdMs).KeyUp(name);

    /// <summary>Keys by their X names, one after another with no pause between them.</summary>
    public static Gesture Keys(params string[] names) => new Gesture().Step(["key", "--delay", "0", .. names]);

    /// <summary>Ctrl+V held as a player holds keys.</summary>
    public static Gesture Paste() => new Gesture().KeyDown("ctrl").Pause(100).KeyDown("v").Pause(150).KeyUp("v").KeyUp("ctrl");

    /// <summary><paramref name="text"/> as one burst of key events, with no pause between them.</summary>
    public static Gesture Type(string text) => new Gesture().Step("type", "--delay", "0", text);

    public Gesture MoveTo(int x, int y)
    {
        _steps.Add(window => ["mousemove", $"{window.X + x / 2}", $"{window.Y + y / 2}"]);
        return this;
    }

    public Gesture Down(int button = Left) => Step("mousedown", $"{button}");

    public Gesture Up(int button = Left) => Step("mouseup", $"{button}");

    /// <summary>The mouse wheel, one notch up (<paramref name="notches"/> above 0) or down per notch.</summary>
    public Gesture Wheel(int notches)
    {
        for (int notch = 0; notch < Math.Abs(notches); notch++)
            Step("click", notches > 0 ? "4" : "5");
        return this;
    }

    public Gesture KeyDown(string name) => Step("keydown", name);

    public Gesture KeyUp(string name) => Step("keyup", name);

    public Gesture Pause(int ms) => Step("sleep", (ms / 1000.0).ToString("0.###", CultureInfo.InvariantCulture));

    /// <summary>Appends <paramref name="next"/>'s steps, played straight after this one's.</summary>
    public Gesture Then(Gesture next)
    {
        _steps.AddRange(next._steps);
        return this;
    }

    /// <summary>The xdotool arguments for a window whose top left corner is at <paramref name="window"/> on the screen.</summary>
    public string[] Arguments((int X, int Y) window) => [.. _steps.SelectMany(step => step(window))];

    private Gesture Step(params string[] arguments)
    {
        _steps.Add(_ => arguments);
        return this;
    }
}
