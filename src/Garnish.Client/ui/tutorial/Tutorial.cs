using System.Collections;
using Garnish.Client.Analytics;
using Garnish.Client.Core;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Storage;
using Garnish.Engine.Assets;
using Garnish.Engine.Bundles;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.BehaviourTrees;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.UI.Tutorial;

/// <summary>
/// The guided first play-through: owns the tutorial script, the saved stage of the main tutorial and the
/// one-time feature tutorials, and is the script's way into the game (dialogue, stage, event ends).
/// </summary>
public sealed class Tutorial : MonoManager<Tutorial>, ITutorialEvents
{
    /// <summary>The script's entry in the core bundle.</summary>
    public const string ScriptEntry = "tutorial/tutorial_main";
    public const string FinishedEvent = "tutorial_finished";

    /// <summary>Set when the player taps to go on; the script reads and clears it.</summary>
    public bool proceedToNext;

    /// <summary>The stage of the main tutorial, saved under "tutorial".</summary>
    public int tutorialIndex = -1;

    /// <summary>The stage at which the main tutorial is complete.</summary>
    public int maxTutorialLimit = 4;

    /// <summary>Switches the tutorial off.</summary>
    public bool disableTutorial;

    /// <summary>The tutorial script; null when it is missing or was refused.</summary>
    public BehaviourTree? tutorialBT;

    public DataStorage? dataStorage;

    /// <summary>The saved stage has been read; the challenge list waits for it.</summary>
    public bool isInitialized;

    /// <summary>The dialogue popup listens: the text (a term) to show.</summary>
    public Action<string>? OnDialogueUpdated;

    /// <summary>The dialogue shown waits for a tap on it (else the hand shows what to tap).</summary>
    public bool dialogueAwaitsTap = true;

    /// <summary>The scene the dialogue and the hand belong to: they hide while the player is elsewhere. Empty for every screen.</summary>
    public string dialogueScene = "";

    /// <summary>The dialogue sits at the bottom of the screen, above the tabs, instead of at the top, so that it
    /// leaves in view what it talks about.</summary>
    public bool dialogueAtBottom;

    /// <summary>The script's text; when null it is read from the core bundle at start.</summary>
    public string? scriptJson;

    /// <summary>The last dialogue sent, for a popup that opens after it was sent.</summary>
    public string CurrentDialogue { get; private set; } = "";

    /// <summary>The feature tutorial asked for last; the script picks its branch by it.</summary>
    public string PendingFeatureEvent { get; private set; } = "";

    private int m_finishedLoggedFor = -1;

    /// <summary>The main tutorial is switched on and not complete.</summary>
    public bool HasTutorialProgress => !disableTutorial && tutorialIndex < maxTutorialLimit;

    /// <summary>The script runs.</summary>
    public bool CheckTutorial => tutorialBT is { IsRunning: true };

    protected override void Start()
    {
        base.Start();
        World.SetService<ITutorialEvents>(this);
        StartRoutine(InitRoutine());
    }

    private IEnumerator InitRoutine()
    {
        isInitialized = false;
        yield return Wait.Until(() => ManagerCollections.Instance is { PreInitIsDone: true });
        ManagerCollections.Instance!.RegisterManager(this);
        dataStorage = DataStorage.Manager;
        tutorialBT = LoadScript();
        if (dataStorage is not null)
        {
            // A stage held only by the cloud record (a reinstall) counts as saved: writing 0 would reset it.
            if (!SaveExists(SaveNames.Tutorial))
                dataStorage.SaveFile(0, SaveNames.Tutorial);
            if (disableTutorial)
                dataStorage.SaveFile(maxTutorialLimit, SaveNames.Tutorial);
            tutorialIndex = dataStorage.LoadFile<int>(SaveNames.Tutorial, false);
        }
        else
            Log.Error("[Tutorial] No save store: the tutorial stays off");
        if (dataStorage is not null && !disableTutorial && tutorialIndex < maxTutorialLimit)
            EnableTutorial(true);
        isInitialized = true;
    }

    protected override void Update() => tutorialBT?.Tick(World.Time.DeltaTime);

    /// <summary>Starts or stops the script.</summary>
    public void EnableTutorial(bool isEnabled)
    {
        if (tutorialBT is null)
        {
            if (isEnabled)
                Log.Error("[Tutorial] No tutorial script loaded; the tutorial cannot start");
            return;
        }
        if (isEnabled)
            tutorialBT.Start();
        else
            tutorialBT.Stop();
    }

