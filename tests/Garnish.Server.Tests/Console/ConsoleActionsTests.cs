/*
 * Drives the operator's console in a real browser and checks the effect through the routes the
 * game calls. ConsoleWorld starts a server and acts for the players, ConsoleBrowser supplies the
 * pages, and SignInAsync gives a page with an operator's session. Most tests follow one path:
 * players act, the operator submits a form, the page's notice confirms it, and a player's request
 * shows the result. Others check the console's own protection: sign-in, sign-out, cookies and
 * forged forms. Time is the server's clock, which the tests move between the days for entering and
 * for voting.
 */
using System.Net;
using System.Text.Json.Nodes;
using Garnish.Server.Tests.Support;
using Microsoft.Playwright;

namespace Garnish.Server.Tests.Console;

/// <summary>An operator at work in the console, in Chromium, and what the players see of it through the game's routes.</summary>
public sealed class ConsoleActionsTests
{
    [ChromiumTheory, OnSqlite, OnPostgres]
    public async Task A_hidden_entry_is_served_to_no_judge_until_it_is_shown_again(string engine)
    {
        await using var world = await ConsoleWorld.StartAsync(engine);
        // Entries are made before the clock moves to the voting days. Four of them leave three to
        // be served once one is hidden.
        var players = await world.EnterManyAsync(4);
        world.Server.Clock.Set(ConsoleWorld.VotingOpen);
        var judge = await world.Api.SignInAnonymouslyAsync();
        var hidden = players[1].Entry;
        // The judge's board is loaded, and holds the entry, before it is hidden.
        Assert.Contains(hidden, await world.ServedAsync(judge));

        await using var browser = await ConsoleBrowser.StartAsync();
        var page = await world.SignInAsync(browser);
        await page.GotoAsync($"{world.ConsoleUrl}/runs/{ConsoleWorld.Run}");
        var card = page.Locator($"#entry-{hidden}");
        await card.Locator("input[name=reason]").FillAsync("A photograph of a cat, not of a plate");
        await card.Locator("button", new() { HasText = "Hide" }).ClickAsync();
        // Expect waits until the notice appears, so the hiding is complete before the judges ask
        // again.
        await Assertions.Expect(page.Locator(".notice")).ToContainTextAsync("is hidden");
        await Assertions.Expect(page.Locator($"#entry-{hidden}")).ToContainTextAsync("A photograph of a cat");

        // This judge was served the entry earlier, so a board kept from then must drop it too.
        // Asking three times guards against one lucky answer.
        for (var ask = 0; ask < 3; ask++)
            Assert.DoesNotContain(hidden, await world.ServedAsync(judge));
        // A judge with no earlier board must get exactly the other three entries. Both sides are
        // sorted, since the serving order is not what is tested.
        var fresh = await world.Api.SignInAnonymouslyAsync();
        Assert.Equal(players.Select(p => p.Entry).Where(e => e != hidden).Order(), (await world.ServedAsync(fresh)).Order());

        // The hidden entry's card now offers a note and a "Show again" button in place of the
        // reason and "Hide".
        await page.Locator($"#entry-{hidden} input[name=note]").FillAsync("It was a plate after all");
        await page.Locator($"#entry-{hidden} button", new() { HasText = "Show again" }).ClickAsync();
        await Assertions.Expect(page.Locator(".notice")).ToContainTextAsync("shows again");
        // Asks as yet another new judge, so the answer cannot come from a board loaded while the
        // entry was hidden.
        Assert.Contains(hidden, await world.ServedAsync(await world.Api.SignInAnonymouslyAsync()));

        // Both the hiding, with its reason, and the showing again must be on record.
        await page.GotoAsync(world.ConsoleUrl + "/audit");
        await Assertions.Expect(page.Locator("table")).ToContainTextAsync("A photograph of a cat, not of a plate");
        await Assertions.Expect(page.Locator("table")).ToContainTextAsync("showed entry again");
    }

