using System.Security.Cryptography;
using System.Text;

namespace Tavlo.ContentServer;

/// <summary>The operator password, compared in constant time and never shown or logged.</summary>
internal sealed class OperatorPassword
{
    private readonly byte[] _digest;

    public OperatorPassword(string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        _digest = SHA256.HashData(Encoding.UTF8.GetBytes(password));
    }

    // Digests of equal length: the time taken says nothing of the password's length or its first wrong letter.
    public bool Matches(string? attempt)
        => attempt is not null && CryptographicOperations.FixedTimeEquals(_digest, SHA256.HashData(Encoding.UTF8.GetBytes(attempt)));

    public override string ToString() => "(hidden)";
}
