/*
 * Fills one game world on the given engine, moves its clock through voting to the end of the run,
 * and then reads the console pages in a real browser. The filling has to come first, because each
 * page is matched against text that an earlier step put into the world, or against the engine's
 * name. Each visit then checks the status, the expected text and the page's reading problems.
 */
using Garnish.Server.Tests.Support;

namespace Garnish.Server.Tests.Console;

/// <summary>Every page of the console, with a world behind it, as an operator reads it.</summary>
public sealed class ConsolePagesTests
{
    public static string ScreenshotFolder => Path.Combine(Path.GetTempPath(), "garnish-console-screens");

    [ChromiumTheory, OnSqlite, OnPostgres]
    public async Task Every_page_reads_well_and_shows_what_the_world_holds(string engine)
    {
        await using var world = await ConsoleWorld.StartAsync(engine);
        var players = await world.EnterManyAsync(6);
        // These events put "challengeSubmitted" into the world, the text the analytics page is
        // checked for.
        foreach (var (player, _, _) in players.Take(3))
            await world.SendEventsAsync(player, "sessionStart", "challengeStarted", "challengeSubmitted");
        await world.SendSupportAsync(players[0].Session, "My plate vanished after I submitted it. Can you look?");
        // The clock moves before the jobs run, so that they act on the new time; judging comes
        // after both.
        world.Server.Clock.Set(ConsoleWorld.VotingOpen);
        await world.Server.RunJobsAsync();
        await world.JudgeAsync(5, id => id == players[2].Entry || id == players[4].Entry);
        world.Server.Clock.Set(ConsoleWorld.RunEnded);
        await world.Server.RunJobsAsync();
        await world.EnterManyAsync(3, ConsoleWorld.NextRun);

        await using var browser = await ConsoleBrowser.StartAsync();
        var page = await world.SignInAsync(browser);
        Directory.CreateDirectory(ScreenshotFolder);
        var pages = new (string Name, string Path, string Shows)[]
        {
            ("runs", "/runs", ConsoleWorld.Run),
            ("run", "/runs/" + ConsoleWorld.Run, players[2].Name),
            ("players", "/players", players[0].Name),
            ("player", "/players/" + players[0].Session.UserId, "My plate vanished"),
            ("analytics", "/analytics", "challengeSubmitted"),
            ("support", "/support", "My plate vanished"),
            ("health", "/health", engine),
            ("audit", "/audit", "signed in"),
        };
        foreach (var (name, path, shows) in pages)
        {
            var response = await page.GotoAsync(world.ConsoleUrl + path);
            Assert.Equal(200, response!.Status);
            Assert.Contains(shows, await page.ContentAsync());
            // Taken before the reading check, so a page that fails there still leaves its picture.
            // The engine is part of the name, so runs on two engines do not overwrite each
            // other's.
            await page.ScreenshotAsync(new() { Path = Path.Combine(ScreenshotFolder, $"{engine}-{name}.png"), FullPage = true });
            Assert.Empty(await PageReading.ProblemsAsync(page));
        }
    }
}
