/*
 * Runs the whole shell against a test version server and checks that a WaitForNav object opens the
 * screen of its tab. Once start-up is finished, the waiter is added, the navigation panel presses
 * the matching button, and the test reads the active tab, the current scene and the tab
 * highlights.
 */
using Garnish.Client.Core;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.Tests.Boot;
using Garnish.Client.Tests.Core;
using Garnish.Client.Tests.Shell;
using Garnish.Client.UI;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Navigation;

[Collection(ManagerRegistryCollection.Name)]
public sealed class NavigationPanelDefaultTests : IDisposable
{
    private readonly VersionServerDouble _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void A_screen_waiting_for_the_panel_opens_with_its_tab_pressed()
    {
        const ActiveNavTab tab = ActiveNavTab.Shop;
        const ScenesList screen = ScenesList.ShopScene;
        using var shell = new ShellGame(_server);
        shell.FinishStartUp();
        // The lock is static and outlives a test, so it is cleared before the run and again in the
        // finally block.
        ButtonFuncUtility.switchTabLocked = false;
        try
        {
            using (shell.World.MakeCurrent())
                new GameObject("Screen").AddComponent<WaitForNav>().id = (int)tab;
            shell.WaitUntilLoaded(screen);

            Assert.Equal((tab, screen), (shell.Scenes.activeNavTab, shell.Scenes.CurrentScene));
            // Walks all the tabs, so a second highlight left on fails as surely as a missing one.
            foreach (var other in Enum.GetValues<ActiveNavTab>())
                Assert.Equal(other == tab, shell.World.Find(NavigationPanelScene.TabButtonName(other))!.Transform.Find("ActiveDisplay")!.GameObject.ActiveSelf);
        }
        finally
        {
            ButtonFuncUtility.switchTabLocked = false;
        }
    }
}
