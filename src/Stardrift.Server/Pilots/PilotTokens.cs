using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Stardrift.Server.Pilots;

/// <summary>
/// A pilot's secret: 32 random bytes, written as 43 URL-safe characters and given out once. The server keeps only
/// its SHA-256 (the token is random enough that a fast hash cannot be reversed) and compares hashes in constant time.
/// </summary>
public static class PilotTokens
{
    public const int TokenLength = 43;
    private const int SecretBytes = 32;

    public static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(SecretBytes));

    /// <summary>The stored hash of a token, or null when the text cannot be one of ours.</summary>
    public static byte[]? Hash(string? token)
    {
        if (token == null || token.Length != TokenLength) return null;
        foreach (char c in token)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return null;
        return SHA256.HashData(Encoding.ASCII.GetBytes(token));
    }

    public static bool Matches(byte[] stored, byte[] presented) => CryptographicOperations.FixedTimeEquals(stored, presented);

    /// <summary>The token from an "Authorization: Bearer ..." header, or null.</summary>
    public static string? FromHeader(string? authorization)
    {
        const string Bearer = "Bearer ";
        if (authorization == null || !authorization.StartsWith(Bearer, StringComparison.OrdinalIgnoreCase)) return null;
        return authorization[Bearer.Length..].Trim();
    }
}
