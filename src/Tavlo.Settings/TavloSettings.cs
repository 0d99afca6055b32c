using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavlo.Settings;

/// <summary>
/// Build settings shared by the game, the content builder and the content server.
/// Defaults are compiled in; a "tavlo.settings.json" file next to the program overrides them,
/// and TAVLO_* environment variables override the file. Command-line options are applied by
/// each program on top with <see cref="With"/>.
/// </summary>
/// <remarks>The cipher key and IV and the operator password are secrets: never log or show them.</remarks>
public sealed record TavloSettings
{
    public const string FileName = "tavlo.settings.json";

    /// <summary>Scheme, host and port of the content server, without a trailing slash.</summary>
    public string ContentServer { get; init; } = "http://127.0.0.1:8642";

    /// <summary>AES-128 key: 16 ASCII characters.</summary>
    public string CipherKey { get; init; } = "t4vL0-Ev3nt-K3y!";

    /// <summary>AES-128 initialisation vector: 16 bytes as 32 hex digits.</summary>
    public string CipherIV { get; init; } = "5a1c93e07f2b48d6a3e90c17b6d2f458";

    /// <summary>Status text that puts the event into its warning period (16 ASCII letters and digits).</summary>
    public string StatusWarningCode { get; init; } = "EVTWARN7Q2M9X4KA";

    /// <summary>Status text that ends the event (16 ASCII letters and digits).</summary>
    public string StatusEndedCode { get; init; } = "EVTDONE3K8P5W1ZB";

    /// <summary>Official site address written into the share text.</summary>
    public string OfficialSite { get; init; } = "https://tavlo.example.org/";

    /// <summary>Product name used for the album folder of saved photos.</summary>
    public string ProductName { get; init; } = "Tavlo";

    /// <summary>The desktop's camera: "flashcap" (the machine's cameras), "synthetic" (a test pattern) or "none".</summary>
    public string Camera { get; init; } = "flashcap";

    /// <summary>The desktop's motion sensor: "none", or "mouse" (turned by dragging with the middle button).</summary>
    public string Gyroscope { get; init; } = "none";

    /// <summary>The desktop's answer to the camera permission: "granted" or "denied".</summary>
    public string CameraPermission { get; init; } = "granted";

    /// <summary>The desktop's answer to the permission to save photos: "granted" or "denied".</summary>
    public string StoragePermission { get; init; } = "granted";

    /// <summary>The folder that holds "Pictures", the album's parent; empty: the user's home folder.</summary>
    public string MediaFolder { get; init; } = "";

    /// <summary>
    /// Local date-time (ISO 8601, no zone) after which the event counts as ended even without the
    /// ended status code, once a status has been received.
    /// </summary>
    public string EventEnd { get; init; } = "2027-04-06T00:00:00";

    /// <summary>
    /// The content server's operator console password; empty: no console. A secret: never log or show it.
    /// </summary>
    public string OperatorPassword { get; init; } = "";

    /// <summary>How many archives the loading scene fetches at once (1 to 16).</summary>
    public int DownloadConnections { get; init; } = 4;

    /// <summary><see cref="EventEnd"/> as a local date-time.</summary>
    public DateTime EventEndTime()
        => DateTime.ParseExact(EventEnd, EventEndFormats, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None);

    public byte[] CipherKeyBytes() => System.Text.Encoding.ASCII.GetBytes(CipherKey);

    public byte[] CipherIVBytes() => Convert.FromHexString(CipherIV);

    /// <summary>Loads the defaults, then the settings file in <paramref name="folder"/> (if any), then the environment.</summary>
    public static TavloSettings Load(string? folder = null, IDictionary<string, string?>? environment = null)
    {
        var settings = new TavloSettings();
        string path = Path.Combine(folder ?? AppContext.BaseDirectory, FileName);
        if (File.Exists(path))
        {
            settings = ReadFile(File.ReadAllText(path)) ?? throw new InvalidDataException($"{path} holds no settings object");
        }

        environment ??= ReadEnvironment();
        return settings.With(
            contentServer: Get(environment, "TAVLO_CONTENT_SERVER"),
            cipherKey: Get(environment, "TAVLO_CIPHER_KEY"),
            cipherIV: Get(environment, "TAVLO_CIPHER_IV"),
            statusWarningCode: Get(environment, "TAVLO_STATUS_WARNING"),
            statusEndedCode: Get(environment, "TAVLO_STATUS_ENDED"),
            officialSite: Get(environment, "TAVLO_OFFICIAL_SITE"),
            productName: Get(environment, "TAVLO_PRODUCT_NAME"),
            eventEnd: Get(environment, "TAVLO_EVENT_END"),
            camera: Get(environment, "TAVLO_CAMERA"),
            gyroscope: Get(environment, "TAVLO_GYROSCOPE"),
            cameraPermission: Get(environment, "TAVLO_CAMERA_PERMISSION"),
            storagePermission: Get(environment, "TAVLO_STORAGE_PERMISSION"),
            mediaFolder: Get(environment, "TAVLO_MEDIA_FOLDER"),
            operatorPassword: Get(environment, "TAVLO_OPERATOR_PASSWORD"));
    }

