/*
 * Serves as an int-backed enum for fields, dictionary keys and arrays.
 */
namespace Garnish.Formats.Tests.Nrbf.Records;

[Serializable]
public enum CurrencyType
{
    gold = 0,
    diamond = 1,
    ticket = 2,
    exp = 3,
    item = 4,
    money = 5,
}
