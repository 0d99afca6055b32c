namespace Tavlo.Benchmarks;

/// <summary>One size of the loading benchmark: how many archives, and how late every reply comes.</summary>
public sealed record LoadingCase(int Archives, int ReplyDelayMs)
{
    public override string ToString() => ReplyDelayMs == 0 ? $"{Archives} archives" : $"{Archives} archives, {ReplyDelayMs} ms replies";
}
