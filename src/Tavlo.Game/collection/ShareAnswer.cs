namespace Tavlo.Game;

/// <summary>
/// The share plug-in's answer: "ok" or "failed", then how the service's page went ("opened",
/// "unopened", or "nopage" for a service without one) and the picture it kept, the path last so it
/// may hold commas. A bare "ok" or "failed" tells no more than that.
/// </summary>
public sealed record ShareAnswer(bool IsSuccess, bool? PageOpened, string SavedPicture)
{
    public const string OK = "ok";
    public const string FAILED = "failed";
    public const string PAGE_OPENED = "opened";
    public const string PAGE_UNOPENED = "unopened";
    public const string NO_PAGE = "nopage";

    public static readonly ShareAnswer FAILURE = new(false, null, "");

    public static ShareAnswer parse(string? answer)
    {
        string[] pieces = (answer ?? "").Split(',', 3);
        if (pieces[0] != OK)
            return FAILURE;
        bool? page = pieces.Length > 1 ? pieces[1] switch { PAGE_OPENED => true, PAGE_UNOPENED => false, _ => null } : null;
        return new ShareAnswer(true, page, pieces.Length > 2 ? pieces[2] : "");
    }

    /// <summary>The folder the picture was kept in; empty when the answer does not say.</summary>
    public string SavedFolder => SavedPicture.Length > 0 ? Path.GetDirectoryName(SavedPicture) ?? "" : "";

    public string format() => !IsSuccess ? FAILED
        : string.Join(',', OK, PageOpened switch { true => PAGE_OPENED, false => PAGE_UNOPENED, null => NO_PAGE }, SavedPicture);
}
