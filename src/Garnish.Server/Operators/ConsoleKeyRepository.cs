using System.Xml.Linq;
using Garnish.Server.Data;
using Microsoft.AspNetCore.DataProtection.Repositories;

namespace Garnish.Server.Operators;

/// <summary>The key ring that protects console cookies and form tokens, kept in the database so every
/// instance sharing it reads the same keys: a session or a form from one instance is valid on all.</summary>
internal sealed class ConsoleKeyRepository(SqlStore store) : IXmlRepository
{
    public IReadOnlyCollection<XElement> GetAllElements()
        => store.ReadAsync(c => Sql.ListAsync(c, null, "SELECT xml FROM console_keys ORDER BY name", r => XElement.Parse(r.GetString(0))))
            .GetAwaiter().GetResult();

    public void StoreElement(XElement element, string friendlyName)
        => store.WriteAsync((c, t) => Sql.ExecuteAsync(c, t, "INSERT INTO console_keys (name, xml) VALUES (@n, @x) ON CONFLICT (name) DO NOTHING",
            ("@n", friendlyName), ("@x", element.ToString(SaveOptions.DisableFormatting)))).GetAwaiter().GetResult();
}
