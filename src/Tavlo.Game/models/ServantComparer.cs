using System.Globalization;

namespace Tavlo.Game;

/// <summary>
/// The catalogue's display order: rate, then class, then the Japanese reading under the ja-JP
/// collation ignoring case.
/// </summary>
public class ServantComparer : IComparer<ServantInfo>
{
    private static readonly Lazy<CompareInfo> s_Collation = new(createCollation);
    private static readonly Lock s_PreparingLock = new();
    private static Task? s_Preparing;

    /// <summary>
    /// Throws when the runtime has no ICU collation (invariant globalization or ICU missing):
    /// readings would otherwise sort by code point without a word. Called once at start.
    /// </summary>
    public static void checkCollation() => _ = s_Collation.Value;

    /// <summary>
    /// Makes the collation ready on a worker (the first ja-JP comparison ignoring case builds its
    /// rules, which takes a tenth of a second or more); every call answers the same task, which fails
    /// as <see cref="checkCollation"/> throws.
    /// </summary>
    public static Task prepareCollation()
    {
        lock (s_PreparingLock)
        {
            if (s_Preparing is null && s_Collation.IsValueCreated)
                s_Preparing = Task.CompletedTask;
            return s_Preparing ??= Task.Run(checkCollation);
        }
    }

    public int Compare(ServantInfo? a, ServantInfo? b)
    {
        if (ReferenceEquals(a, b))
            return 0;
        if (a is null)
            return -1;
        if (b is null)
            return 1;

        if (ServantModel.RateOrder.TryGetValue(a.rate, out int rateA) && ServantModel.RateOrder.TryGetValue(b.rate, out int rateB))
        {
            if (rateA != rateB)
                return rateA < rateB ? -1 : 1;
            if (ServantModel.ClassOrder.TryGetValue(a.type, out int classA) && ServantModel.ClassOrder.TryGetValue(b.type, out int classB) && classA != classB)
                return classA < classB ? -1 : 1;
        }
        return s_Collation.Value.Compare(a.yomi, b.yomi, CompareOptions.IgnoreCase);
    }

    private const string ICU_ADVICE = "Japanese collation needs ICU: install libicu and do not run with invariant globalization (DOTNET_SYSTEM_GLOBALIZATION_INVARIANT).";

    /// <summary>
    /// Throws at once when the runtime runs with invariant globalization: a switch read, so a program
    /// can refuse before its window opens, while the collation itself is prepared later.
    /// </summary>
    public static void refuseInvariantGlobalization()
    {
        // The environment overrides the program's own switch, as the runtime does.
        bool invariant = Environment.GetEnvironmentVariable("DOTNET_SYSTEM_GLOBALIZATION_INVARIANT") is { } value
            ? value == "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase)
            : AppContext.TryGetSwitch("System.Globalization.Invariant", out bool switched) && switched;
        if (invariant)
            throw new PlatformNotSupportedException("The runtime runs with invariant globalization. " + ICU_ADVICE);
    }

    internal static CompareInfo createCollation()
    {
        refuseInvariantGlobalization();
        CompareInfo collation;
        try
        {
            collation = CultureInfo.GetCultureInfo("ja-JP", predefinedOnly: true).CompareInfo;
        }
        catch (CultureNotFoundException e)
        {
            throw new PlatformNotSupportedException("The runtime does not know the ja-JP culture. " + ICU_ADVICE, e);
        }
        // Under a real collation katakana カ sorts with hiragana か, before き; by code point it comes after.
        if (collation.Compare("カ", "き", CompareOptions.IgnoreCase) >= 0)
            throw new PlatformNotSupportedException("The ja-JP collation orders kana by code point. " + ICU_ADVICE);
        return collation;
    }
}
