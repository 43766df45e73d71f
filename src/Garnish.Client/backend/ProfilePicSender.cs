using System.Collections;
using System.Text.Json.Nodes;
using Garnish.Client.Storage;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Backend;

/// <summary>
/// Sends the player's profile picture: the file is uploaded, then its address written into the player's record.
/// The picture waiting to go is remembered in the save store, so a failed attempt is retried with a growing
/// wait, also after a restart; a newer picture taken meanwhile is the one that ends up on the server.
/// </summary>
public sealed class ProfilePicSender
{
    /// <summary>The save name of the picture still to send (its path).</summary>
    public const string SaveName = "pendingProfilePic";

    private readonly FirebaseMono m_backend;
    private string m_path = "";
    private int m_generation;
    private bool m_loaded;
    private bool m_sending;

    public ProfilePicSender(FirebaseMono backend) => m_backend = backend;

    /// <summary>Where the last picture handed in stands; <see cref="PendingEntryStatus.Sent"/> when nothing waits.</summary>
    public PendingEntryStatus Status { get; private set; } = PendingEntryStatus.Sent;

    /// <summary>Why the last attempt failed; "" after a success.</summary>
    public string LastError { get; private set; } = "";

    /// <summary>Seconds until the next attempt while <see cref="Status"/> is retrying.</summary>
    public float RetryIn { get; private set; }

    public bool HasPending => m_path.Length > 0;

    /// <summary>Raised on the main thread whenever <see cref="Status"/> changes.</summary>
    public event Action<PendingEntryStatus>? OnStatusChanged;

    /// <summary>Remembers the picture at <paramref name="path"/> as the one to send and starts sending it.</summary>
    public void Send(string path)
    {
        Load();
        m_path = path;
        m_generation++;
        if (!DataStorage.IsBeingDestroyed())
            DataStorage.Manager?.SaveFile(path, SaveName);
        Resume();
    }

    /// <summary>Sends a picture left from an earlier run, unless a sending is running.</summary>
    public void Resume()
    {
        Load();
        if (m_sending || m_path.Length == 0 || m_backend.IsDestroyed)
            return;
        m_sending = true;
        m_backend.StartRoutine(SendPending());
    }

    private IEnumerator SendPending()
    {
        var attempts = 0;
        while (m_path.Length > 0 && !m_backend.IsDestroyed)
        {
            var generation = m_generation;
            SetStatus(PendingEntryStatus.Sending);
            string? error = null;
            Attempt(m_path, e => error = e);
            yield return Wait.Until(() => error is not null);
            if (error!.Length == 0)
            {
                attempts = 0;
                LastError = "";
                // A picture taken while this one was on its way goes next.
                if (generation == m_generation)
                    Clear();
                continue;
            }
            if (!File.Exists(m_path))
            {
                Log.Error($"[ProfilePic] The picture {m_path} is gone; it cannot be sent");
                LastError = error;
                Clear();
                SetStatus(PendingEntryStatus.Refused);
                break;
            }
            attempts++;
            LastError = error;
            RetryIn = EntryOutbox.WaitAfter(attempts);
            Log.Warning($"[ProfilePic] Sending the profile picture failed ({error}); retrying in {RetryIn:0} s");
            SetStatus(PendingEntryStatus.Retrying);
            while (RetryIn > 0 && generation == m_generation)
            {
                yield return Wait.NextFrame;
                RetryIn -= m_backend.World.Time.DeltaTime;
            }
            RetryIn = 0;
        }
        m_sending = false;
        if (m_path.Length == 0 && Status != PendingEntryStatus.Refused)
            SetStatus(PendingEntryStatus.Sent);
    }

    private void Attempt(string path, Action<string> done)
    {
        if (m_backend.auth is not { CurrentUser: not null } app)
        {
            done("not signed in");
            return;
        }
        m_backend.UploadToStorage(path, null, (error, url) =>
        {
            if (error.Length > 0 || url.Length == 0)
            {
                Log.Error(string.Format("SaveProfilePic: {0}", error.Length > 0 ? error : "the upload gave no address"));
                done(error.Length > 0 ? error : "the upload gave no address");
                return;
            }
            if (BackendApp.KeyPath(FirebaseMono.PlayersPath, m_backend.UserId, FirebaseMono.ProfilePicKey) is not { } key)
            {
                done("the user id cannot be a database key");
                return;
            }
            app.Send(HttpMethod.Put, "db/" + key, JsonValue.Create(url).ToJsonString(), reply =>
            {
                if (!reply.IsSuccess)
                {
                    Log.Error("SaveProfilePic: Database task error " + reply.Error);
                    done(reply.Error.Length > 0 ? reply.Error : "the picture's address was not written");
                    return;
                }
                // The picture is written on its own; it does not make the whole record due.
                m_backend.playerData?[FirebaseMono.ProfilePicKey] = url;
                Log.Info("[ProfilePic] The profile picture is on the server at " + url);
                done("");
            });
        }, null, StorageType.ProfilePic);
    }

    private void Clear()
    {
        m_path = "";
        if (!DataStorage.IsBeingDestroyed() && DataStorage.Manager is { } storage && storage.DoesFileExist(SaveName, ".dat"))
            storage.DeleteFile<string>(SaveName);
    }

    private void SetStatus(PendingEntryStatus status)
    {
        Status = status;
        OnStatusChanged?.Invoke(status);
    }

    private void Load()
    {
        if (m_loaded || DataStorage.IsBeingDestroyed() || DataStorage.Manager is not { } storage)
            return;
        m_loaded = true;
        if (storage.DoesFileExist(SaveName, ".dat") && storage.LoadFile<string>(SaveName, forceLocal: true) is { Length: > 0 } path)
        {
            m_path = path;
            Status = PendingEntryStatus.Retrying;
            Log.Info("[ProfilePic] A profile picture from an earlier run is still to send");
        }
    }
}
