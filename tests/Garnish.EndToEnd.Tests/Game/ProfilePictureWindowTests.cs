using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Garnish.Client.Storage;
using Garnish.EndToEnd.Tests.Harness;
using Garnish.EndToEnd.Tests.Judging;
using Garnish.EndToEnd.Tests.Shell;

namespace Garnish.EndToEnd.Tests.Game;

/// <summary>
/// Two players on one server, each in the real window with a data folder of their own: A renames the chef and
/// makes a profile picture of an avatar base with two earned stickers; the picture reaches the server byte for
/// byte, and B, judging A's plate, sees A's new name and picture once the owners are revealed.
/// </summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class ProfilePictureWindowTests : IDisposable
{
    private const string Challenge = "mb_garden_gala";
    private const string NewName = "Chef Froggy";

    // The pairs of a voting round.
    private const int Pairs = 5;

    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-avatar-window-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "avatar");

    [DisplayFact]
    public async Task A_new_name_and_a_decorated_avatar_are_what_another_player_sees_on_the_voting_screen()
    {
        Directory.CreateDirectory(_shots);
        await using var host = await OneChallengeServer.StartAsync(_folder, Challenge);
        var server = host.BaseUrl;
        using var http = new HttpClient { BaseAddress = new Uri(server + "/") };

        using var a = new ReturningPlayer(Path.Combine(_folder, "a"), _shots);
        var storage = new DataStorage(a.Data);
        // Levels 1 and 2 and the first invite reward claimed: two stickers to use, the rest locked.
        storage.SaveProfile(new SavedProfile("Old Name") { claimedRewardIDs = ["1", "2", "invite_1"] });
        foreach (var feature in new[] { "Tutorial_MysteryBox", "Tutorial_PressureTest", "Tutorial_Shop", "Tutorial_XpRoad" })
            storage.SaveFile(true, feature);
        var userId = await OneChallengeServer.SignInAsync(http, a.Data);

        var (made, shots) = a.Play("make", ReturningPlayer.ClaimDailyReward + "\n" + $"""
            tap ProfileTab
            waitfor ChefCard 600
            wait 60
            tap EditNameButton
            wait 20
            type {NewName}
            keys enter
            wait 30
            tap EditProfileButton
            waitfor ChangePictureButton 120
            wait 30
            screenshot {"{stickers}"}
            tap ChangePictureButton
            waitfor ChangeAvatarButton 600
            wait 60
            screenshot {"{camera}"}
            tap ChangeAvatarButton
            waitfor avatar_frog 120
            wait 30
            screenshot {"{bases}"}
            tap avatar_frog
            waitfor sticker_love_letter 120
            wait 30
            tap sticker_love_letter
            wait 20
            drag 540 650 330 440 20
            wait 20
            tap sticker_chef
            wait 20
            drag 540 650 760 440 20
            wait 20
            screenshot {"{decorated}"}
            tap SavePictureButton
            waitfor ChefCard 600
            wait 3s
            screenshot {"{card}"}
            log Name
            quit
            """, flags: ["--backend", server]);
        Assert.True(made.ExitCode == 0, made.ToString());
        Assert.Equal(NewName, ScriptedRuns.Shown(a.LogText, "Name").Text);

        // The server holds the new name and the picture the device wrote, byte for byte.
        var picture = File.ReadAllBytes(Path.Combine(a.Data, DataStorage.ProfilePicName + ".jpg"));
        var name = JsonNode.Parse(await http.GetStringAsync($"db/players/{userId}/ProfileData/name"))?.GetValue<string>();
        var url = JsonNode.Parse(await http.GetStringAsync($"db/players/{userId}/profilePic"))?.GetValue<string>();
        Assert.Equal(NewName, name);
        Assert.False(string.IsNullOrEmpty(url), a.LogText);
        Assert.Equal(picture, await http.GetByteArrayAsync(url));
        var saved = new DataStorage(a.Data).GetSavedProfile()!;
        Assert.Equal(-1, saved.defaultProfilePic);

        // A's plate goes in under the name and picture A's record holds, as the game's entry writer sends them.
        var (run, _) = await OneChallengeServer.EnterAsync(http, Challenge, userId, name!, url!);
        await OneChallengeServer.WaitUntilAsync(run.StartVote);

        using var b = new ReturningPlayer(Path.Combine(_folder, "b"), _shots);
        // A's plate is in one of the pairs, beside a bot's: each pair is looked at before and after the pick.
        var pairs = string.Concat(Enumerable.Range(1, Pairs).Select(i => $"waitfor PlateItem 900\nwait 2s\nscreenshot {{pair{i}}}\ntap PlateItem\nwait 30\nscreenshot {{revealed{i}}}\nwait 1.5s\n"));
        var (judged, judgeShots) = b.Play("judge", ReturningPlayer.ClaimDailyReward + "\n" + """
            tap JudgingTab
            waitfor JudgingRow 600
            wait 1.5s
            tap JudgingRow

            """ + pairs + "quit\n", flags: ["--backend", server]);
        Assert.True(judged.ExitCode == 0, judged.ToString());
        Assert.Contains("Revealed the owner of a plate: " + NewName, b.LogText);

        // One plate of the pair is A's (the other a bot's); its owner's picture is A's: the frog's green between its
        // eyes, which the default chef picture does not have, shows there once the owners are revealed.
        var own = Screenshot.Load(Path.Combine(a.Data, DataStorage.ProfilePicName + ".jpg"));
        var frog = own.Pixel(own.Width / 2, (int)(own.Height * 0.42));
        var shares = Enumerable.Range(1, Pairs).SelectMany(i => OwnerPictures.Select(area => Screenshot.Load(judgeShots[$"revealed{i}"]).Share(frog, area, tolerance: 40))).ToList();
        Assert.True(shares.Count(s => s > 0.1) == 1, $"the owners' pictures show {string.Join(", ", shares.Select(s => s.ToString("P0")))} of the frog's {frog}");
        Assert.All(Enumerable.Range(1, Pairs), i => Assert.All(OwnerPictures, area =>
            Assert.True(Screenshot.Load(judgeShots[$"pair{i}"]).Share(frog, area, tolerance: 40) < 0.02, $"an owner was shown before the reveal of pair {i}")));
        // Both stickers were on the picture A saved.
        Assert.Equal("2", Regex.Matches(a.LogText, @"\((\d+) on the picture\)").Last().Groups[1].Value);
    }

    // The owners' pictures under the left and the right plate of a pair, in reference units.
    private static readonly (float, float, float, float)[] OwnerPictures = [(68, 1043, 152, 1127), (598, 1043, 682, 1127)];

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
