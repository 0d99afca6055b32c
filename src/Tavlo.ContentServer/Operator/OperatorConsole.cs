using System.Security.Claims;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tavlo.Settings;

namespace Tavlo.ContentServer;

/// <summary>
/// The operator's web console under "/console": log in with the operator password, move the event
/// between its periods, switch the ending reply, and watch the live figures. Every change is a POST with
/// the antiforgery token from a logged-in session, and is written to the audit log.
/// </summary>
internal sealed partial class OperatorConsole
{
    public const string BasePath = "/console";

    /// <summary>How long a login lasts.</summary>
    public static readonly TimeSpan Session = TimeSpan.FromHours(12);

    private const string LoginPolicy = "console-login";
    private const string Scheme = CookieAuthenticationDefaults.AuthenticationScheme;

    // A wrong password is answered this much later, so guesses come slowly even before the limiter refuses them.
    private static readonly TimeSpan WrongPasswordDelay = TimeSpan.FromMilliseconds(500);

    private readonly string _root;
    private readonly TavloSettings _settings;
    private readonly TimeProvider _time;
    private readonly OperatorPassword _password;
    private readonly AuditLog _audit;

    private OperatorConsole(string root, ContentServerOptions options)
    {
        _root = root;
        _settings = options.Settings;
        _time = options.Time;
        _password = new OperatorPassword(options.Settings.OperatorPassword);
        _audit = new AuditLog(AuditLog.PathFor(root), options.Time);
    }

    /// <summary>The console for <paramref name="root"/>, or null when no operator password is set.</summary>
    public static OperatorConsole? For(string root, ContentServerOptions options)
        => string.IsNullOrEmpty(options.Settings.OperatorPassword) ? null : new OperatorConsole(root, options);

