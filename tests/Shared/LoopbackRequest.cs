namespace Tavlo.Testing;

/// <summary>The head of one request to a <see cref="LoopbackHttpServer"/>, as it arrived.</summary>
internal sealed record LoopbackRequest(string Head)
{
    private string[] Lines => Head.Split("\r\n");

    /// <summary>The path of the request line ("/status").</summary>
    public string Path => Lines[0].Split(' ') is [_, var path, ..] ? path : "";

    /// <summary>The value of the header <paramref name="name"/>, trimmed; "" when the request has none.</summary>
    public string Header(string name)
    {
        string prefix = name + ":";
        string? line = Lines.Skip(1).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.OrdinalIgnoreCase));
        return line is null ? "" : line[prefix.Length..].Trim();
    }
}