    [ChromiumTheory, OnSqlite, OnPostgres]
    public async Task A_blocked_player_may_not_enter_or_vote_until_unblocked(string engine)
    {
        await using var world = await ConsoleWorld.StartAsync(engine);
        var (player, name) = await world.NewPlayerAsync();
        // Done before the block, so that there is a sushi run with an entry for the voting
        // requests below.
        await world.EnterAsync(player, name, "sushi_rush-20300107000000", "sushi_rush");
        // The sushi run is judged now, and the next tomato run takes entries.
        world.Server.Clock.Set(ConsoleWorld.VotingOpen);

        await using var browser = await ConsoleBrowser.StartAsync();
        var page = await world.SignInAsync(browser);
        await page.GotoAsync($"{world.ConsoleUrl}/players/{player.UserId}");
        await page.FillAsync("input[name=reason]", "Sent the same plate from twenty accounts");
        await page.ClickAsync("button:has-text('Block from entering and voting')");
        await Assertions.Expect(page.Locator(".notice")).ToContainTextAsync("blocked");
        await Assertions.Expect(page.Locator("h1 .pill")).ToHaveTextAsync("blocked");

        // EnterAsync throws when the server refuses, and the server's reason is in the message.
        // Checking for "blocked" rules out a refusal on other grounds, such as a run that is not
        // open.
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => world.EnterAsync(player, name, ConsoleWorld.NextRun));
        Assert.Contains("blocked", refused.Message);
        // The run holds nothing, so the refused attempt left no entry. The player can still read
        // with their own token: the block covers entering and voting, not the sign-in.
        Assert.Equal("null", (await world.Api.GetAsync($"db/challengeEntries/{ConsoleWorld.NextRun}", player.Token)).Text);
        (await world.Api.GetAsync("fn/getEntriesForVoting?challengeId=sushi_rush-20300107000000", player.Token)).AssertRefused(HttpStatusCode.Forbidden);
        (await world.Api.PutAsync("fn/sendVotingResult", """{"challengeId":"sushi_rush-20300107000000","entries":[]}""", player.Token)).AssertRefused(HttpStatusCode.Forbidden);

