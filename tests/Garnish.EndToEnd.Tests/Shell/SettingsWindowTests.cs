using Garnish.EndToEnd.Tests.Harness;

namespace Garnish.EndToEnd.Tests.Shell;

[Collection(WindowAndSoundCollection.Name)]
public sealed class SettingsWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("garnish-settings-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "settings");

    [DisplayFact]
    public void Settings_path()
    {
        var player = new ReturningPlayer(_folder, _shots);
        var (result, shots) = player.Play("first", ReturningPlayer.ClaimDailyReward + "\n" + """
            screenshot {list}
            tap SettingsButton
            waitfor SettingsCloseButton 300
            wait 40
            screenshot {settings}
            tap Language_fr
            wait 20
            screenshot {settingsfr}
            tap TextSize_Large
            wait 20
            screenshot {settingslarge}
            tap SettingsCloseButton
            wait 40
            screenshot {listfr}
            tap ShopTab
            wait 120
            screenshot {shopfr}
            quit
            """);
        Assert.True(result.ExitCode == 0, result.ToString());
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