    /// <summary>Starts a one-time feature tutorial: only after the main tutorial and only once per install.</summary>
    public void TriggerTutorialEvent(string tutorialId)
    {
        if (tutorialIndex < maxTutorialLimit || IsTutorialEventDone(tutorialId) || tutorialBT is null)
            return;
        PendingFeatureEvent = tutorialId;
        if (!tutorialBT.IsRunning)
            tutorialBT.Start();
        tutorialBT.PostEvent(tutorialId);
    }

    void ITutorialEvents.TriggerEvent(string eventName) => TriggerTutorialEvent(eventName);

    /// <summary>Sends an event to the running script (scene components report what the player did).</summary>
    public void SendEvent(string eventName) => tutorialBT?.PostEvent(eventName);

    /// <summary>A feature tutorial was finished on this install (or by this player on another).</summary>
    public bool IsTutorialEventDone(string tutorialId) => SaveExists(tutorialId);

    /// <summary>The script finished a feature tutorial: it never shows again.</summary>
    public void EndTutorialEvent(string tutorialId)
    {
        dataStorage?.SaveFile(true, tutorialId);
        if (PendingFeatureEvent == tutorialId)
            PendingFeatureEvent = "";
        StopWhenDone();
    }

    /// <summary>The script reached a stage: it is saved at once so that a restart resumes there.</summary>
    public void UpdateTutorialIndex(int index)
    {
        tutorialIndex = index;
        dataStorage?.SaveFile(index, SaveNames.Tutorial);
        StopWhenDone();
        if (index == maxTutorialLimit && m_finishedLoggedFor != index)
        {
            m_finishedLoggedFor = index;
            if (!AnalyticsMono.IsBeingDestroyed() && World.FindObjectOfType<AnalyticsMono>() is { } analytics)
                analytics.LogEvent(FinishedEvent);
            Log.Info("[Tutorial] " + FinishedEvent);
        }
    }

    /// <summary>The script shows a dialogue (a term under "Tutorial/").</summary>
    public void UpdateTutorialDialogue(string text)
    {
        CurrentDialogue = text;
        ManagerCollections.Instance?.Get<AnalyticsConditions>()?.TutorialEvents(text);
        OnDialogueUpdated?.Invoke(text);
    }

    /// <summary>Restarts the main tutorial from the challenge list (the player asked to see it again).</summary>
    public void ResetTutorialFromChallenge()
    {
        if (tutorialIndex >= maxTutorialLimit)
            return;
        if (!SceneMono.IsBeingDestroyed() && SceneMono.Manager is { } scenes && scenes.CheckSceneIfLoaded(ScenesList.TutorialPopupText))
            scenes.CloseScene(ScenesList.TutorialPopupText);
        EnableTutorial(false);
        StartRoutine(RestartRoutine());
    }

    private IEnumerator RestartRoutine()
    {
        yield return Wait.Seconds(1);
        yield return Wait.While(() => World.Scenes.IsSceneLoaded(nameof(ScenesList.LoadingScreen))
                                      && !World.Scenes.IsSceneLoaded(nameof(ScenesList.ChallengeScene)));
        EnableTutorial(true);
    }

    /// <summary>Debug: switches the main tutorial on (from stage 0) or off, then restarts the game.</summary>
    public void CheatEnableTutorial(bool isEnabled)
    {
        dataStorage?.SaveFile(isEnabled ? 0 : maxTutorialLimit, SaveNames.Tutorial);
        StartRoutine(CheatRestartRoutine());
    }

    private IEnumerator CheatRestartRoutine()
    {
        yield return Wait.Seconds(2);
        World.Scenes.LoadAsync(Restarter.SceneName);
    }

    private void StopWhenDone()
    {
        if (disableTutorial || tutorialIndex >= maxTutorialLimit)
            EnableTutorial(false);
    }

    private bool SaveExists(string saveName) =>
        ManagerCollections.Instance?.CloudSave?.SaveDoesFileExist(saveName) == true
        || dataStorage?.DoesFileExist(saveName, ".dat") == true;

    private BehaviourTree? LoadScript()
    {
        var json = scriptJson ?? World.GetService<AssetLibrary>()?.LoadText(ScriptEntry, BundleEntryKind.Text);
        if (json is null)
        {
            Log.Error($"[Tutorial] The tutorial script '{ScriptEntry}' is not in the content; the tutorial cannot run");
            return null;
        }
        return BehaviourTree.Load(ScriptEntry, json, TutorialScriptActions.CreateRegistry(this));
    }
}
