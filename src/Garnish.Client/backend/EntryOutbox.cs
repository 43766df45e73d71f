using System.Collections;
using System.Text.Json.Nodes;
using Garnish.Client.Storage;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;
using Garnish.Formats.Json;

namespace Garnish.Client.Backend;

/// <summary>
/// The submitted plates not yet on the server. Each is saved (with its own copy of the photograph) before
/// anything is sent, then sent one step at a time: the picture, the entry's key, the entry, the player's open
/// entry. A failed step is retried with a growing wait, also after a restart, until the entry is written or
/// its run has stopped taking entries; every step's result is saved, so a retry never writes an entry twice.
/// </summary>
public sealed class EntryOutbox
{
    /// <summary>The save name of the pending entries (a list of <see cref="PendingEntry"/>).</summary>
    public const string SaveName = "pendingEntries";

    /// <summary>Where the entries' own copies of their photographs are kept, under the data folder.</summary>
    public const string PhotoFolder = "Snapshots/Pending";

    /// <summary>The first wait after a failure, doubled after each further one up to <see cref="LongestWait"/>.</summary>
    public const float FirstWait = 2;
    public const float LongestWait = 60;

    /// <summary>The wait before the next attempt after <paramref name="failures"/> failures in a row (at least one).</summary>
    public static float WaitAfter(int failures) => MathF.Min(LongestWait, FirstWait * MathF.Pow(2, failures - 1));

    private const string ServerTimestamp = "{\".sv\":\"timestamp\"}";

    private readonly FirebaseMono m_backend;
    private readonly List<PendingEntry> m_entries = new();
    private readonly Dictionary<PendingEntry, Callbacks> m_callbacks = new();
    private bool m_loaded;
    private bool m_sending;

    public EntryOutbox(FirebaseMono backend) => m_backend = backend;

    /// <summary>The entries still to send, oldest first, and the last one handed in (also once sent or refused).</summary>
    public IReadOnlyList<PendingEntry> Entries => m_entries;
    public PendingEntry? Latest { get; private set; }

    /// <summary>Raised on the main thread whenever an entry's status or progress changes.</summary>
    public event Action<PendingEntry>? OnStatusChanged;

