namespace Tavlo.Game.Tests;

/// <summary>
/// How hard the fuzz and crash probes push: a short run by default, the long one (10⁵ inputs per
/// reader, 1,000 kills per store) when TAVLO_LONG_PROBES=1 is set.
/// </summary>
public static class ProbeScale
{
    public const string VARIABLE = "TAVLO_LONG_PROBES";

    public static bool IsLong => Environment.GetEnvironmentVariable(VARIABLE) == "1";

    /// <summary>Inputs tried per reader.</summary>
    public static long Inputs => IsLong ? 100_000 : 2_000;

    /// <summary>Child processes killed per store.</summary>
    public static int Kills => IsLong ? 1_000 : 20;
}
