using System.Collections;
using System.Text.Json.Nodes;
using Garnish.Client.Core;
using Garnish.Client.Storage;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Backend;

/// <summary>
/// The game's one manager for the backend: sign-in, the cloud copy of the player's saves, schedules, entries,
/// uploads, server time and push topics. Every completion is handled on the main thread.
/// </summary>
public sealed partial class FirebaseMono : MonoManager<FirebaseMono>, ICloudSaveMirror, IBackendStart
{
    public const string PrefsUserIdKey = "FirebaseUserId";

    /// <summary>Budget of the sign-in steps and the player record read, in seconds of frame time.</summary>
    public const float SignInBudgetSeconds = 10;

    /// <summary>Budget of database queries, in seconds of frame time.</summary>
    public const float QueryBudgetSeconds = 60;

    public const string RequestTimeout = "request timeout";

    public string LastUploadedImage = "";
    public bool IsUploadingImage;
    public string defaultUserPicUrl = "";
    public float cloudSaveInterval = 120;
    public float cloudSaveDelay;
    public bool cloudSaveIsActive = true;
    public bool cloudSaveIsDirty;
    public bool cloudSaveIsLoaded { get; private set; }
    public BackendApp? firebaseApp;
    public BackendApp? auth;
    public BackendUser? userCurrent;
    public GameObject? spinner;
    public JsonObject? playerData = new();
    public List<ChallengeSchedInfo>? listSubmit;
    public List<ChallengeSchedInfo>? listJudging;
    public List<PlayerOpenEntry>? listOpenEntries;
    public List<SubmitChallengeInfo>? listClosedEntries;
    public List<SubmitChallengeInfo>? listBestEntries;
    public List<VersionInfo>? listVersions;
    public List<string>? listTopics;
    public Engine.Loop.MainThreadQueue? taskScheduler;

    private Preferences? m_preferences;
    private readonly List<IPlayerDataReloader> m_reloaders = new();

    /// <summary>
    /// Raised when the backend wants the message popup opened, with its title and message terms; the open
    /// sign-in dialog shows it, and the shell's popup can listen too.
    /// </summary>
    public event Action<string, string>? MessagePopupRequested;

    /// <summary>The current backend user's id, or "" before sign-in.</summary>
    public string UserId => auth?.CurrentUser?.UserId ?? "";

    /// <summary>True once the player's cloud record has been read at least once.</summary>
    public bool IsLoaded => cloudSaveIsLoaded;

    /// <inheritdoc />
    public bool IsShuttingDown => IsBeingDestroyed();

    private Preferences Prefs => m_preferences ??= World.GetService<Preferences>()
        ?? new Preferences((World.GetService<AppPaths>() ?? AppPaths.FromEnvironment()).InData(Preferences.FileName));

    /// <summary>Starts the backend: the environment, the games account, the dependency check, then sign-in and topics.</summary>
    public void Init()
    {
        firebaseApp = FirebaseHelper.Init();
        cloudSaveIsDirty = false;
        cloudSaveDelay = cloudSaveInterval;
        GPGHelper.Initialize();
        taskScheduler = World.MainThread;
        if (firebaseApp is { } app)
        {
            app.Send(HttpMethod.Get, "health", (string?)null, reply =>
            {
                var status = reply.IsSuccess && reply.Json is JsonObject health ? CloudJson.Text(health["status"]) ?? "unknown" : reply.Error;
                if (status != "ok")
                {
                    Log.Error($"Could not resolve all Firebase dependencies: {status}");
                    ShowNoConnection();
                    return;
                }
                auth = app;
                Log.Info("FirebaseMono: backend available");
                AnonymousAuth();
            });
        }
        if (!IsBeingDestroyed())
        {
            GetChallengesForSubmission(null, true);
            GetChallengesForJudging(null, true);
        }
    }

    public string GetPrefsUserId() => Prefs.GetString(PrefsUserIdKey);

