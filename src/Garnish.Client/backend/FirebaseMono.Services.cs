/*
 * Reads the server's clock and the valid build ranges, and keeps the push topic subscriptions in
 * step with the player's language. The two reads are routines that report an error text, "" for
 * none, next to their value. InitTopicLanguage must have its answer before topics can change,
 * because it loads listTopics, the saved list that the subscribe and unsubscribe methods check and
 * update. AfterSignIn calls it once the player record has been read.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Client.Core;
using Garnish.Client.Storage;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Backend;

public sealed partial class FirebaseMono
{
    public const string WeeklyTopicPrefix = "weekly.";
    public const string TopicLanguagesPath = "pushNotification/topicLanguages";

    public void GetServerTime(Action<string, DateTime>? onDone) => StartRoutine(GetServerTimeCR(onDone));

    /// <summary>The server's clock, which the player cannot set.</summary>
    public IEnumerator GetServerTimeCR(Action<string, DateTime>? onDone)
    {
        if (FirebaseHelper.Init() is not { } app)
        {
            onDone?.Invoke("no backend", default);
            yield break;
        }
        BackendReply? reply = null;
        app.Send(HttpMethod.Get, string.Format("{0}getTime", FirebaseHelper.cfBaseUrl), (string?)null, r => reply = r);
        yield return Engine.Routines.Wait.Until(() => reply is not null);
        // On success the text is parsed and an offset in it is converted to UTC: 12:00 at +02:00
        // comes back as 10:00. Failures hand over the default DateTime, so callers must check the
        // error first.
        if (!reply!.IsSuccess)
        {
            Log.Error(string.Format("GetServerTimeCR: {0}", reply.Error));
            onDone?.Invoke(reply.Error, default);
        }
        else if (DateTime.TryParse(reply.Text.Trim(), CultureInfo.CurrentCulture, DateTimeStyles.AdjustToUniversal, out var time))
            onDone?.Invoke("", time);
        else
            onDone?.Invoke("Invalid time format", default);
    }

    public void GetVersionInfo(Action<string, List<VersionInfo>?> onDone, bool cached) => StartRoutine(GetVersionInfoCR(onDone, cached));

    /// <summary>The valid build ranges from the "versions" record.</summary>
    public IEnumerator GetVersionInfoCR(Action<string, List<VersionInfo>?> onDone, bool cached)
    {
        // listVersions is filled only by a successful read, so a cached call before that still
        // queries, and a later failed read leaves the earlier list in place.
        if (cached && listVersions is not null)
        {
            onDone("", listVersions);
            yield break;
        }
        string? json = null, error = null;
        // error stays null until the query answers, which is what the wait tests; "" then means
        // success.
        Query("versions", (e, j) => (error, json) = (e, j));
        var timedOut = false;
        yield return WaitWithBudget(() => error is not null, QueryBudgetSeconds, done => timedOut = !done);
        if (timedOut)
        {
            onDone(RequestTimeout, null);
            Log.Error("GetVersionInfoCR: timeout");
        }
        else if (error!.Length > 0)
        {
            onDone(error, null);
            Log.Error(string.Format("GetVersionInfoCR: {0}", error));
        }
        else if (string.IsNullOrEmpty(json))
        {
            // A missing record is not an error: the caller gets "" with a null list, and must
            // allow for that.
            onDone("", null);
            Log.Info("GetVersionInfoCR: json is empty");
        }
        else
        {
            // Children for which ToRecord gives null are dropped, so the list can be shorter than
            // the record, or empty.
            listVersions = CloudJson.Children(CloudJson.TryParse(json)).Select(c => CloudJson.ToRecord<VersionInfo>(c.Value)).OfType<VersionInfo>().ToList();
            onDone("", listVersions);
        }
    }

    /// <summary>Subscribes to the weekly-menu topic of the player's language, and leaves the others.</summary>
    public void InitTopicLanguage() =>
        Query(TopicLanguagesPath, (error, json) =>
        {
            // A failed query is only logged; the saved topics are still loaded, so later topic
            // calls have a list to work on.
            if (error.Length > 0)
                Log.Warning($"InitTopicLanguage: {error}");
            var storage = ManagerCollections.Instance?.Get<DataStorage>();
            // The list must be in place before the loop, since both topic methods return at once
            // while it is null.
            listTopics = storage is not null && storage.DoesFileExist(SaveNames.SubscribedTopics, ".dat")
                ? storage.LoadFile<List<string>>(SaveNames.SubscribedTopics, false) ?? new List<string>()
                : new List<string>();
            SaveTopics();
            var code = (World.GetService<Localisation>()?.CurrentLanguageCode ?? "").ToLowerInvariant();
            Log.Info(string.Format("InitTopicLanguage: Language code={0}", code));
            var matched = false;
            foreach (var (_, language) in CloudJson.Children(CloudJson.TryParse(json)))
            {
                // Entries without text are skipped. Both sides are lower-cased, so "DE" in the
                // record matches a player's "de".
                if (CloudJson.Text(language)?.ToLowerInvariant() is not { } topicCode)
                    continue;
                if (topicCode == code)
                {
                    SubscribeToTopic(WeeklyTopicPrefix + topicCode);
                    matched = true;
                }
                else
                    UnsubscribeToTopic(WeeklyTopicPrefix + topicCode);
            }
            // A language missing from the record falls back to English: with "fr" set and only
            // "en" and "de" listed, the loop matches nothing and the player ends up on weekly.en.
            if (!matched)
                SubscribeToTopic(WeeklyTopicPrefix + "en");
        });

    public void SubscribeToTopic(string topic)
    {
        topic = topic.ToLowerInvariant();
        // Topics already held are not sent again, so running the setup at each start costs no
        // repeated requests.
        if (listTopics is null || listTopics.Contains(topic))
            return;
        SendTopic("push/subscribe", topic);
        Log.Info(string.Format("Subscribed to topic {0}", topic));
        // The list is updated and saved without waiting for the server's reply, which SendTopic
        // only logs on failure.
        listTopics.Add(topic);
        SaveTopics();
    }

    public void UnsubscribeToTopic(string topic)
    {
        topic = topic.ToLowerInvariant();
        // Only topics in the saved list are left, so the loop over all languages sends nothing for
        // those never joined.
        if (listTopics is null || !listTopics.Contains(topic))
            return;
        Log.Info(string.Format("Unsubscribed to topic {0}", topic));
        SendTopic("push/unsubscribe", topic);
        listTopics.Remove(topic);
        SaveTopics();
    }

    /// <summary>
    /// Nothing is sent while auth is null, that is, until the health check has passed.
    /// </summary>
    private void SendTopic(string route, string topic) =>
        auth?.Send(HttpMethod.Post, route, new JsonObject { ["topic"] = topic }.ToJsonString(), reply =>
        {
            if (!reply.IsSuccess)
                Log.Warning($"{route} {topic}: {reply.Error}");
        });

    private void SaveTopics()
    {
        // A null list is not written, so the saved file is never replaced before it has been
        // loaded.
        if (listTopics is not null)
            ManagerCollections.Instance?.Get<DataStorage>()?.SaveFile(listTopics, SaveNames.SubscribedTopics);
    }

    // Push messages arrive on the record's listener stream; like the token and message handlers of a phone, only logged.
    private static void OnMessageReceived(string topic, JsonNode? data) =>
        Log.Info($"Received a new message from: {topic} {data?.ToJsonString()}");
}
