using System.Xml.Linq;
using Garnish.Server.Auth;
using Microsoft.AspNetCore.DataProtection.XmlEncryption;

namespace Garnish.Server.Operators;

/// <summary>Opens the keys <see cref="KeyRingEncryptor"/> sealed; the key ring makes it by its type name.</summary>
internal sealed class KeyRingDecryptor(IServiceProvider services) : IXmlDecryptor
{
    public XElement Decrypt(XElement encryptedElement) => KeyRingEncryptor.Open(services.GetRequiredService<TokenService>(), encryptedElement);
}
