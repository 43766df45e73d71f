using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Garnish.Server.Auth;
using Microsoft.AspNetCore.DataProtection.XmlEncryption;

namespace Garnish.Server.Operators;

/// <summary>Seals each key of the console's key ring with AES-GCM under a key derived from the token
/// signing key, so the database alone never gives away the keys that protect console sessions. Every
/// instance sharing the database shares the signing key and so opens the ring.</summary>
internal sealed class KeyRingEncryptor(TokenService tokens) : IXmlEncryptor
{
    public const string Purpose = "console key ring";
    private const int NonceBytes = 12;
    private const int TagBytes = 16;

    public EncryptedXmlInfo Encrypt(XElement plaintextElement)
    {
        var plain = Encoding.UTF8.GetBytes(plaintextElement.ToString(SaveOptions.DisableFormatting));
        var nonce = RandomNumberGenerator.GetBytes(NonceBytes);
        var sealedBytes = new byte[plain.Length];
        var tag = new byte[TagBytes];
        using (var aes = new AesGcm(tokens.DeriveKey(Purpose), TagBytes))
            aes.Encrypt(nonce, plain, sealedBytes, tag);
        var element = new XElement("sealedKey", new XAttribute("nonce", Convert.ToBase64String(nonce)), new XAttribute("tag", Convert.ToBase64String(tag)),
            Convert.ToBase64String(sealedBytes));
        return new EncryptedXmlInfo(element, typeof(KeyRingDecryptor));
    }

    /// <summary>Opens what <see cref="Encrypt"/> sealed.</summary>
    public static XElement Open(TokenService tokens, XElement sealedElement)
    {
        var nonce = Convert.FromBase64String((string?)sealedElement.Attribute("nonce") ?? "");
        var tag = Convert.FromBase64String((string?)sealedElement.Attribute("tag") ?? "");
        var sealedBytes = Convert.FromBase64String(sealedElement.Value);
        var plain = new byte[sealedBytes.Length];
        using (var aes = new AesGcm(tokens.DeriveKey(Purpose), TagBytes))
            aes.Decrypt(nonce, sealedBytes, tag, plain);
        return XElement.Parse(Encoding.UTF8.GetString(plain));
    }
}
