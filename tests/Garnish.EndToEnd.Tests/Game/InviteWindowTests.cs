/*
 * Plays four game runs in turn against one server that stays up throughout: A reads out an invite
 * code, B starts with it twice, and A returns to claim the reward. The code passes between the
 * players through A's log output, from which the test takes it for B's command line. Each player
 * keeps one data folder across both of their runs, so the order matters: the later runs depend on
 * what the earlier ones saved there and on the server.
 */
using System.Text.RegularExpressions;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.EndToEnd.Tests.Challenges;
using Garnish.EndToEnd.Tests.Harness;
using Garnish.Server;

namespace Garnish.EndToEnd.Tests.Game;

/// <summary>
/// Two players on one server: A's invite code, shown in the invite popup, starts B's game ("--invite"); the
/// server counts B for A once, and A claims the first invite reward's sticker.
/// </summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class InviteWindowTests : IDisposable
{
    private const int MainTutorialDone = 4;

    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-invite-").FullName;
    private readonly ScriptedRuns _runs;

    public InviteWindowTests()
    {
        // Kept beside the test assembly, outside the temporary folder, so the images outlast
        // Dispose.
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "invite");
        Directory.CreateDirectory(shots);
        _runs = new ScriptedRuns(_folder, shots, TimeSpan.FromMinutes(3));
    }

    /// <summary>
    /// Writes the save files of a player who is past the tutorials and returns their folder. It has
    /// to run before the game first starts on that folder; B skips it and so begins as a new
    /// player.
    /// </summary>
    private string Returning(string name)
    {
        var data = Path.Combine(_folder, name);
        var storage = new DataStorage(data);
        storage.SaveFile(MainTutorialDone, SaveNames.Tutorial);
        storage.SavePlayerCurrency(new Dictionary<CurrencyType, int> { [CurrencyType.gold] = 500, [CurrencyType.diamond] = 20, [CurrencyType.ticket] = 0, [CurrencyType.exp] = 250 });
        storage.SaveProfile(new SavedProfile("Chef " + name));
        // Marks the feature tutorials as seen, so they do not interrupt the scripted taps.
        foreach (var feature in new[] { "Tutorial_MysteryBox", "Tutorial_PressureTest", "Tutorial_Shop", "Tutorial_XpRoad" })
            storage.SaveFile(true, feature);
        return data;
    }

    [DisplayFact]
    public async Task A_friend_started_with_a_players_code_counts_once_and_the_player_claims_the_first_invite_sticker()
    {
        // Disposed when the method ends, which is before Dispose deletes the folder holding its
        // data.
        await using var server = await GarnishServerHost.StartAsync(new GarnishServerOptions
        {
            DataFolder = Path.Combine(_folder, "server"),
            CatalogPath = RepoContent.ChallengeCatalogPath,
        });
        var a = Returning("A");

        // The script is not an interpolated string, so {profile} and {invite_before} reach Play as
        // written.
        var (first, _) = _runs.Play(a, "a-first", server.BaseUrl, """
            waitfor TapButton 900
            wait 60
            tap TapButton
            wait 90
            tap IntroTap
            wait 90
            tap IntroTap
            waitfor ClaimButton 300
            wait 60
            tap ClaimButton
            waitfor ChallengeItem 300
            wait 60
            tap ProfileTab
            waitfor ChefCard 600
            wait 60
            screenshot {profile}
            tap InviteBannerButton
            waitfor InviteRow 600
            wait 60
            screenshot {invite_before}
            log InviteCode
            log InviteProgressText
            tap CopyLinkButton
            wait 20
            log InviteMessage
            quit
            """);
        Assert.True(first.ExitCode == 0, first.ToString());
        var code = ScriptedRuns.Shown(first.Output, "InviteCode").Text;
        // Eight characters from A to Z and 2 to 9; a code containing 0 or 1 fails.
        Assert.Matches("^[A-Z2-9]{8}$", code);
        // The starting point: no friend counted yet, and one needed for the first reward.
        Assert.Equal("0/1", ScriptedRuns.Shown(first.Output, "InviteProgressText").Text);

        // B is a new player on another computer; the game redeems the code once signed in.
        var b = Path.Combine(_folder, "B");
        // The 8 seconds leave time to sign in and redeem before the script quits.
        var (friend, _) = _runs.Play(b, "b", server.BaseUrl, "wait 8s\nquit\n", null, "--invite", code);
        Assert.True(friend.ExitCode == 0, friend.ToString());
        Assert.Contains($"[GetSocialMono] invite code {code} redeemed", friend.Output);
        // A second start does not send the code again.
        var (again, _) = _runs.Play(b, "b-again", server.BaseUrl, "wait 6s\nquit\n", null, "--invite", code);
        Assert.DoesNotContain($"invite code {code}", again.Output);

        // Starts at the challenge list because the first run already passed the intro and claimed
        // the daily reward. The $$ prefix makes double braces insert AdOffer.Close, while single
        // ones such as {invite_reached} stay for Play.
        var (second, _) = _runs.Play(a, "a-second", server.BaseUrl, $$"""
            waitfor ChallengeItem 900
            {{AdOffer.Close}}
            wait 90
            tap ProfileTab
            waitfor ChefCard 600
            wait 60
            tap InviteBannerButton
            waitfor InviteClaimButton 600
            wait 60
            screenshot {invite_reached}
            tap InviteClaimButton
            wait 30
            screenshot {invite_claimed}
            quit
            """);
        Assert.True(second.ExitCode == 0, second.ToString());
        // Still 1 although B started twice with the code.
        Assert.Contains("Got referred users 1", second.Output);
        // Read back from A's folder after the game has ended, so the claim must have been saved.
        // One friend reaches invite_1 only, hence the check that invite_3 is absent.
        Assert.Contains("invite_1", new DataStorage(a).GetSavedProfile()!.claimedRewardIDs);
        Assert.DoesNotContain("invite_3", new DataStorage(a).GetSavedProfile()!.claimedRewardIDs);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
