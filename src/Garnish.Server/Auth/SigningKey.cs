using System.Security.Cryptography;
using Garnish.Server.Settings;

namespace Garnish.Server.Auth;

/// <summary>The HMAC key of the tokens: the configured one, or one generated on first start and kept in the
/// data folder, so that tokens survive restarts and no key is ever built into the server.</summary>
internal static class SigningKey
{
    public const string FileName = "token-signing.key";

    public static byte[] Load(ServerSettings settings, ILogger logger)
    {
        if (settings.TokenSigningKey.Length > 0)
        {
            var configured = Convert.FromBase64String(settings.TokenSigningKey);
            return configured.Length >= 32
                ? configured
                : throw new InvalidOperationException("TokenSigningKey must hold at least 32 bytes (base64)");
        }
        Directory.CreateDirectory(settings.DataFolder);
        var file = Path.Combine(settings.DataFolder, FileName);
        if (File.Exists(file))
            return Convert.FromBase64String(File.ReadAllText(file).Trim());

        var key = RandomNumberGenerator.GetBytes(64);
        var temporary = file + ".tmp";
        File.WriteAllText(temporary, Convert.ToBase64String(key));
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temporary, file, overwrite: false);
        logger.LogInformation("Generated a token signing key in {File}", file);
        return key;
    }
}
