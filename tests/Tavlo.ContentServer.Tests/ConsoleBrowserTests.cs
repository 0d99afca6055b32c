using Microsoft.Playwright;
using Tavlo.Settings;
using static Microsoft.Playwright.Assertions;

namespace Tavlo.ContentServer.Tests;

public sealed class ConsoleBrowserTests : IAsyncLifetime
{
    private const string Password = "kappa-7-operator";

    private readonly ServedFolder _folder = new();
    private ContentServerHost _host = null!;

    public async Task InitializeAsync()
        => _host = await ContentServerHost.StartAsync(_folder.Root, 0,
            new ContentServerOptions { Settings = new TavloSettings().With(operatorPassword: Password) });

    public async Task DisposeAsync()
    {
        await _host.DisposeAsync();
        _folder.Dispose();
    }

    [SkippableFact]
    public async Task AnOperatorLogsInAndMovesTheEventToWarningAndThenEnded()
    {
        Skip.If(InstalledChromium.Path is null, InstalledChromium.SkipMessage);
        // Room for a loaded machine; the figures refresh every three seconds.
        SetDefaultExpectTimeout(30_000);
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await InstalledChromium.LaunchAsync(playwright);
        var page = await browser.NewPageAsync();

        await page.GotoAsync(_host.BaseUrl + "/console");
        await page.FillAsync("#password", "not-the-password");
        await page.ClickAsync("#login");
        await Expect(page.Locator("#refused")).ToHaveTextAsync("ログインできませんでした。");
        await page.FillAsync("#password", Password);
        await page.ClickAsync("#login");
        await Expect(page.Locator("#period")).ToHaveAttributeAsync("data-period", "normal");

        await page.ClickAsync("#period-warning");
        await Expect(page.Locator("#period")).ToHaveAttributeAsync("data-period", "warning");
        Assert.Equal("EVTWARN7Q2M9X4KA", _folder.Read("status"));
        await Expect(page.Locator("#ending")).ToHaveAttributeAsync("data-ending", "on");

        // Ending the event asks first: dismissed, nothing changes; accepted, the event ends.
        bool accept = false;
        var asked = new List<string>();
        page.Dialog += async (_, dialog) =>
        {
            asked.Add(dialog.Message);
            await (accept ? dialog.AcceptAsync() : dialog.DismissAsync());
        };
        await page.ClickAsync("#period-ended");
        Assert.Single(asked);
        await Expect(page.Locator("#period")).ToHaveAttributeAsync("data-period", "warning");
        Assert.Equal("EVTWARN7Q2M9X4KA", _folder.Read("status"));
        accept = true;
        await page.ClickAsync("#period-ended");
        await Expect(page.Locator("#period")).ToHaveAttributeAsync("data-period", "ended");
        Assert.Equal("EVTDONE3K8P5W1ZB", _folder.Read("status"));
        Assert.Contains("終了", asked[0], StringComparison.Ordinal);

        // The figures follow by themselves, without a reload.
        using var player = new HttpClient();
        await player.GetByteArrayAsync(_host.BaseUrl + "/servant2.bin");
        await Expect(page.Locator("#files tr[data-file='servant2.bin'] td[data-bytes]")).ToHaveAttributeAsync("data-bytes", "130000");
        await Expect(page.Locator("#chart rect").Last).Not.ToHaveAttributeAsync("height", "0");
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(AppContext.BaseDirectory, "console.png"), FullPage = true });

        Assert.Equal(2, File.ReadAllLines(_folder.AuditLogPath).Length);
    }
}
