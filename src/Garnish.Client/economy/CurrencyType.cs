namespace Garnish.Client.Economy;

/// <summary>What an amount counts: a wallet currency, experience, a food item or a real-money price.</summary>
public enum CurrencyType
{
    gold = 0,
    diamond = 1,
    ticket = 2,
    exp = 3,
    item = 4,
    money = 5,
}