    public void AddServices(IServiceCollection services)
    {
        services.AddAuthentication(Scheme).AddCookie(Scheme, cookie =>
        {
            cookie.Cookie.Name = "tavlo-console";
            cookie.Cookie.Path = BasePath;
            cookie.Cookie.HttpOnly = true;
            cookie.Cookie.SameSite = SameSiteMode.Strict;
            cookie.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            cookie.ExpireTimeSpan = Session;
            // A sliding session would add the span to the clock on its own, beyond the clock's range at its end.
            cookie.SlidingExpiration = false;
            cookie.TimeProvider = _time;
        });
        services.AddAntiforgery(antiforgery =>
        {
            antiforgery.Cookie.Name = "tavlo-console-antiforgery";
            antiforgery.Cookie.Path = BasePath;
            antiforgery.Cookie.SameSite = SameSiteMode.Strict;
            antiforgery.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
        });
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Five tries at once, then one more every 15 seconds; one more waits its turn, the rest are refused.
            limiter.AddPolicy(LoginPolicy, context => RateLimitPartition.GetTokenBucketLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = 5,
                    TokensPerPeriod = 1,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(15),
                    QueueLimit = 1,
                    QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
                    AutoReplenishment = true,
                }));
        });
        // Keys live in memory: a restart ends the sessions, and nothing is written under the user's home.
        // Each registration above adds the key ring's start-up service, which would still make a dated key
        // on disk that the ephemeral provider never reads: it goes, after them all.
        services.AddDataProtection().UseEphemeralDataProtectionProvider();
        foreach (var keyRingStart in services.Where(descriptor => descriptor.ServiceType == typeof(IHostedService)
            && descriptor.ImplementationType?.FullName == "Microsoft.AspNetCore.DataProtection.Internal.DataProtectionHostedService").ToArray())
            services.Remove(keyRingStart);
    }

    public void Map(WebApplication app, ServerFigures figures)
    {
        app.UseAuthentication();
        app.UseRateLimiter();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tavlo.ContentServer.Console");

        app.MapGet(BasePath, (HttpContext context, IAntiforgery antiforgery) => IsLoggedIn(context)
            ? Page(context, ConsolePages.Console(Token(context, antiforgery), ReadState()))
            : Results.Redirect(BasePath + "/login"));
        app.MapGet(BasePath + "/login", (HttpContext context, IAntiforgery antiforgery)
            => Page(context, ConsolePages.Login(Token(context, antiforgery), refused: false)));
        app.MapPost(BasePath + "/login", (HttpContext context, IAntiforgery antiforgery) => LogInAsync(context, antiforgery, log))
            .RequireRateLimiting(LoginPolicy);
        app.MapPost(BasePath + "/logout", async (HttpContext context, IAntiforgery antiforgery) =>
        {
            if (await RefusedAsync(context, antiforgery).ConfigureAwait(false) is { } refusal)
                return refusal;
            await context.SignOutAsync(Scheme).ConfigureAwait(false);
            return Results.Redirect(BasePath + "/login", permanent: false, preserveMethod: false);
        });
        app.MapPost(BasePath + "/status", (HttpContext context, IAntiforgery antiforgery) => ChangeAsync(context, antiforgery, log, "period", (form, state) =>
        {
            string period = form["period"].ToString();
            if (!StatusFile.Names.Contains(period))
                return null;
            EventPeriod.Set(_root, period, _settings);
            return ("period", state.Period, period);
        }));
        app.MapPost(BasePath + "/ending", (HttpContext context, IAntiforgery antiforgery) => ChangeAsync(context, antiforgery, log, "ending", (form, state) =>
        {
            string ending = form["ending"].ToString();
            if (ending is not ("on" or "off"))
                return null;
            if (!EventPeriod.SwitchEnding(_root, ending == "on"))
                throw new FileNotFoundException($"No {EventUrlFile.EndingReplyFileName} in the served folder: the ending reply cannot be offered.");
            return ("ending", state.EndingOn ? "on" : "off", ending);
        }));
        app.MapGet(BasePath + "/figures", (HttpContext context) =>
        {
            if (!IsLoggedIn(context))
                return Results.Unauthorized();
            NoStore(context);
            var state = ReadState();
            return Results.Json(new FiguresReply(state.Period, state.EndingOn, figures.Snapshot()), ConsoleJson.Default.FiguresReply);
        });
        app.MapGet(BasePath + "/console.js", (HttpContext context) => Asset(context, "console.js", "text/javascript; charset=utf-8"));
        app.MapGet(BasePath + "/console.css", (HttpContext context) => Asset(context, "console.css", "text/css; charset=utf-8"));
    }

    private ConsoleState ReadState() => new(StatusFile.Read(_root, _settings), EventUrlFile.IsOn(_root), File.Exists(Path.Combine(_root, EventUrlFile.EndingReplyFileName)));

    private async Task<IResult> LogInAsync(HttpContext context, IAntiforgery antiforgery, ILogger log)
    {
        if (!await antiforgery.IsRequestValidAsync(context).ConfigureAwait(false))
            return Results.BadRequest();
        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        string address = Address(context);
        if (!_password.Matches(form["password"].ToString()))
        {
            LogWrongPassword(log, address);
            await Task.Delay(WrongPasswordDelay, context.RequestAborted).ConfigureAwait(false);
            // The login's token was for no user; a fresh one lets the form be sent again.
            return Page(context, ConsolePages.Login(Token(context, antiforgery), refused: true), StatusCodes.Status401Unauthorized);
        }
        var now = _time.GetUtcNow();
        var properties = new AuthenticationProperties
        {
            IssuedUtc = now,
            // The session ends at the end of the clock's range rather than beyond it.
            ExpiresUtc = now > DateTimeOffset.MaxValue - Session ? DateTimeOffset.MaxValue : now + Session,
        };
        var operatorIdentity = new ClaimsIdentity([new Claim(ClaimTypes.Name, "operator")], Scheme);
        await context.SignInAsync(Scheme, new ClaimsPrincipal(operatorIdentity), properties).ConfigureAwait(false);
        LogLoggedIn(log, address);
        return Results.Redirect(BasePath);
    }

    private async Task<IResult> ChangeAsync(HttpContext context, IAntiforgery antiforgery, ILogger log, string what,
        Func<IFormCollection, ConsoleState, (string What, string Before, string After)?> change)
    {
        if (await RefusedAsync(context, antiforgery).ConfigureAwait(false) is { } refusal)
            return refusal;
        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        try
        {
            if (change(form, ReadState()) is not { } done)
                return Results.BadRequest($"Unknown {what}.");
            _audit.Append(Address(context), done.What, done.Before, done.After);
            LogChanged(log, done.What, done.Before, done.After, Address(context));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogChangeFailed(log, what, e.Message);
            return Page(context, ConsolePages.Failure(e.Message), StatusCodes.Status500InternalServerError);
        }
        // See Other: the browser follows with a GET, so a reload does not post the change again.
        context.Response.Headers.Location = BasePath;
        return Results.StatusCode(StatusCodes.Status303SeeOther);
    }

    // A change needs a login first, then a valid token; a refusal writes nothing.
    private static async Task<IResult?> RefusedAsync(HttpContext context, IAntiforgery antiforgery)
    {
        if (!IsLoggedIn(context))
            return Results.Unauthorized();
        if (!context.Request.HasFormContentType || !await antiforgery.IsRequestValidAsync(context).ConfigureAwait(false))
            return Results.BadRequest("The form's token is missing or does not match.");
        return null;
    }

    private static bool IsLoggedIn(HttpContext context) => context.User.Identity?.IsAuthenticated == true;

    private static string Token(HttpContext context, IAntiforgery antiforgery) => antiforgery.GetAndStoreTokens(context).RequestToken!;

    private static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static IResult Page(HttpContext context, string html, int status = StatusCodes.Status200OK)
    {
        NoStore(context);
        context.Response.Headers.ContentSecurityPolicy =
            "default-src 'none'; script-src 'self'; style-src 'self'; connect-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        context.Response.Headers.XFrameOptions = "DENY";
        context.Response.Headers["Referrer-Policy"] = "no-referrer";
        return Results.Content(html, "text/html; charset=utf-8", statusCode: status);
    }

    private static void NoStore(HttpContext context)
    {
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers.XContentTypeOptions = "nosniff";
    }

    private static IResult Asset(HttpContext context, string name, string type)
    {
        context.Response.Headers.XContentTypeOptions = "nosniff";
        var stream = typeof(OperatorConsole).Assembly.GetManifestResourceStream("Tavlo.ContentServer.Operator." + name)
            ?? throw new InvalidOperationException($"The console's {name} is not built into the server.");
        return Results.Stream(stream, type);
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Operator console: a wrong password from {Address}")]
    private static partial void LogWrongPassword(ILogger log, string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Operator console: logged in from {Address}")]
    private static partial void LogLoggedIn(ILogger log, string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Operator console: {What} {Before} -> {After} from {Address}")]
    private static partial void LogChanged(ILogger log, string what, string before, string after, string address);

    [LoggerMessage(Level = LogLevel.Error, Message = "Operator console: the {What} could not be changed: {Message}")]
    private static partial void LogChangeFailed(ILogger log, string what, string message);
}
