/*
 * Drives the mailbox through the real profile scene: which mails it lists, what claiming pays, and
 * what counts as read. Mails come from two sources, those composed for a milestone count and those
 * the backend double returns, and both end up in receivedMails. Some tests inspect that list
 * directly, while others tap through the list, the open mail and the award popup, stepping the
 * game between taps so the screens can follow.
 */
using System.Text.Json.Nodes;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Progression.Mail;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Progression;

/// <summary>The mailbox on the profile tab: the mails composed for the pre-registration milestones, read and claimed once.</summary>
[Collection(ManagerRegistryCollection.Name)]
public sealed class MailTests
{
    /// <summary>
    /// Rewards add up within one mail: the first milestone brings 5500 gold, the second adds 500
    /// diamonds and the third two attachments. With no milestone there is only the intro mail.
    /// </summary>
    public static TheoryData<int, string[], int, int, string[]> Milestones => new()
    {
        { 0, ["intro"], 0, 0, [] },
        { 1, ["intro", "prereg"], 5500, 0, [] },
        { 2, ["intro", "prereg"], 5500, 500, [] },
        { 3, ["intro", "prereg"], 5500, 500, ["prereg_1", "prereg_2"] },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void The_reward_mail_grows_with_the_milestones_reached(int milestones, string[] ids, int gold, int diamonds, string[] awards)
    {
        using var game = new ProfileGame(250);
        game.Open(ScenesList.ProfileMain, "ChefCard");
        var mailbox = game.World.FindObjectOfType<MailController>()!;
        using (game.World.MakeCurrent())
            mailbox.ComposeMails(milestones);

        Assert.Equal(ids, mailbox.receivedMails.Select(mail => mail.mailID));
        Assert.Equal("Welcome to the kitchen!", mailbox.receivedMails[0].subject);
        // At 0 milestones this is null, and the checks below then compare against 0 and an empty
        // list. SingleOrDefault throws on a second mail with the same id, so duplicates fail too.
        var reward = mailbox.receivedMails.SingleOrDefault(mail => mail.mailID == MailController.PreRegId);
        Assert.Equal(gold, reward?.attachedCurrency.GetValueOrDefault(CurrencyType.gold) ?? 0);
        Assert.Equal(diamonds, reward?.attachedCurrency.GetValueOrDefault(CurrencyType.diamond) ?? 0);
        Assert.Equal(awards, reward?.attachments ?? []);
        if (reward is not null)
            Assert.EndsWith("Happy plating!", reward.message);
    }

    [Fact]
    public void The_reward_mail_is_claimed_once_and_reopens_with_ok()
    {
        using var game = new ProfileGame(250);
        game.Open(ScenesList.ProfileMain, "ChefCard");
        using (game.World.MakeCurrent())
        {
            var mailbox = game.World.FindObjectOfType<MailController>()!;
            mailbox.ComposeMails(3);
            // Composing fills receivedMails; this call brings the list on screen in line with it,
            // so that the reward mail can be tapped below.
            mailbox.LoadReceivedMails();
        }
        // The balances are taken before the claim, so the later checks measure only what the mail
        // paid.
        var gold = game.Wallet.RetrieveCurrency(CurrencyType.gold);
        var diamonds = game.Wallet.RetrieveCurrency(CurrencyType.diamond);

        game.Game.Tap("MailButton");
        game.Game.Step(30);
        game.Game.Tap(MailNotif.NamePrefix + MailController.PreRegId);
        game.Game.Step(30);
        Assert.Equal("Claim", game.Game.TextOf("MailOkayButtonLabel"));
        game.Game.Tap("MailOkayButton");
        game.Game.Step(60);
        Assert.NotNull(game.World.Find("AwardPopup"));
        Directory.CreateDirectory(ProfileGame.ShotFolder);
        game.Game.Screenshot(Path.Combine(ProfileGame.ShotFolder, "mail-award.png"));
        game.Game.Tap("AwardOkayButton");
        game.Game.Step(60);

        Assert.Equal(gold + 5500, game.Wallet.RetrieveCurrency(CurrencyType.gold));
        Assert.Equal(diamonds + 500, game.Wallet.RetrieveCurrency(CurrencyType.diamond));
        Assert.Contains("prereg_1", game.Storage.GetSavedProfile()!.claimedRewardIDs);
        Assert.Contains("prereg_2", game.Storage.GetSavedProfile()!.claimedRewardIDs);

        // The same mail is opened again after its claim. Its button now reads OK, and pressing it
        // must leave the gold at the balance reached by the first claim.
        game.Game.Tap(MailNotif.NamePrefix + MailController.PreRegId);
        game.Game.Step(30);
        Assert.Equal("OK", game.Game.TextOf("MailOkayButtonLabel"));
        game.Game.Tap("MailOkayButton");
        game.Game.Step(60);
        Assert.Equal(gold + 5500, game.Wallet.RetrieveCurrency(CurrencyType.gold));
        Assert.Null(game.World.Find("OpenMail"));
    }

    // What the server's mail read may hold: a support reply as the server writes it, one with currency, and
    // ones whose id cannot name a saved record; and a read that fails.
    public static TheoryData<string, string, string[]> ServerMail => new()
    {
        { """[{"mailID":"support-r1","subject":"Re: my oven","message":"Thanks, chef! Fixed.","imageName":"","sentMs":2000,"inReplyTo":"m1"}]""", "", ["intro", "support-r1"] },
        { """[{"mailID":"gift-2","subject":"Late","message":"b","sentMs":9000,"attachedCurrency":{"gold":40,"nonsense":3,"diamond":-5}},{"mailID":"gift-1","subject":"Early","message":"a","sentMs":1000}]""", "", ["intro", "gift-1", "gift-2"] },
        { """[{"mailID":"../escape","subject":"x","message":"y"},{"subject":"no id"}]""", "", ["intro"] },
        { "[]", "getPlayerMail 503", ["intro"] },
    };

    [Theory]
    [MemberData(nameof(ServerMail))]
    public void Mail_the_server_sent_follows_the_games_own_oldest_first(string stored, string error, string[] ids)
    {
        // The stored mail and the error have to be set on the backend before the scene opens,
        // because the list is checked right after opening with no further load.
        using var game = new ProfileGame(250);
        var backend = game.World.FindObjectOfType<Boot.BackendDouble>()!;
        // DeepClone yields objects without a parent. A JsonNode can have only one parent, so nodes
        // still held by the parsed array could not be placed into another one.
        backend.serverMail = JsonNode.Parse(stored)!.AsArray().Select(mail => mail!.AsObject().DeepClone().AsObject()).ToList();
        backend.serverMailError = error;
        game.Open(ScenesList.ProfileMain, "ChefCard");

        var mailbox = game.World.FindObjectOfType<MailController>()!;
        // The intro stays first, then server mail sorted by sentMs: gift-1 at 1000 comes before
        // gift-2 at 9000, although it arrives second. Mails with the id "../escape" or no id are
        // dropped, and a failed read leaves just the intro.
        Assert.Equal(ids, mailbox.receivedMails.Select(mail => mail.mailID));
        Assert.Equal(ids.Length, mailbox.UnreadCount);
        // Only the case with gift-2 gets here. The unknown currency "nonsense" and the negative
        // diamond amount are left out, so 40 gold is all that remains.
        if (mailbox.receivedMails.SingleOrDefault(mail => mail.mailID == "gift-2") is { } gift)
            Assert.Equal(new Dictionary<CurrencyType, int> { [CurrencyType.gold] = 40 }, gift.attachedCurrency);
        if (error.Length > 0)
            Assert.True(Log.Contains(LogLevel.Warning, $"[MailController] the server's mail could not be read ({error})"));
        // A support reply carries no currency or attachments, so its button reads OK rather than
        // Claim.
        if (ids.Contains("support-r1"))
        {
            game.Game.Tap("MailButton");
            game.Game.Step(30);
            game.Game.Tap(MailNotif.NamePrefix + "support-r1");
            game.Game.Step(30);
            Assert.Equal("Thanks, chef! Fixed.", game.Game.TextOf("MailMessage"));
            Assert.Equal("OK", game.Game.TextOf("MailOkayButtonLabel"));
        }
    }

    [Fact]
    public void A_mail_opened_and_closed_is_read_on_the_next_visit()
    {
        using (var game = new ProfileGame(250))
        {
            game.Open(ScenesList.ProfileMain, "ChefCard");
            Assert.NotNull(game.World.Find("UnreadNotice"));
            game.Game.Tap("MailButton");
            game.Game.Step(30);
            game.Game.Tap(MailNotif.NamePrefix + MailController.IntroId);
            game.Game.Step(30);
            game.Game.Tap("MailOkayButton");
            game.Game.Step(60);

            // Closing the mail leaves a file named after the mail id, which is why an id has to be
            // usable as a file name.
            Assert.True(game.Storage.DoesFileExist(MailController.IntroId, ".dat"));
            // Reloading the list in the same game plays the part of the next visit: the entries
            // are read again, and the intro must come back as read with nothing left unread.
            using (game.World.MakeCurrent())
                game.World.FindObjectOfType<MailController>()!.LoadReceivedMails();
            Assert.True(game.World.FindObjectOfType<MailNotif>()!.HasRead);
            Assert.Equal(0, game.World.FindObjectOfType<MailController>()!.UnreadCount);
        }
    }
}