    /// <summary>
    /// Keeps a copy of the photograph at <paramref name="photoPath"/> and the entry in the save store, then starts
    /// sending. Returns the entry, or null (with the reason logged and in <paramref name="error"/>) when it could
    /// not be kept: nothing is queued then, and the caller must not count the plate as submitted.
    /// </summary>
    public PendingEntry? Enqueue(string photoPath, string scheduleId, string challengeId, string? customBucket, out string error,
        Action<string>? onSubmitDone = null, Action<float>? onUploadProgress = null, Action<string, string>? onUploadDone = null)
    {
        Load();
        error = "";
        if (DataStorage.IsBeingDestroyed() || DataStorage.Manager is not { } storage)
        {
            error = "the save store is not available";
            Log.Error("[EntryOutbox] Cannot keep the entry: " + error);
            return null;
        }
        // A challenge listed before the schedules arrived (the tutorial's) carries no run: it goes to the run of
        // that challenge the list showed open, not to a run no one judges.
        if (scheduleId.Length == 0)
            scheduleId = OpenRunOf(challengeId);
        var entry = new PendingEntry
        {
            challengeId = challengeId,
            scheduleId = scheduleId,
            customBucket = customBucket ?? "",
            entriesClose = EntriesClose(scheduleId),
        };
        try
        {
            var folder = Path.Combine(storage.SaveFolder, PhotoFolder);
            Directory.CreateDirectory(folder);
            // The file keeps the challenge's name, which the server puts in the picture's address.
            var copy = Path.Combine(folder, Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(copy);
            entry.photoPath = Path.Combine(copy, Path.GetFileName(photoPath));
            File.Copy(photoPath, entry.photoPath, overwrite: true);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = failure.Message;
            Log.Error($"[EntryOutbox] Cannot keep the photograph {photoPath}: {error}");
            return null;
        }
        m_entries.Add(entry);
        if (!Save())
        {
            m_entries.Remove(entry);
            DeletePhoto(entry);
            error = "the entry could not be saved";
            return null;
        }
        m_callbacks[entry] = new Callbacks(onSubmitDone, onUploadProgress, onUploadDone);
        Latest = entry;
        Log.Info($"[EntryOutbox] Kept the entry of {challengeId} under {entry.Run}");
        Resume();
        return entry;
    }

    /// <summary>Starts sending whatever is pending (the saved entries of an earlier run too) unless a sending is running.</summary>
    public void Resume()
    {
        Load();
        if (m_sending || m_entries.Count == 0 || m_backend.IsDestroyed)
            return;
        m_sending = true;
        m_backend.StartRoutine(SendAll());
    }

    private IEnumerator SendAll()
    {
        while (m_entries.FirstOrDefault() is { } entry && !m_backend.IsDestroyed)
        {
            var attempts = 0;
            while (true)
            {
                SetStatus(entry, PendingEntryStatus.Sending);
                Outcome? outcome = null;
                Send(entry, result => outcome = result);
                yield return Wait.Until(() => outcome is not null);
                if (outcome!.Error.Length == 0)
                {
                    Finish(entry, PendingEntryStatus.Sent, "");
                    break;
                }
                entry.lastError = outcome.Error;
                if (outcome.ForGood || entry.entriesClose != DateTime.MinValue && DateTime.UtcNow >= entry.entriesClose)
                {
                    Log.Error($"[EntryOutbox] The entry of {entry.challengeId} is refused for good: {outcome.Error}");
                    Finish(entry, PendingEntryStatus.Refused, outcome.Error);
                    break;
                }
                attempts++;
                entry.retryIn = WaitAfter(attempts);
                Log.Warning($"[EntryOutbox] Sending the entry of {entry.challengeId} failed ({outcome.Error}); retrying in {entry.retryIn:0} s");
                SetStatus(entry, PendingEntryStatus.Retrying);
                while (entry.retryIn > 0)
                {
                    yield return Wait.NextFrame;
                    entry.retryIn -= m_backend.World.Time.DeltaTime;
                }
            }
        }
        m_sending = false;
    }

    // One attempt from wherever the last one stopped.
    private void Send(PendingEntry entry, Action<Outcome> done)
    {
        if (m_backend.auth is not { CurrentUser: not null } app)
        {
            done(new Outcome("not signed in", false));
            return;
        }
        if (entry.url.Length == 0)
        {
            var callbacks = m_callbacks.GetValueOrDefault(entry);
            m_backend.UploadToStorage(entry.photoPath, progress =>
            {
                entry.uploadProgress = progress;
                callbacks?.OnUploadProgress?.Invoke(progress);
                OnStatusChanged?.Invoke(entry);
            }, (error, url) =>
            {
                callbacks?.OnUploadDone?.Invoke(error, url);
                if (error.Length > 0 || url.Length == 0)
                {
                    done(new Outcome(error.Length > 0 ? error : "the upload gave no address", false));
                    return;
                }
                entry.url = url;
                Save();
                Send(entry, done);
            }, entry.customBucket, StorageType.ChallengeEntry);
            return;
        }
        // A schedule id is one key: one that would reach another path is refused, not sent.
        if (BackendApp.KeyPath("challengeEntries", entry.Run) is not { } runPath)
        {
            done(new Outcome($"schedule id \"{entry.Run}\" cannot be a database key", true));
            return;
        }
        if (entry.entryId.Length == 0)
        {
            app.Send(HttpMethod.Post, "keys/" + runPath, (string?)null, reply =>
            {
                if (CloudJson.Text(reply.Json is JsonObject k ? k["name"] : null) is not { Length: > 0 } entryId)
                {
                    done(Failed(reply, reply.IsSuccess ? "the new entry key is malformed" : reply.Error));
                    return;
                }
                entry.entryId = entryId;
                Save();
                Send(entry, done);
            });
            return;
        }
        var entryPath = BackendApp.KeyPath("challengeEntries", entry.Run, entry.entryId);
        var openPath = BackendApp.KeyPath("playerOpenEntry", m_backend.UserId, entry.entryId);
        if (entryPath is null || openPath is null)
        {
            done(new Outcome($"entry key \"{entry.entryId}\" cannot be a database key", true));
            return;
        }
        if (!entry.entryWritten && entry.writeSent)
        {
            // The last write's answer never came: the entry may be there already, and is never written again.
            app.Send(HttpMethod.Get, "db/" + entryPath, (string?)null, reply =>
            {
                if (!reply.IsSuccess)
                {
                    done(Failed(reply, reply.Error));
                    return;
                }
                entry.writeSent = reply.Json is JsonObject;
                entry.entryWritten = entry.writeSent;
                Save();
                Send(entry, done);
            });
            return;
        }
        if (!entry.entryWritten)
        {
            entry.writeSent = true;
            Save();
            app.Send(HttpMethod.Put, "db/" + entryPath, JsonRecordMapper.ToJson(Record(entry)), reply =>
            {
                if (!reply.IsSuccess)
                {
                    done(Failed(reply, reply.Error));
                    return;
                }
                entry.entryWritten = true;
                Save();
                app.Send(HttpMethod.Put, "db/" + entryPath + "/timestamp", ServerTimestamp, _ => { });
                Send(entry, done);
            });
            return;
        }
        var open = new PlayerOpenEntry { scheduleId = entry.scheduleId, dbLink = "challengeEntries/" + entry.Run + "/" + entry.entryId };
        app.Send(HttpMethod.Put, "db/" + openPath, JsonRecordMapper.ToJson(open), reply =>
        {
            if (!reply.IsSuccess)
            {
                done(Failed(reply, reply.Error));
                return;
            }
            app.Send(HttpMethod.Put, "db/" + openPath + "/timestamp", ServerTimestamp, _ => { });
            var list = m_backend.listOpenEntries ??= new List<PlayerOpenEntry>();
            list.RemoveAll(e => e.dbLink == open.dbLink);
            list.Add(open);
            done(new Outcome("", false));
        });
    }

    private SubmitChallengeInfo Record(PendingEntry entry) => new()
    {
        id = entry.entryId,
        scheduleId = entry.Run,
        url = entry.url,
        challengeId = entry.challengeId,
        userId = m_backend.UserId,
        userName = CloudJson.Text(m_backend.playerData?["ProfileData"] is JsonObject profile ? profile["name"] : null) ?? "",
        userPicUrl = m_backend.ProfilePicUrl ?? "",
        version = 1,
    };

    // The server's no (a closed run, a second entry, a write it does not allow) stands; a lost connection, a
    // server fault, a token to renew or a busy server may pass.
    private static Outcome Failed(BackendReply reply, string error) =>
        new(error, !reply.IsNetworkError && reply.Status is >= 400 and < 500 and not (401 or 408 or 429));

    private void Finish(PendingEntry entry, PendingEntryStatus status, string error)
    {
        m_entries.Remove(entry);
        Save();
        DeletePhoto(entry);
        SetStatus(entry, status);
        if (m_callbacks.Remove(entry, out var callbacks))
            callbacks.OnSubmitDone?.Invoke(error);
        Log.Info(status == PendingEntryStatus.Sent
            ? $"[EntryOutbox] The entry of {entry.challengeId} is on the server under {entry.Run}/{entry.entryId}"
            : $"[EntryOutbox] Dropped the refused entry of {entry.challengeId}");
    }

    private void SetStatus(PendingEntry entry, PendingEntryStatus status)
    {
        entry.status = status;
        if (status != PendingEntryStatus.Retrying)
            entry.retryIn = 0;
        OnStatusChanged?.Invoke(entry);
    }

    private string OpenRunOf(string challengeId)
    {
        var now = (m_backend.World.GetService<TimeProvider>() ?? TimeProvider.System).GetUtcNow();
        return m_backend.listSubmit?.FirstOrDefault(run => run.challengeId == challengeId && run.IsOpenForEntry(now))?.id ?? "";
    }

    private DateTime EntriesClose(string scheduleId) =>
        m_backend.listSubmit?.FirstOrDefault(run => run.id == scheduleId) is { startVoteDT: var close } && close != default
            ? DateTime.SpecifyKind(close, DateTimeKind.Utc)
            : DateTime.MinValue;

    // The local file is the record of what was sent: it is written at every step, the cloud copy only on its timer.
    private void Load()
    {
        if (m_loaded || DataStorage.IsBeingDestroyed() || DataStorage.Manager is not { } storage)
            return;
        m_loaded = true;
        if (!storage.DoesFileExist(SaveName, ".dat"))
            return;
        foreach (var entry in storage.LoadFile<List<PendingEntry>>(SaveName, forceLocal: true) ?? new List<PendingEntry>())
        {
            if (!File.Exists(entry.photoPath) && entry.url.Length == 0)
            {
                Log.Error($"[EntryOutbox] The kept photograph {entry.photoPath} of {entry.challengeId} is gone; the entry cannot be sent");
                continue;
            }
            entry.lastError ??= "";
            m_entries.Add(entry);
        }
        if (m_entries.Count > 0)
            Log.Info($"[EntryOutbox] {m_entries.Count} entries from an earlier run still to send");
    }

    private bool Save()
    {
        if (DataStorage.IsBeingDestroyed() || DataStorage.Manager is not { } storage)
            return false;
        return storage.SaveFile(m_entries.ToList(), SaveName);
    }

    private static void DeletePhoto(PendingEntry entry)
    {
        try
        {
            if (Path.GetDirectoryName(entry.photoPath) is { Length: > 0 } folder && Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[EntryOutbox] Could not remove {entry.photoPath}: {failure.Message}");
        }
    }

    private sealed record Outcome(string Error, bool ForGood);

    private sealed record Callbacks(Action<string>? OnSubmitDone, Action<float>? OnUploadProgress, Action<string, string>? OnUploadDone);
}