        await page.ClickAsync("button:has-text('Unblock')");
        await Assertions.Expect(page.Locator(".notice")).ToContainTextAsync("unblocked");
        // The very request that got 403 above, now answered, which ties the refusal to the block
        // alone.
        Assert.Equal(HttpStatusCode.OK, (await world.Api.GetAsync("fn/getEntriesForVoting?challengeId=sushi_rush-20300107000000", player.Token)).Status);
        // Needs no assertion, since EnterAsync throws if it is refused.
        await world.EnterAsync(player, name, ConsoleWorld.NextRun);
    }

    [ChromiumTheory, OnSqlite, OnPostgres]
    public async Task A_reply_to_a_support_message_lands_in_the_players_mailbox(string engine)
    {
        await using var world = await ConsoleWorld.StartAsync(engine);
        var (player, _) = await world.NewPlayerAsync();
        // The only message in this world, so the page-wide selectors below can only find its form.
        await world.SendSupportAsync(player, "I bought diamonds and they did not arrive");

        await using var browser = await ConsoleBrowser.StartAsync();
        var page = await world.SignInAsync(browser);
        await page.GotoAsync(world.ConsoleUrl + "/support?unanswered=true");
        await page.FillAsync("input[name=subject]", "Your diamonds");
        await page.FillAsync("textarea[name=reply]", "They are on their way: restart the game and they will be in your wallet.");
        await page.ClickAsync("button:has-text('Send reply')");
        await Assertions.Expect(page.Locator(".notice")).ToContainTextAsync("mailbox");
        await Assertions.Expect(page.Locator(".reply")).ToContainTextAsync("Your diamonds");
        // Loads the filtered list afresh: the answered message must have left it.
        await page.GotoAsync(world.ConsoleUrl + "/support?unanswered=true");
        await Assertions.Expect(page.Locator("main")).ToContainTextAsync("No messages waiting for a reply");

        // Read through the game's route with the player's token, as the game would fetch it.
        var mailbox = (await world.Api.GetAsync($"db/playerMail/{player.UserId}", player.Token)).Json!.AsObject();
        // Exactly one mail, so the reply was not delivered twice. Its key carries the `support-`
        // prefix, and the same id is repeated inside the mail as `mailID`.
        var (mailId, mail) = Assert.Single(mailbox);
        Assert.StartsWith("support-", mailId);
        Assert.Equal(mailId, mail!["mailID"]!.GetValue<string>());
        Assert.Equal("Your diamonds", mail["subject"]!.GetValue<string>());
        Assert.Equal("They are on their way: restart the game and they will be in your wallet.", mail["message"]!.GetValue<string>());
        // Only the player reads their mail, and only the server writes it.
        var other = await world.Api.SignInAnonymouslyAsync();
        (await world.Api.GetAsync($"db/playerMail/{player.UserId}", other.Token)).AssertRefused(HttpStatusCode.Forbidden);
        (await world.Api.PutAsync($"db/playerMail/{player.UserId}/{mailId}/subject", "\"forged\"", player.Token)).AssertRefused(HttpStatusCode.Forbidden);
    }

    [ChromiumTheory, OnSqlite, OnPostgres]
    public async Task The_analytics_page_counts_the_days_new_players_from_their_events(string engine)
    {
        await using var world = await ConsoleWorld.StartAsync(engine);
        // Each player sends three events in two batches, with `sessionStart` in both. That
        // separates counting players from counting events.
        for (var i = 0; i < 3; i++)
        {
            var (player, _) = await world.NewPlayerAsync();
            await world.SendEventsAsync(player, "sessionStart", "challengeStarted");
            await world.SendEventsAsync(player, "sessionStart");
        }
        // A player who signed up but sent no event is no new player of the analytics.
        await world.NewPlayerAsync();

        await using var browser = await ConsoleBrowser.StartAsync();
        var page = await world.SignInAsync(browser);
        await page.GotoAsync(world.ConsoleUrl + "/analytics");
        // Three and not four, as the silent player is left out. Nor is it six, as a second session
        // does not make a player new again.
        await Assertions.Expect(page.Locator("#today-new strong")).ToHaveTextAsync("3");
        // Sessions count events and not players: 3 players with 2 starts each make 6.
        await Assertions.Expect(page.Locator(".figure", new() { HasText = "Sessions today" }).Locator("strong")).ToHaveTextAsync("6");
        await Assertions.Expect(page.Locator("svg[aria-label='Events by name']")).ToContainTextAsync("challengeStarted");
    }

    [ChromiumTheory, OnSqlite, OnPostgres]
    public async Task Forged_replayed_and_stale_forms_are_refused_with_nothing_changed(string engine)
    {
        await using var world = await ConsoleWorld.StartAsync(engine);
        var players = await world.EnterManyAsync(2);
        var entry = players[0].Entry;
        await using var browser = await ConsoleBrowser.StartAsync();
        var page = await world.SignInAsync(browser);
        var runPage = $"{world.ConsoleUrl}/runs/{ConsoleWorld.Run}";
        await page.GotoAsync(runPage);
        var form = page.Locator($"#entry-{entry} form");
        // Holds the hidden inputs of a form the server really issued, among them `formToken` and
        // `formNonce`. Every attempt below sends a copy, so each differs from the real form only
        // in what it leaves out or repeats.
        var fields = new Dictionary<string, string>();
        foreach (var input in await form.Locator("input[type=hidden]").AllAsync())
            fields[(await input.GetAttributeAsync("name"))!] = (await input.GetAttributeAsync("value"))!;
        var hideUrl = runPage + "?handler=Hide";
        // Posts through the page's own request context, which shares its cookies, so the
        // operator's session goes along and a refusal is due to the form. Redirects are not
        // followed, or the 302 of a success would be hidden behind the next page's status.
        async Task<IAPIResponse> PostAsync(Dictionary<string, string> sent)
        {
            var data = page.APIRequest.CreateFormData();
            foreach (var (key, value) in sent)
                data.Append(key, value);
            return await page.APIRequest.PostAsync(hideUrl, new() { Form = data, MaxRedirects = 0 });
        }

        // Without its antiforgery token, with another session's, or without its nonce: refused.
        var noToken = await PostAsync(new(fields.Where(f => f.Key != "formToken")) { ["reason"] = "forged" });
        Assert.Equal(400, noToken.Status);
        Assert.Contains("Nothing was changed", await noToken.TextAsync());
        // The antiforgery token is intact here, so it is the missing nonce that gets the form
        // refused.
        var noNonce = await PostAsync(new(fields.Where(f => f.Key != "formNonce")) { ["reason"] = "forged" });
        Assert.Equal(400, noNonce.Status);
        // A page elsewhere posting to the console: the SameSite cookie stays home, so it is no operator's.
        var elsewhere = await browser.NewPageAsync();
        // Gives the other page the operator's cookies, so that only the SameSite rule can keep
        // them from being sent. Without them the post would arrive signed out in any case and
        // prove nothing.
        await elsewhere.Context.AddCookiesAsync(ConsoleBrowser.Copies(await page.Context.CookiesAsync()));
        await elsewhere.SetContentAsync($"""<form method="post" action="{hideUrl}"><input name="entry" value="{entry}"><input name="reason" value="forged"><button>Go</button></form>""");
        await elsewhere.ClickAsync("button");
        // Landing on the sign-in page shows that the server saw no session with the post.
        await elsewhere.WaitForURLAsync(url => url.Contains("/console/signin", StringComparison.Ordinal));
        // Checked after the three forged posts: had one of them worked, the entry would be hidden
        // now.
        await AssertServedAsync(world, entry);

        // The real form goes through once; sent again it is refused, even after the entry was shown again.
        var real = await PostAsync(new(fields) { ["reason"] = "a real reason" });
        // The redirect marks success, and the form's nonce is now spent.
        Assert.Equal(302, real.Status);
        await page.GotoAsync(runPage);
        // Showing the entry again puts it back as it was before the first post. A replay that got
        // through would then hide it once more, which the check below would notice.
        await page.Locator($"#entry-{entry} button", new() { HasText = "Show again" }).ClickAsync();
        var replay = await PostAsync(new(fields) { ["reason"] = "a real reason" });
        Assert.Equal(400, replay.Status);
        // The wording tells this refusal apart from the one for a missing token.
        Assert.Contains("was sent before", await replay.TextAsync());
        await AssertServedAsync(world, entry);

        // A form for an entry that is not there (any more) is a 404 that says so.
        await page.GotoAsync(runPage);
        // Changes only the entry's id in the loaded page. The token and the nonce stay valid, so
        // the refusal can only be about the entry.
        await page.Locator($"#entry-{players[1].Entry} input[name=entry]").EvaluateAsync("input => input.value = 'no-such-entry'");
        await page.Locator($"#entry-{players[1].Entry} input[name=reason]").FillAsync("stale");
        // Starts listening before the click, so a quick answer is not missed, and picks out the
        // form's own response by its handler.
        var stale = await page.RunAndWaitForResponseAsync(() => page.Locator($"#entry-{players[1].Entry} button", new() { HasText = "Hide" }).ClickAsync(),
            response => response.Url.Contains("handler=Hide", StringComparison.Ordinal));
        Assert.Equal(404, stale.Status);
        await Assertions.Expect(page.Locator("main")).ToContainTextAsync("has no entry \"no-such-entry\"");
        await Assertions.Expect(page.Locator("main")).ToContainTextAsync("Nothing was changed");
        // The entry whose form was altered must be untouched as well.
        await AssertServedAsync(world, players[1].Entry);
    }

    /// <summary>
    /// The test needs no data behind these pages, because the visitor is turned away before any of
    /// it would be shown.
    /// </summary>
    public static IEnumerable<object?[]> Pages => new[] { "/console", "/console/runs", "/console/runs/" + ConsoleWorld.Run, "/console/players", "/console/analytics", "/console/support", "/console/health", "/console/audit" }
        .Select(path => new object?[] { path });

    [ChromiumTheory, OnSqlite(nameof(Pages))]
    public async Task Without_a_session_a_console_page_is_the_sign_in_page(string engine, string path)
    {
        await using var world = await ConsoleWorld.StartAsync(engine);
        await using var browser = await ConsoleBrowser.StartAsync();
        var page = await browser.NewPageAsync();
        // The paths already begin with `/console`, so they are joined to the host's address and
        // not to ConsoleUrl.
        await page.GotoAsync(world.Server.Host.BaseUrl + path);
        // Compares only the start, which leaves room for a query string after the sign-in address.
        Assert.StartsWith(world.ConsoleUrl + "/signin", page.Url);
        await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("Sign in");
    }

    [ChromiumTheory, OnSqlite, OnPostgres]
    public async Task Signing_out_ends_the_session_its_cookie_named(string engine)
    {
        await using var world = await ConsoleWorld.StartAsync(engine);
        await using var browser = await ConsoleBrowser.StartAsync();
        var page = await world.SignInAsync(browser);
        // Copied while the session is live, for use after the sign-out.
        var cookies = await page.Context.CookiesAsync();
        // HttpOnly keeps scripts from reading a cookie, and Strict keeps it off requests that come
        // from other sites. The cookie's name is passed as the message, so a failure says which
        // one broke the rule.
        Assert.All(cookies, cookie =>
        {
            Assert.True(cookie.HttpOnly, cookie.Name);
            Assert.Equal(SameSiteAttribute.Strict, cookie.SameSite);
        });
        var signedOut = await page.RunAndWaitForResponseAsync(() => page.ClickAsync("button:has-text('Sign out')"), r => r.Url.EndsWith("/console/signout", StringComparison.Ordinal));
        // Puts the response body in the failure message, which a plain comparison of the status
        // would not show.
        if (signedOut.Status != 302)
            Assert.Fail($"signing out answered {signedOut.Status}: {await signedOut.TextAsync()}");
        await page.WaitForURLAsync(url => url.Contains("/console/signin", StringComparison.Ordinal));

        // The browser dropping its cookie would not be enough. Sending the old copies from another
        // page shows that the server itself no longer accepts the session.
        var replayed = await browser.NewPageAsync();
        await replayed.Context.AddCookiesAsync(ConsoleBrowser.Copies(cookies));
        await replayed.GotoAsync(world.ConsoleUrl + "/runs");
        Assert.StartsWith(world.ConsoleUrl + "/signin", replayed.Url);
    }

    [ChromiumTheory, OnSqlite]
    public async Task Sign_in_attempts_beyond_the_limit_are_refused_even_with_the_right_password(string engine)
    {
        // Set low so that the limit is reached after three attempts.
        await using var world = await ConsoleWorld.StartAsync(engine, s => s.ConsoleSignInsPerAddressPerMinute = 3);
        await using var browser = await ConsoleBrowser.StartAsync();
        var page = await browser.NewPageAsync();
        await page.GotoAsync(world.ConsoleUrl + "/signin");
        // Waits for the answer to the POST and not for other responses the click may cause, so the
        // returned status is that of the sign-in itself.
        async Task<IResponse> TryAsync(string password)
        {
            await page.FillAsync("input[name=name]", ConsoleWorld.Operator);
            await page.FillAsync("input[name=password]", password);
            return await page.RunAndWaitForResponseAsync(() => page.ClickAsync("button[type=submit]"), r => r.Request.Method == "POST");
        }
        for (var i = 0; i < 3; i++)
        {
            // The first three are within the limit and fail for the password alone, with 401.
            Assert.Equal(401, (await TryAsync("not the password")).Status);
            await Assertions.Expect(page.Locator(".problem")).ToHaveTextAsync("Wrong operator name or password.");
        }
        // The fourth attempt has the right password and still gets 429, so the limit counts failed
        // attempts and is applied whatever the password. The server's clock is not moved between
        // attempts.
        Assert.Equal(429, (await TryAsync(ConsoleWorld.Password)).Status);
        await Assertions.Expect(page.Locator(".problem")).ToContainTextAsync("Too many sign-in attempts");
    }

    /// <summary>
    /// Moves the clock to the voting days, since entries are served to judges then, and asks as a
    /// new judge who has no earlier board. Afterwards it sets the clock to Monday, whatever it was
    /// before, so it suits only tests that do the rest of their work at that time.
    /// </summary>
    private static async Task AssertServedAsync(ConsoleWorld world, string entry)
    {
        world.Server.Clock.Set(ConsoleWorld.VotingOpen);
        Assert.Contains(entry, await world.ServedAsync(await world.Api.SignInAnonymouslyAsync()));
        world.Server.Clock.Set(TestServer.Monday);
    }
}
