/*
 * Runs the invite popup from opening to closing. Enabling it locks the bottom bar, asks the social
 * service for the referred count and plays the opening animation; the answer arrives in
 * ShowRewards, which fills one AddFriendItem per reward. Closing plays the closing animation,
 * whose end calls CloseCallback to hide the popup and tell OnClosed. Rows are reused between
 * openings through two lists, and isAnimating keeps a close from starting during an animation.
 */
using Garnish.Client.Analytics;
using Garnish.Client.Core;
using Garnish.Client.Progression;
using Garnish.Client.UI;
using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Social;

/// <summary>
/// The invite popup: the player's invite code with the link to copy, a field for a friend's code, and the
/// invite rewards with progress towards each, claimable once reached.
/// </summary>
public sealed class AddFriendController : Component, IAnimatorCallback
{
    public const string OpenState = "Open";
    public const string CloseState = "Close";
    public const string LinkCopiedTerm = "INVITE_LinkCopied";
    public const string RedeemedTerm = "INVITE_Redeemed";

    /// <summary>
    /// Builds a new row under the given parent; called only when no free row is left.
    /// </summary>
    public Func<Transform, AddFriendItem>? itemTemplate;
    public Transform? content;
    public GameObject? loading;
    public Animator? anim;
    public Text? codeText;
    public Text? messageText;
    public InputField? friendCodeInput;
    /// <summary>
    /// Hidden rows ready for reuse. A row is in this list or in the used one, never in both:
    /// ShowRewards moves it out and OnDisable moves it back.
    /// </summary>
    public List<AddFriendItem> free_ = new();
    public List<AddFriendItem> used = new();
    /// <summary>
    /// True from the start of an animation until its callback. With no animator nothing would call
    /// back, so OnEnable clears it itself.
    /// </summary>
    public bool isAnimating;

    /// <summary>Told once the popup has closed, so the banner can look for claims again.</summary>
    public Action? OnClosed;

    protected override void OnEnable()
    {
        UiDisabler.EnableUi(UiDisabler.BottomBarGroup, false);
        loading?.SetActive(true);
        messageText?.Value = "";
        var social = GetSocialMono.IsBeingDestroyed() ? null : GetSocialMono.Manager;
        // Without the service or a code the popup still opens, with an ellipsis in the code's
        // place.
        codeText?.Value = social?.InviteCode ?? "…";
        if (social is null)
            Log.Error("Failed to retrieve referred users, error: the invite service is not running");
        else
            social.QueryReferredUsers(ShowRewards, error => Log.Error("Failed to retrieve referred users, error: " + error));
        isAnimating = true;
        anim?.Play(OpenState);
        if (anim is null)
            isAnimating = false;
    }

    protected override void OnDisable()
    {
        UiDisabler.EnableUi(UiDisabler.BottomBarGroup, true);
        // Rows are hidden and kept, not destroyed. The used list is cleared only after the loop,
        // since a list must not change while it is being walked.
        foreach (var row in used)
        {
            row.GameObject.SetActive(false);
            free_.Add(row);
        }
        used.Clear();
    }

    public void OpenCallback() => isAnimating = false;

    public void CloseCallback()
    {
        isAnimating = false;
        // The popup is hidden before listeners are told, so they find it already closed.
        GameObject.SetActive(false);
        OnClosed?.Invoke();
    }

    private void ShowRewards(int referred)
    {
        Log.Info(string.Format("Got referred users {0}", referred));
        if (content is null || itemTemplate is null || InviteRewardMono.IsBeingDestroyed() || InviteRewardMono.Manager is not { } rewards)
            return;
        // The debug menu's simulated count, when it is set, stands in for the server's.
        rewards.SetReferredCount(referred);
        var count = rewards.ReferredUserCount;
        // Rewards with an invite count of -1 get no row.
        foreach (var reward in rewards.GetItems().Where(reward => reward.InviteCount != -1))
        {
            AddFriendItem row;
            if (free_.Count > 0)
            {
                row = free_[^1];
                free_.RemoveAt(free_.Count - 1);
                // Rows are taken from the end of the free list, so they come back in reverse.
                // After rows A, B, C, the next opening takes C, B, A; moving each one last puts C
                // first on screen, in step with the rewards.
                row.Transform.SetAsLastSibling();
                row.GameObject.SetActive(true);
            }
            else
                row = itemTemplate(content);
            row.SetDisplay(reward, count);
            used.Add(row);
        }
        loading?.SetActive(false);
    }

    /// <summary>Copies the invite link with the player's code to the clipboard, and says so.</summary>
    public void OnSendLink()
    {
        var social = GetSocialMono.IsBeingDestroyed() ? null : GetSocialMono.Manager;
        // Without a code there is no link to build, so the player gets the connection message and
        // nothing is copied.
        if (social?.InviteCode is not { } code)
        {
            Say("CONNECTION_Body");
            return;
        }
        var title = Term("INVITE_Friends_Title");
        // Comparing with true makes a missing clipboard count as a failed copy. The invite is
        // reported to analytics only when the copy worked.
        var copied = World.GetService<Clipboard>()?.Copy(title + " " + DesktopShare.InviteLink(code, "", title)) == true;
        Log.Info($"[AddFriendController] invite link copied: {copied}");
        if (copied && !AnalyticsMono.IsBeingDestroyed())
            ManagerCollections.Instance?.Get<AnalyticsConditions>()?.FriendInvite(DesktopShare.NetworkName);
        Say(copied ? LinkCopiedTerm : "INVITE_NoClipboard");
    }

    /// <summary>Redeems the code typed in the friend's code field; the answer is shown under it.</summary>
    public void OnRedeemCode()
    {
        // Spaces around the code are dropped, so a field holding only spaces counts as empty and
        // nothing is sent.
        var typed = friendCodeInput?.Value.Trim() ?? "";
        if (typed.Length == 0 || GetSocialMono.IsBeingDestroyed() || GetSocialMono.Manager is not { } social)
            return;
        // An empty answer means success. Any other answer is shown as it came, without going
        // through Term.
        social.Redeem(typed, error =>
        {
            if (error.Length == 0)
                Say(RedeemedTerm);
            else
                messageText?.Value = error;
        });
    }

    /// <summary>
    /// Does nothing during an animation, so a second tap cannot restart the closing. With an
    /// animator the popup stays active until CloseCallback; without one that step runs at once.
    /// </summary>
    public void CloseAddFriend()
    {
        if (isAnimating)
            return;
        if (anim is null)
        {
            CloseCallback();
            return;
        }
        isAnimating = true;
        anim.Play(CloseState);
    }

    private void Say(string term) => messageText?.Value = Term(term);

    /// <summary>
    /// Falls back to the term itself when there is no world or no localisation, so a message is
    /// never blank for that reason.
    /// </summary>
    private static string Term(string term) => World.Current?.GetService<Localisation>()?.Translate(term) ?? term;
}
