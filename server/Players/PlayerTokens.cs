using System.Security.Cryptography;
using System.Text;

namespace MatchStack.Server.Players;

/// <summary>
/// Secret tokens: 256 random bits, shown to the player once. The server keeps only their SHA-256 (a token has far too
/// much entropy to be guessed from its hash, so no slow hash is needed).
/// </summary>
public static class PlayerTokens
{
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>The token of an "Authorization: Bearer ..." header, or null.</summary>
    public static string? FromHeader(string? header)
    {
        const string scheme = "Bearer ";
        if (header is null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var token = header[scheme.Length..].Trim();
        return token.Length is > 0 and <= 256 ? token : null;
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
