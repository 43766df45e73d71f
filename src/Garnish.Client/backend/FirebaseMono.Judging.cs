using System.Text;
using System.Text.Json.Nodes;
using Garnish.Engine.Media;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.Services.Web;

namespace Garnish.Client.Backend;

public sealed partial class FirebaseMono
{
    /// <summary>The entries of one run served for judging; the callback gets the answer's text, empty when none came.</summary>
    public void GetEntriesForVoting(string scheduleId, Action<string> onDone)
    {
        if (FirebaseHelper.Init() is not { } app)
        {
            onDone("");
            return;
        }
        app.Send(HttpMethod.Get, FirebaseHelper.GetEntriesForVotingUrl(scheduleId), (string?)null, reply =>
        {
            if (reply.IsNetworkError)
                Log.Error(string.Format("GetEntriesForVoting: {0}", reply.Error));
            onDone(reply.Text);
        });
    }

    /// <summary>Sends the picks of one run once; the answer is not read.</summary>
    public void SendVotingResult(JsonObject votes)
    {
        if (FirebaseHelper.Init() is not { } app)
            return;
        var body = Encoding.ASCII.GetBytes(votes.ToJsonString());
        app.Send(HttpMethod.Put, string.Format("{0}sendVotingResult", FirebaseHelper.cfBaseUrl), body, "application/json", reply =>
        {
            if (reply.IsNetworkError)
                Log.Error(string.Format("SubmitVotingResult: {0}", reply.Error));
        });
    }

    /// <summary>
    /// Asks the server to record that this player collected the result of <paramref name="entryId"/>; the
    /// callback gets "" when the claim is the first, else why it was refused (collected already, unreachable).
    /// </summary>
    public void ClaimResult(string entryId, Action<string> onDone)
    {
        if (FirebaseHelper.Init() is not { } app)
        {
            onDone("no backend");
            return;
        }
        var body = new JsonObject { ["entryId"] = entryId }.ToJsonString();
        app.Send(HttpMethod.Post, string.Format("{0}claimResult", FirebaseHelper.cfBaseUrl), body, reply =>
        {
            if (!reply.IsSuccess)
                Log.Warning(string.Format("ClaimResult: {0}", reply.Error));
            // A claim counts only with the server's yes; a lost answer leaves the result to collect later.
            onDone(reply.IsSuccess ? "" : reply.Error);
        });
    }

    /// <summary>A chef's public summary (name, picture, title, rated plates, average, stars, best plates), or null.</summary>
    public void GetPlayerSummary(string userId, Action<string, JsonObject?> onDone)
    {
        if (FirebaseHelper.Init() is not { } app)
        {
            onDone("no backend", null);
            return;
        }
        app.Send(HttpMethod.Get, FirebaseHelper.cfBaseUrl + "getPlayerSummary?userId=" + Uri.EscapeDataString(userId), (string?)null, reply =>
        {
            if (reply.IsSuccess && reply.Json is JsonObject summary)
                onDone("", summary);
            else
            {
                var error = reply.IsSuccess ? "the summary answer is not a JSON object" : reply.Error;
                Log.Warning(string.Format("GetPlayerSummary: {0}", error));
                onDone(error, null);
            }
        });
    }

    /// <summary>
    /// Downloads a picture and decodes it off the main thread; the callback, on the main thread, gets the
    /// sprite or null with the error logged as "DownloadTexture error: {0}".
    /// </summary>
    public void DownloadTexture(string url, Action<string, Sprite?> onDone)
    {
        if (FirebaseHelper.Init() is not { } app || url.Length == 0)
        {
            onDone("no picture", null);
            return;
        }
        app.WithFreshToken(token =>
        {
            var request = WebRequest.GetPicture(app.UrlOf(url));
            if (token is not null)
                request.WithHeader("Authorization", "Bearer " + token);
            request.Send(app.MainThread, response =>
            {
                if (!response.IsSuccess || response.Picture is not { } picture)
                {
                    var error = response.IsSuccess ? "the picture cannot be decoded" : response.Error;
                    Log.Error(string.Format("DownloadTexture error: {0}", error));
                    onDone(error, null);
                    return;
                }
                onDone("", Sprite.Whole(picture));
            });
        });
    }
}
