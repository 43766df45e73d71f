/*
 * Runs the game twice on one player's data folder, first without and then with the --debug flag,
 * and sends the same shortcut steps in both. The first run is expected to fail at those steps; the
 * second has to open the menu, and its effect is read from the saved wallet.
 */
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.EndToEnd.Tests.Harness;

namespace Garnish.EndToEnd.Tests.Shell;

/// <summary>The debug menu in the real window: Ctrl+Shift+D opens it only in a run started with --debug.</summary>
[Collection(WindowAndSoundCollection.Name)]
public sealed class DebugMenuWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-debug-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "debug");

    /// <summary>
    /// The blank first line is needed: it ends the last line of whatever script these steps are
    /// appended to.
    /// </summary>
    private const string OpenMenu = """

        keys ctrl+shift+d
        waitfor DebugTitle 90
        wait 40
        """;

    [DisplayFact]
    public void A_plain_run_has_no_debug_menu_and_a_debug_run_adds_gold_from_it()
    {
        using var player = new ReturningPlayer(_folder, _shots);
        // `DebugTitle` never appears here, so the script stops at its `waitfor` with exit code 1
        // and `quit` is not reached.
        var (plain, _) = player.Play("plain", ReturningPlayer.ClaimDailyReward + OpenMenu + "\nquit");
        Assert.Equal(1, plain.ExitCode);
        Assert.Contains("'DebugTitle' did not appear within 90 frames", player.LogText);
        // Read between the two runs, so that whatever the first one did to the wallet, its daily
        // reward included, is not counted as debug gold.
        var before = new DataStorage(player.Data).LoadPlayerCurrency()![CurrencyType.gold];

        var (debug, shots) = player.Play("debug", """
            waitfor SettingsButton 900
            wait 60
            """ + OpenMenu + """

            screenshot {menu}
            tap AddGold
            wait 30
            tap ShowRatingPopup
            waitfor RateNowButton 120
            wait 40
            screenshot {rating}
            tap RateLaterButton
            wait 40
            quit
            """, flags: "--debug");
        Assert.True(debug.ExitCode == 0, debug.ToString());
        // One tap on AddGold is worth 1000: a wallet that held 500 before the run must hold 1500
        // after it.
        Assert.Equal(before + 1000, new DataStorage(player.Data).LoadPlayerCurrency()![CurrencyType.gold]);
        // The grant's analytics event, a debug line, names its source.
        Assert.Contains("DebugGold", player.LogText);
        Assert.True(Screenshot.Load(shots["menu"]).DistinctColours() > 100, "the debug menu's screenshot is flat");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
