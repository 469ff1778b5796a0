/*
 * Hashes new passwords and checks given ones against the stored text. Hash writes the iteration
 * count and salt into its result, and Verify reads them from there, so it needs no settings.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Mirelorn.Server;

/// <summary>Passwords kept only as salted PBKDF2-SHA256 hashes: "pbkdf2-sha256$iterations$salt$hash".</summary>
public sealed class Passwords(Microsoft.Extensions.Options.IOptions<PasswordOptions> options)
{
    public int Iterations { get; } = options.Value.Iterations;
    const int SaltBytes = 16, HashBytes = 32;

    public string Hash(string password)
    {
        // A fresh salt each time gives equal passwords different hashes.
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return $"pbkdf2-sha256${Iterations.ToString(CultureInfo.InvariantCulture)}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    public static bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        // Base64 has no "$", so a well-formed entry splits into exactly four parts. Anything else
        // counts as a wrong password, not an error.
        if (parts.Length != 4 || parts[0] != "pbkdf2-sha256" || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        // Uses the stored count n, not Iterations, so changing the setting leaves older hashes
        // valid.
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, n, HashAlgorithmName.SHA256, expected.Length);
        // Compares in a time that does not depend on where the bytes differ.
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>Spends the time of one check, so an unknown id answers no faster than a known one.</summary>
    public void Waste(string password) => Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), new byte[SaltBytes], Iterations, HashAlgorithmName.SHA256, HashBytes);
}