    public void SetPrefsUserId(string userId)
    {
        Prefs.SetString(PrefsUserIdKey, userId);
        Prefs.Save();
    }

    /// <summary>Shows or hides the busy indicator the caller of a sign-in handed in.</summary>
    public void ToggleSpinner(bool isActive) => spinner?.SetActive(isActive);

    /// <summary>Asks the holders of player data to read it again: player, profile, inventory, then an open settings screen.</summary>
    public void RefreshManagers()
    {
        Log.Info("Refresh Managers");
        foreach (var reloader in PlayerDataReloaders().OrderBy(r => r.Holder))
            reloader.ReloadPlayerData();
    }

    /// <summary>Opens the message popup with a title and a message term.</summary>
    public void OpenMessagePopup(string titleKey, string messageKey)
    {
        Log.Info($"FirebaseMono: message {titleKey} / {messageKey}");
        MessagePopupRequested?.Invoke(titleKey, messageKey);
    }

    /// <summary>Adds a plain manager that holds player data to those <see cref="RefreshManagers"/> asks; open screens are found by themselves.</summary>
    public void AddPlayerDataReloader(IPlayerDataReloader reloader)
    {
        if (!m_reloaders.Contains(reloader))
            m_reloaders.Add(reloader);
    }

    private IEnumerable<IPlayerDataReloader> PlayerDataReloaders() =>
        m_reloaders.Concat(World.FindObjectsOfType<IPlayerDataReloader>()).Distinct();

    private void AnonymousAuth()
    {
        if (auth is not { } app)
            return;
        if (GetPrefsUserId().Length == 0)
            FirebaseHelper.SignOut();
        if (app.CurrentUser is { } restored)
        {
            userCurrent = restored;
            StartRoutine(AfterSignIn());
            return;
        }
        app.SignInAnonymously(error =>
        {
            if (error.Length > 0)
            {
                Log.Error("AnonymousAuth: SignInAnonymouslyAsync encountered an error: " + error);
                ShowNoConnection();
                return;
            }
            userCurrent = app.CurrentUser;
            SetPrefsUserId(UserId);
            Log.Info($"AnonymousAuth: signed in as {UserId}");
            StartRoutine(AfterSignIn());
        });
    }

    // Without a player record start-up cannot finish: the player is told, and the popup's retry checks the
    // connection again and starts the backend anew.
    private static void ShowNoConnection()
    {
        if (!AppVersion.IsBeingDestroyed())
            AppVersion.Manager?.ToggleConnectPopup();
    }

    // Topics are saved too, so they are set up once the record is there to take them.
    private IEnumerator AfterSignIn()
    {
        GetOpenEntries(null, true);
        yield return GetPlayerData(false);
        InitTopicLanguage();
        // Plates submitted in an earlier run and not yet on the server go out now.
        Outbox.Resume();
        ProfilePicture.Resume();
    }

    protected override void Update()
    {
        UpdateCloudSave();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            RunCloudSave();
    }

    protected override void OnApplicationQuit()
    {
        // Other managers save on quit too, into the cloud copy while this one is still up; the last upload goes
        // out once all of them have, and only then does this manager count as shutting down.
        World.AfterApplicationQuit += FlushCloudSave;
    }

    protected override void OnDestroy()
    {
        ReleaseApp();
        base.OnDestroy();
    }

    /// <summary>Lets go of the backend's live connection (the record's change listener); the last cloud save still goes out at quit.</summary>
    public void ReleaseApp()
    {
        m_listener?.Dispose();
        m_listener = null;
    }

    // Waits a frame at a time until done() holds or the budget of frame time runs out; true when done.
    private IEnumerator WaitWithBudget(Func<bool> done, float budgetSeconds, Action<bool> onEnd)
    {
        var left = budgetSeconds;
        while (!done() && left > 0)
        {
            yield return Wait.NextFrame;
            left -= World.Time.DeltaTime;
        }
        onEnd(done());
    }
}
