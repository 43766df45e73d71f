using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Engine.Services.Logging;
using Garnish.Formats.Json;

namespace Garnish.Client.Backend;

public sealed partial class FirebaseMono
{
    public const string NotInSchedule = "not-in-schedule";

    public void GetChallengesForSubmission(Action<string, List<ChallengeSchedInfo>?>? onDone, bool cached)
    {
        // A remembered list is good until one of its runs stops taking entries: then new ones have opened too.
        var now = (World.GetService<TimeProvider>() ?? TimeProvider.System).GetUtcNow();
        if (cached && listSubmit is { Count: > 0 } && listSubmit.All(run => run.IsOpenForEntry(now)))
            onDone?.Invoke("", listSubmit);
        else
            StartRoutine(GetChallengeSchedCR(onDone, true));
    }

    public void GetChallengesForJudging(Action<string, List<ChallengeSchedInfo>?>? onDone, bool cached)
    {
        if (cached && listJudging is { Count: > 0 })
            onDone?.Invoke("", listJudging);
        else
            StartRoutine(GetChallengeSchedCR(onDone, false));
    }

    /// <summary>Fetches the runs open for entry (<paramref name="isSubmission"/>) or in voting from the server functions.</summary>
    public IEnumerator GetChallengeSchedCR(Action<string, List<ChallengeSchedInfo>?>? onDone, bool isSubmission)
    {
        if (FirebaseHelper.Init() is not { } app)
        {
            onDone?.Invoke("no backend", null);
            yield break;
        }
        var url = string.Format(isSubmission ? "{0}getChallengesForSubmission" : "{0}getChallengesForVoting", FirebaseHelper.cfBaseUrl);
        BackendReply? reply = null;
        app.Send(HttpMethod.Get, url, (string?)null, r => reply = r);
        yield return Engine.Routines.Wait.Until(() => reply is not null);
        if (reply!.IsNetworkError)
        {
            Log.Error(string.Format("GetChallengeSchedCR: {0}", reply.Error));
            onDone?.Invoke(reply.Error, null);
            yield break;
        }
        // An error status is read like any other answer: it holds no "result", so it gives an empty list.
        if (reply.Json is not JsonObject answer)
        {
            var malformed = "the schedule answer is not a JSON object: " + Shorten(reply.Text);
            Log.Error(string.Format("GetChallengeSchedCR: {0}", malformed));
            onDone?.Invoke(malformed, null);
            yield break;
        }
        var list = new List<ChallengeSchedInfo>();
        foreach (var (_, child) in CloudJson.Children(answer["result"]))
        {
            if (CloudJson.ToRecord<ChallengeSchedInfo>(child) is not { } schedule)
                continue;
            schedule.startDT = ParseDate(schedule.start);
            schedule.startVoteDT = ParseDate(schedule.startVote);
            schedule.endDT = ParseDate(schedule.end);
            list.Add(schedule);
        }
        onDone?.Invoke("", list);
        if (isSubmission)
            listSubmit = list;
        else
            listJudging = list;
    }

    public void GetWeeklyChallenges(string weeklyId, Action<string, List<ChallengeSchedInfo>?> onDone) =>
        StartRoutine(GetWeeklyChallengesCR(weeklyId, onDone));

    /// <summary>Reads the runs of one weekly menu from "challengeSched".</summary>
    public IEnumerator GetWeeklyChallengesCR(string weeklyId, Action<string, List<ChallengeSchedInfo>?> onDone)
    {
        string? json = null, error = null;
        Query("challengeSched?orderBy=weeklyId&equalTo=" + Uri.EscapeDataString(JsonValue.Create(weeklyId).ToJsonString()), (e, j) => (error, json) = (e, j));
        var timedOut = false;
        yield return WaitWithBudget(() => json is not null || error is not null, QueryBudgetSeconds, done => timedOut = !done);
        if (timedOut)
        {
            onDone(RequestTimeout, null);
            Log.Error("GetWeeklyChallengesCR: timeout");
            yield break;
        }
        if (!string.IsNullOrEmpty(error))
        {
            onDone(error, null);
            Log.Error(string.Format("GetWeeklyChallengesCR: {0}", error));
            yield break;
        }
        if (CloudJson.TryParse(json) is not JsonObject runs || runs.Count == 0)
        {
            onDone("", null);
            Log.Info("GetWeeklyChallenges: json is empty");
            yield break;
        }
        var list = new List<ChallengeSchedInfo>();
        foreach (var (key, value) in runs)
            if (CloudJson.ToRecord<ChallengeSchedInfo>(value) is { } schedule)
            {
                schedule.id = key;
                list.Add(schedule);
            }
        onDone("", list);
    }

