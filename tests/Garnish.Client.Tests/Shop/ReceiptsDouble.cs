/*
 * Answers both receipt calls at once, inside the call, with an empty error string meaning success.
 */
using Garnish.Client.Economy.Shop;

namespace Garnish.Client.Tests.Shop;

/// <summary>The server's receipts: issues numbered receipts and accepts each once, unless told to refuse.</summary>
internal sealed class ReceiptsDouble : IPurchaseReceipts
{
    private readonly HashSet<string> _redeemed = new();
    private int _issued;

    public string IssueError { get; set; } = "";
    public string VerifyError { get; set; } = "";
    public List<string> Verified { get; } = new();

    /// <summary>
    /// A refusal uses up no number, so the first receipt issued is always receipt-1 with tx-1.
    /// </summary>
    public void Issue(string productId, decimal price, string isoCurrencyCode, Action<string, string?, string?> onDone)
    {
        if (IssueError.Length > 0)
        {
            onDone(IssueError, null, null);
            return;
        }
        _issued++;
        onDone("", $"receipt-{_issued}-{productId}", $"tx-{_issued}");
    }

    /// <summary>
    /// Each attempt is recorded, refused or not. VerifyError is looked at first and leaves the
    /// receipt unredeemed; otherwise HashSet.Add returns false for a repeat.
    /// </summary>
    public void Verify(string receipt, Action<string> onDone)
    {
        Verified.Add(receipt);
        onDone(VerifyError.Length > 0 ? VerifyError : _redeemed.Add(receipt) ? "" : "the receipt was already redeemed");
    }
}
