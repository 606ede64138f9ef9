using System.Security.Cryptography;
using System.Text;
using Tumblewick.Server.Storage;

namespace Tumblewick.Server.Operators;

/// <summary>
/// Operators' passwords: PBKDF2 with SHA-256, a random salt per operator and enough rounds that
/// a copy of the database gives up its passwords only slowly. The rounds are kept with each hash,
/// so raising them later leaves older passwords working.
/// </summary>
static class OperatorPasswords
{
    public const int Iterations = 600_000;
    public const int MinLength = 12;
    public const int MaxLength = 256;
    const int SaltBytes = 16;
    const int HashBytes = 32;

    /// <summary>The rounds every unknown name is checked with too, so a wrong name takes as long as a wrong password.</summary>
    static readonly OperatorRecord Nobody = new("", new byte[HashBytes], new byte[SaltBytes], Iterations, DateTimeOffset.UnixEpoch);

    public static string? Problem(string password) =>
        password.Length < MinLength ? $"the password must have at least {MinLength} characters"
        : password.Length > MaxLength ? $"the password must have at most {MaxLength} characters"
        : null;

    public static OperatorRecord Create(string name, string password, DateTimeOffset now)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new OperatorRecord(name, Derive(password, salt, Iterations), salt, Iterations, now);
    }

    /// <summary>Whether the password is the operator's; with no operator, the same work is done and the answer is no.</summary>
    public static bool Verify(OperatorRecord? record, string password)
    {
        var against = record ?? Nobody;
        bool same = CryptographicOperations.FixedTimeEquals(Derive(password, against.Salt, against.Iterations), against.PasswordHash);
        return record is not null && same;
    }

    static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
