namespace Garnish.Client.Economy;

/// <summary>Labels a balance change for analytics only.</summary>
public enum TransactionType
{
    undefined = 0,
    reward = 1,
    purchase = 2,
    entry = 3,
}
