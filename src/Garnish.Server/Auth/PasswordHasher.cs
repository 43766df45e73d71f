/*
 * Derives password hashes with a fresh random salt and checks a password by repeating the
 * derivation with the stored salt and iteration count.
 */
using System.Security.Cryptography;
using System.Text;

namespace Garnish.Server.Auth;

/// <summary>Salted PBKDF2-SHA256; the iteration count is stored with each hash so it can be raised later.</summary>
internal static class PasswordHasher
{
    public const int SaltBytes = 16;
    public const int HashBytes = 32;

    public static (byte[] Salt, byte[] Hash) Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Derive(password, salt, iterations));
    }

    /// <summary>
    /// The salt and iterations must be those used for the stored hash; any other value derives
    /// different bytes. A hash of another length than HashBytes compares as false.
    /// </summary>
    public static bool Verify(string password, byte[] salt, byte[] hash, int iterations)
        => CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), hash);

    private static byte[] Derive(string password, byte[] salt, int iterations)
        => Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
