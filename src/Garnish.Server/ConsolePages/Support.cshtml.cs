using Garnish.Server.Support;
using Microsoft.AspNetCore.Mvc;

namespace Garnish.Server.ConsolePages;

/// <summary>The players' messages to support, newest first, each with its replies and a form whose reply
/// reaches the player's mailbox.</summary>
internal sealed class SupportModel(SupportDesk support) : ConsolePage
{
    public const string DefaultSubject = "About your message to Garnish support";

    public List<SupportMessage> Messages { get; private set; } = [];
    public bool UnansweredOnly { get; private set; }

    public async Task OnGetAsync(long? before, bool unanswered, string? notice)
    {
        UnansweredOnly = unanswered;
        Messages = await support.PageAsync(before, unanswered);
        ShowNotice(notice);
    }

    public Task<IActionResult> OnPostReplyAsync(string? message, string? subject, string? reply)
        => ActAsync(() => support.ReplyAsync(message ?? "", subject ?? "", reply ?? "", OperatorName, Address),
            ConsoleSetup.Root + "/support", "The reply is in the player's mailbox.");
}