    // The file's settings laid over the defaults, so that a setting the file leaves out keeps its default
    // (the generated reader would give it null), then read back as one object; null for no object.
    private static TavloSettings? ReadFile(string json)
    {
        if (JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }) is not JsonObject file)
            return null;
        var merged = JsonSerializer.SerializeToNode(new TavloSettings(), TavloSettingsJson.Default.TavloSettings)!.AsObject();
        foreach (var (name, value) in file)
        {
            string key = merged.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) ?? name;
            merged[key] = value?.DeepClone();
        }
        return merged.Deserialize(TavloSettingsJson.Default.TavloSettings);
    }

    /// <summary>A copy with every non-null argument replacing its setting; checks the result.</summary>
    public TavloSettings With(
        string? contentServer = null, string? cipherKey = null, string? cipherIV = null,
        string? statusWarningCode = null, string? statusEndedCode = null,
        string? officialSite = null, string? productName = null, string? eventEnd = null,
        string? camera = null, string? gyroscope = null, string? cameraPermission = null, string? storagePermission = null,
        string? mediaFolder = null, string? operatorPassword = null)
    {
        var next = this with
        {
            ContentServer = (contentServer ?? ContentServer).TrimEnd('/'),
            CipherKey = cipherKey ?? CipherKey,
            CipherIV = cipherIV ?? CipherIV,
            StatusWarningCode = statusWarningCode ?? StatusWarningCode,
            StatusEndedCode = statusEndedCode ?? StatusEndedCode,
            OfficialSite = officialSite ?? OfficialSite,
            ProductName = productName ?? ProductName,
            EventEnd = eventEnd ?? EventEnd,
            Camera = camera ?? Camera,
            Gyroscope = gyroscope ?? Gyroscope,
            CameraPermission = cameraPermission ?? CameraPermission,
            StoragePermission = storagePermission ?? StoragePermission,
            MediaFolder = mediaFolder ?? MediaFolder,
            OperatorPassword = operatorPassword ?? OperatorPassword,
        };
        next.Validate();
        return next;
    }

    private void Validate()
    {
        // Messages never repeat the key or IV: they are secrets.
        if (CipherKey.Length != 16 || CipherKey.Any(c => c > 0x7f))
            throw new InvalidDataException("The cipher key setting must be 16 ASCII characters.");
        if (CipherIV.Length != 32 || !CipherIV.All(Uri.IsHexDigit))
            throw new InvalidDataException("The cipher IV setting must be 32 hex digits (16 bytes).");
        if (!Uri.TryCreate(ContentServer, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            throw new InvalidDataException($"The content server setting is not an http(s) address: {ContentServer}");
        if (!DateTime.TryParseExact(EventEnd, EventEndFormats, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _))
            throw new InvalidDataException($"The event end setting is not a local date-time such as 2027-04-06T00:00:00: {EventEnd}");
        if (DownloadConnections is < 1 or > 16)
            throw new InvalidDataException($"The download connections setting must be 1 to 16: {DownloadConnections}");
        if (!isStatusCode(StatusWarningCode))
            throw new InvalidDataException($"The warning status code must be 16 ASCII letters and digits: {StatusWarningCode}");
        if (!isStatusCode(StatusEndedCode))
            throw new InvalidDataException($"The ended status code must be 16 ASCII letters and digits: {StatusEndedCode}");
        CheckChoice("camera", Camera, "flashcap", "synthetic", "none");
        CheckChoice("gyroscope", Gyroscope, "none", "mouse");
        CheckChoice("camera permission", CameraPermission, "granted", "denied");
        CheckChoice("storage permission", StoragePermission, "granted", "denied");
        if (StatusWarningCode == StatusEndedCode)
            throw new InvalidDataException("The warning and ended status codes must differ.");
    }

    private static void CheckChoice(string name, string value, params string[] choices)
    {
        if (!choices.Contains(value, StringComparer.Ordinal))
            throw new InvalidDataException($"The {name} setting must be one of {string.Join(", ", choices)}; got \"{value}\"");
    }

    private static bool isStatusCode(string code) => code.Length == 16 && code.All(char.IsAsciiLetterOrDigit);

    // The generated string form would print every property, the key and IV among them.
    private bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append(System.Globalization.CultureInfo.InvariantCulture,
            $"ContentServer = {ContentServer}, CipherKey = (hidden), CipherIV = (hidden), StatusWarningCode = {StatusWarningCode}, StatusEndedCode = {StatusEndedCode}, OfficialSite = {OfficialSite}, ProductName = {ProductName}, EventEnd = {EventEnd}, Camera = {Camera}, Gyroscope = {Gyroscope}, CameraPermission = {CameraPermission}, StoragePermission = {StoragePermission}, MediaFolder = {MediaFolder}, OperatorPassword = (hidden)");
        return true;
    }

    private static string? Get(IDictionary<string, string?> environment, string name)
        => environment.TryGetValue(name, out var value) && !string.IsNullOrEmpty(value) ? value : null;

    private static Dictionary<string, string?> ReadEnvironment()
    {
        var result = new Dictionary<string, string?>();
        foreach (System.Collections.DictionaryEntry entry in Environment.GetEnvironmentVariables())
            result[(string)entry.Key] = entry.Value as string;
        return result;
    }

    private static readonly string[] EventEndFormats = ["yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd"];
}
