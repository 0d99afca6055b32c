using System.Security.Cryptography;
using Tavlo.Settings;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public class EncryptUtilsTests
{
    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(17, 32)]
    [InlineData(300, 304)]
    public void CiphertextIsPaddedToTheNextFullBlock(int plainLength, int cipherLength)
    {
        byte[] plain = RandomNumberGenerator.GetBytes(plainLength);

        byte[] cipher = EncryptUtils.encryptAES(plain);

        Assert.Equal(cipherLength, cipher.Length);
        Assert.Equal(plain, EncryptUtils.decryptAES(cipher));
    }

    [Fact]
    public void MatchesPlainAesCbcWithTheConfiguredKeyAndIV()
    {
        // The content builder and any other tool must be able to produce the same bytes.
        var settings = new TavloSettings();
        using var aes = Aes.Create();
        aes.Key = settings.CipherKeyBytes();
        byte[] plain = "servant_config"u8.ToArray();

        Assert.Equal(aes.EncryptCbc(plain, settings.CipherIVBytes(), PaddingMode.PKCS7), EncryptUtils.encryptAES(plain));
    }

    [Fact]
    public void AnotherKeyFailsToDecrypt()
    {
        byte[] cipher = EncryptUtils.encryptAES(new byte[64]);
        try
        {
            EncryptUtils.configure(new TavloSettings().With(cipherKey: "another-key-16ch"));
            Assert.ThrowsAny<CryptographicException>(() => EncryptUtils.decryptAES(cipher));
        }
        finally
        {
            EncryptUtils.configure(new TavloSettings());
        }
    }
}
