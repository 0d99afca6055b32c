using Tavlo.Settings;

namespace Tavlo.Game.Tests;

public sealed class TavloSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void FileThenEnvironmentOverrideTheCompiledDefaults()
    {
        File.WriteAllText(Path.Combine(_folder, TavloSettings.FileName),
            """{ "contentServer": "https://content.example.net/", "productName": "FromFile", "eventEnd": "2030-01-02" }""");
        var env = new Dictionary<string, string?> { ["TAVLO_PRODUCT_NAME"] = "FromEnv", ["TAVLO_CIPHER_KEY"] = "" };

        var settings = TavloSettings.Load(_folder, env);

        Assert.Equal("https://content.example.net", settings.ContentServer);
        Assert.Equal("FromEnv", settings.ProductName);
        Assert.Equal(new TavloSettings().CipherKey, settings.CipherKey);
        Assert.Equal(new DateTime(2030, 1, 2), settings.EventEndTime());
    }

    [Theory]
    [InlineData("TAVLO_CIPHER_KEY", "short", "cipher key")]
    [InlineData("TAVLO_CIPHER_IV", "zz", "cipher IV")]
    [InlineData("TAVLO_CONTENT_SERVER", "ftp://host", "content server")]
    [InlineData("TAVLO_EVENT_END", "next spring", "event end")]
    [InlineData("TAVLO_STATUS_WARNING", "EVT-WARN-7Q2M9X4", "warning status code")]
    [InlineData("TAVLO_STATUS_ENDED", "EVTDONE3K8P5W1", "ended status code")]
    [InlineData("TAVLO_STATUS_ENDED", "EVTDONE3K8P5W1ZÄ", "ended status code")]
    public void BadValuesAreRefusedWithoutRepeatingSecrets(string variable, string value, string named)
    {
        var env = new Dictionary<string, string?> { [variable] = value };

        var error = Assert.Throws<InvalidDataException>(() => TavloSettings.Load(_folder, env));

        Assert.Contains(named, error.Message);
        if (variable.StartsWith("TAVLO_CIPHER", StringComparison.Ordinal))
            Assert.DoesNotContain(value, error.Message);
    }

    [Fact]
    public void TheShippedStatusCodesAreSixteenLettersAndDigitsThatPassTheCheck()
    {
        var settings = new TavloSettings().With();

        Assert.All([settings.StatusWarningCode, settings.StatusEndedCode], code => Assert.Matches("^[A-Za-z0-9]{16}$", code));
    }

    [Fact]
    public void TheShippedEventEndLiesAheadOfTheBuild()
    {
        // A past default would end the event on every device as soon as a status arrives.
        Assert.True(new TavloSettings().EventEndTime() > new DateTime(2026, 12, 1));
    }

    [Fact]
    public void NoStringFormOfTheSettingsCarriesTheKeyIVOrOperatorPassword()
    {
        var settings = new TavloSettings().With(cipherKey: "Zq9!secret-key-1", cipherIV: "00112233445566778899aabbccddeeff", operatorPassword: "op-pass-4417");

        foreach (string text in new[] { settings.ToString(), $"{settings}", string.Join(",", new object[] { settings }) })
        {
            Assert.DoesNotContain("Zq9!secret-key-1", text);
            Assert.DoesNotContain("00112233445566778899aabbccddeeff", text, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("op-pass-4417", text, StringComparison.Ordinal);
            Assert.Contains(settings.ContentServer, text);
        }
    }

    [Theory]
    [InlineData(null, null, "")]
    [InlineData("from-file", null, "from-file")]
    [InlineData("from-file", "from-env", "from-env")]
    [InlineData(null, "from-env", "from-env")]
    public void TheOperatorPasswordComesFromTheFileOrTheEnvironment(string? inFile, string? inEnvironment, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("tavlo-settings-");
        try
        {
            if (inFile is not null)
                File.WriteAllText(Path.Combine(folder.FullName, TavloSettings.FileName), $$"""{ "OperatorPassword": "{{inFile}}" }""");
            var environment = new Dictionary<string, string?> { ["TAVLO_OPERATOR_PASSWORD"] = inEnvironment };

            Assert.Equal(expected, TavloSettings.Load(folder.FullName, environment).OperatorPassword);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
