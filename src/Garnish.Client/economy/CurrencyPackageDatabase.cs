using System.Text.Json;
using Garnish.Client.Core;

namespace Garnish.Client.Economy;

/// <summary>The currency pack catalog: one pack per element of its JSON array.</summary>
public class CurrencyPackageDatabase : Database<CurrencyPackageData>
{
    protected override CurrencyPackageData RecordFrom(JsonElement child) => new(child);
}
