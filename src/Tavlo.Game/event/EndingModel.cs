/*
 * Decrypts an AES-encrypted JSON file and picks one string member from it, answering an empty
 * string when the member is missing or reading fails; GameEndingManager then leaves the popup
 * label's text unchanged.
 */
using System.Text;
using System.Text.Json;

namespace Tavlo.Game;

/// <summary>The texts of the warning and end popups, read from "_Configs/endingtext" on every call.</summary>
public static class EndingModel
{
    public const string ENDING_TEXT_PATH = "_Configs/endingtext";

    public static string getWarningText() => readText("warning", "Get warning text error!!!");

    public static string getEndingText() => readText("ending", "Get ending text error!!!");

    private static string readText(string member, string errorMessage)
    {
        try
        {
            byte[] plain = EncryptUtils.decryptAES(File.ReadAllBytes(Path.Combine(GameRuntime.Folders.Resources, ENDING_TEXT_PATH)));
            using var document = JsonDocument.Parse(Encoding.UTF8.GetString(plain));
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(member, out var value)
                && value.ValueKind == JsonValueKind.String)
                return value.GetString() ?? "";
            // Valid JSON without the member, such as {"warning":"x"} when "ending" is asked for,
            // gives an empty string with no log line.
            return "";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException
                                       or JsonException or ArgumentException or InvalidOperationException)
        {
            // Only the exception kinds listed in the filter end here; others reach the popup code
            // that asked for the text.
            GameRuntime.Log.Error(errorMessage, ex);
            return "";
        }
    }
}
