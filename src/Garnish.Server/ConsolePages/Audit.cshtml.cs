using Garnish.Server.Operators;
using Microsoft.AspNetCore.Html;

namespace Garnish.Server.ConsolePages;

/// <summary>The audit log, a page at a time.</summary>
internal sealed class AuditModel(AuditLog audit) : ConsolePage
{
    public List<AuditEntry> Lines { get; private set; } = [];

    public async Task OnGetAsync(string? before) => Lines = await audit.PageAsync(before ?? "");

    /// <summary>A player target links to the player's page; others are shown as they are.</summary>
    public IHtmlContent TargetLink(string target)
        => target.StartsWith("player:", StringComparison.Ordinal)
            ? new HtmlString($"<a href=\"{ConsoleSetup.Root}/players/{Uri.EscapeDataString(target[7..])}\">{System.Net.WebUtility.HtmlEncode(target)}</a>")
            : new HtmlString(System.Net.WebUtility.HtmlEncode(target));
}
