using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Tumblewick.Server.Players;

/// <summary>
/// Session tokens and device keys. A token is 32 random bytes, given to the client once as
/// base64url text and kept by the server only as its SHA-256 hash, so a copy of the database
/// opens no session. The installation's full identifier is likewise kept only as a hash.
/// </summary>
static class SessionTokens
{
    const int TokenBytes = 32;
    public static readonly int TokenLength = Base64Url.GetEncodedLength(TokenBytes);

    /// <summary>A new token and the hash the store keeps of it.</summary>
    public static (string Token, byte[] Hash) Create()
    {
        byte[] raw = RandomNumberGenerator.GetBytes(TokenBytes);
        return (Base64Url.EncodeToString(raw), SHA256.HashData(raw));
    }

    /// <summary>The stored hash of a token as the client sends it; false for text that no sign-in gave out.</summary>
    public static bool TryHash(string? token, out byte[] hash)
    {
        hash = [];
        if (token is null || token.Length != TokenLength) return false;
        Span<byte> raw = stackalloc byte[TokenBytes];
        if (Base64Url.DecodeFromChars(token, raw, out _, out int written) != System.Buffers.OperationStatus.Done || written != TokenBytes) return false;
        hash = SHA256.HashData(raw);
        return true;
    }

    /// <summary>
    /// What the store keeps to recognise the installation: the account's key. The part of the
    /// identifier the player never sees carries some 74 random bits, too many to guess from its hash.
    /// </summary>
    public static byte[] HashInstallation(string fullId) => SHA256.HashData(Encoding.UTF8.GetBytes("tumblewick installation " + fullId));
}
