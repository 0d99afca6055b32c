using System.Net;
using System.Text.RegularExpressions;

namespace Tavlo.Testing;

/// <summary>
/// A browser-like client of the content server's operator console: keeps its cookies, follows no
/// redirects, reads the form's token. Shared by the test projects (linked into each).
/// </summary>
internal sealed partial class ConsoleClient : IDisposable
{
    private readonly HttpClient _http;

    public ConsoleClient(string baseUrl)
    {
        Cookies = new CookieContainer();
        _http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, AllowAutoRedirect = false }) { BaseAddress = new Uri(baseUrl) };
    }

    public CookieContainer Cookies { get; }

    /// <summary>The antiforgery token of the form on the page at <paramref name="path"/>.</summary>
    public async Task<string> TokenAsync(string path)
    {
        string page = await _http.GetStringAsync(path);
        return TokenField().Match(page).Groups[1].Value;
    }

    public async Task<HttpResponseMessage> LogInAsync(string password)
        => await PostAsync("/console/login", ("__RequestVerificationToken", await TokenAsync("/console/login")), ("password", password));

    /// <summary>Posts the page's form fields with the token of the console page.</summary>
    public async Task<HttpResponseMessage> ChangeAsync(string path, string field, string value)
        => await PostAsync(path, ("__RequestVerificationToken", await TokenAsync("/console")), (field, value));

    public Task<HttpResponseMessage> PostAsync(string path, params (string Name, string Value)[] fields)
        => _http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));

    public Task<HttpResponseMessage> GetAsync(string path) => _http.GetAsync(path);

    public void Dispose() => _http.Dispose();

    [GeneratedRegex("name=\"__RequestVerificationToken\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