    /// <summary>The plates submitted and not yet on the server; created with the first use.</summary>
    public EntryOutbox Outbox => m_outbox ??= new EntryOutbox(this);

    private EntryOutbox? m_outbox;

    /// <summary>
    /// Keeps the plate photograph and its entry in the outbox, which uploads the picture and writes the entry and
    /// the player's open entry, retrying until they are on the server or the run is closed. <paramref name="onSubmitDone"/>
    /// hears the final answer ("" once written); the entry kept, or null when it could not be kept.
    /// </summary>
    public PendingEntry? SubmitChallenge(string path, string scheduleId, string challengeId, Action<string>? onSubmitDone,
        Action<float>? onUploadProgress, Action<string, string>? onUploadDone, string? customBucket)
    {
        var entry = Outbox.Enqueue(path, scheduleId, challengeId, customBucket, out var error, onSubmitDone, onUploadProgress, onUploadDone);
        if (entry is null)
        {
            Log.Error(string.Format("SubmitChallenge: {0}", error));
            onSubmitDone?.Invoke(error);
        }
        return entry;
    }

    /// <summary>
    /// Uploads one picture file. The server builds the object path from the storage type (or the custom
    /// folder), the signed-in user, the date and the file's name. Progress goes from 0 while the bytes are
    /// sent and reaches 1 only when the server has taken the picture; a refused upload never reports 1.
    /// </summary>
    public void UploadToStorage(string path, Action<float>? onProgress, Action<string, string>? onDone, string? customBucket, StorageType storageType)
    {
        if (auth?.CurrentUser is null)
        {
            Log.Error("UploadToStorage: no auth user");
            return;
        }
        IsUploadingImage = true;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            FinishUpload(onDone, "UploadToStorage: " + failure.Message, failure.Message);
            return;
        }
        var extension = Path.GetExtension(path).ToLowerInvariant();
        var contentType = extension switch { ".jpg" => "image/jpeg", ".png" => "image/png", _ => "application/octet-stream" };
        var query = "storage/upload?type=" + (int)storageType + "&name=" + Uri.EscapeDataString(Path.GetFileNameWithoutExtension(path));
        if (!string.IsNullOrEmpty(customBucket))
            query += "&folder=" + Uri.EscapeDataString(customBucket);
        onProgress?.Invoke(0);
        // The last byte sent is not yet the server's yes: a full body still waits for the answer to say 1.
        Action<long, long>? onSent = onProgress is null ? null : (sent, total) =>
        {
            var fraction = (float)((double)sent / total);
            if (sent < total && fraction < 1)
                onProgress(fraction);
        };
        auth.Send(HttpMethod.Post, query, bytes, contentType, reply =>
        {
            var url = CloudJson.Text(reply.Json is JsonObject answer ? answer["url"] : null);
            if (!reply.IsSuccess || url is null)
            {
                var error = reply.IsSuccess ? "the upload answer is malformed" : reply.Error;
                FinishUpload(onDone, "UploadToStorage: " + error, error);
                return;
            }
            onProgress?.Invoke(1);
            LastUploadedImage = url;
            IsUploadingImage = false;
            Log.Info("IsUploadingImage = false");
            onDone?.Invoke("", url);
        }, onSent);
    }

    private void FinishUpload(Action<string, string>? onDone, string logLine, string error)
    {
        Log.Error(logLine);
        onDone?.Invoke(error, "");
        IsUploadingImage = false;
        Log.Info("IsUploadingImage = false");
    }

    public void GetOpenEntries(Action<string, List<PlayerOpenEntry>?>? onDone, bool cached)
    {
        if (cached && listOpenEntries is not null)
        {
            onDone?.Invoke("", listOpenEntries);
            return;
        }
        Query("playerOpenEntry/" + BackendApp.EscapePath(UserId), (error, json) =>
        {
            if (error.Length > 0)
            {
                Log.Error(string.Format("GetOpenEntries: Database task error {0}", error));
                onDone?.Invoke(error, listOpenEntries);
                return;
            }
            listOpenEntries = CloudJson.Children(CloudJson.TryParse(json)).Select(c => CloudJson.ToRecord<PlayerOpenEntry>(c.Value)).OfType<PlayerOpenEntry>().ToList();
            onDone?.Invoke("", listOpenEntries);
        });
    }

    public void GetClosedEntries(Action<string, List<SubmitChallengeInfo>?>? onDone, bool cached)
    {
        if (cached && listClosedEntries is not null)
        {
            onDone?.Invoke("", listClosedEntries);
            return;
        }
        Query("playerClosedEntry/" + BackendApp.EscapePath(UserId) + "?orderBy=timestamp&limitToLast=30", (error, json) =>
        {
            if (error.Length > 0)
            {
                Log.Error(string.Format("GetClosedEntries: Database task error {0}", error));
                onDone?.Invoke(error, listClosedEntries);
                return;
            }
            listClosedEntries = CloudJson.Children(CloudJson.TryParse(json)).Select(c => CloudJson.ToRecord<SubmitChallengeInfo>(c.Value)).OfType<SubmitChallengeInfo>().ToList();
            onDone?.Invoke("", listClosedEntries);
        });
    }

    public void RemoveClosedEntry(string entryId)
    {
        if (auth is not { } app)
            return;
        // An id that is not one key would remove something else than the entry.
        if (BackendApp.KeyPath("playerClosedEntry", UserId, entryId) is not { } path)
        {
            Log.Error(string.Format("RemoveClosedEntries: {0}", $"entry id \"{entryId}\" cannot be a database key"));
            return;
        }
        app.Send(HttpMethod.Put, "db/" + path, "null", reply =>
        {
            if (!reply.IsSuccess)
                Log.Error(string.Format("RemoveClosedEntries: {0}", reply.Error));
        });
    }

    public void GetBestEntries(Action<string, List<SubmitChallengeInfo>?> onDone, bool cached) => StartRoutine(GetBestEntriesCR(onDone, cached));

    /// <summary>The best entries of the ten most recently ended runs.</summary>
    public IEnumerator GetBestEntriesCR(Action<string, List<SubmitChallengeInfo>?> onDone, bool cached)
    {
        if (cached && listBestEntries is not null)
        {
            onDone("", listBestEntries);
            yield break;
        }
        string? json = null, error = null;
        Query("challengeEntriesBest?orderBy=end&limitToLast=10", (e, j) => (error, json) = (e, j));
        var timedOut = false;
        yield return WaitWithBudget(() => error is not null, QueryBudgetSeconds, done => timedOut = !done);
        if (timedOut)
        {
            onDone(RequestTimeout, null);
            Log.Error("GetBestEntriesCR: timeout");
            yield break;
        }
        listBestEntries = new List<SubmitChallengeInfo>();
        foreach (var (_, run) in CloudJson.Children(CloudJson.TryParse(json)))
            foreach (var (_, entry) in CloudJson.Children(run))
                if (entry is JsonObject && CloudJson.ToRecord<SubmitChallengeInfo>(entry) is { } best)
                    listBestEntries.Add(best);
        onDone("", listBestEntries);
    }

    // A database read; the callback gets ("", json) on success (json "" for no value) or (error, "").
    private void Query(string pathAndQuery, Action<string, string> onDone)
    {
        if (auth is not { } app)
        {
            onDone("not signed in", "");
            return;
        }
        app.Send(HttpMethod.Get, "db/" + pathAndQuery, (string?)null, reply =>
        {
            if (!reply.IsSuccess)
                onDone(reply.Error, "");
            else
                onDone("", reply.Text.Trim() == "null" ? "" : reply.Text);
        });
    }

    private static DateTime ParseDate(string text) =>
        DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AdjustToUniversal, out var time) ? time : default;

    private static string Shorten(string text) => text.Length <= 120 ? text : text[..120] + "...";
}
