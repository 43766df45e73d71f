/*
 * Starts a server with the operator console on or off and expects the sign-in page to answer 200
 * with it and 404 without. The health route and an anonymous sign-in must succeed in both cases,
 * which ties the difference to the console alone.
 */
using System.Net;
using Garnish.Server.Tests.Support;

namespace Garnish.Server.Tests.Console;

/// <summary>A server started without the operator console serves no console page, and the game's routes as before.</summary>
public sealed class ConsoleSwitchTests
{
    public static IEnumerable<object?[]> Switches =>
    [
        [true, HttpStatusCode.OK],
        [false, HttpStatusCode.NotFound],
    ];

    [Theory, OnSqlite(nameof(Switches))]
    public async Task The_sign_in_page_is_served_only_with_the_console(string engine, bool console, HttpStatusCode signIn)
    {
        // The switch is a start setting, so each case starts its own server.
        await using var server = await TestServer.StartAsync(engine, settings => settings.OperatorConsole = console);
        using var http = new HttpClient { BaseAddress = new Uri(server.Host.BaseUrl) };

        Assert.Equal(signIn, (await http.GetAsync("/console/signin")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
        var session = await server.Client.SignInAnonymouslyAsync();
        Assert.False(string.IsNullOrEmpty(session.UserId));
    }
}
