using System.Collections;
using System.Globalization;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.UI;

/// <summary>
/// The loading screen's bar: counts the scene loads the navigator reports against the number it announced, and
/// closes the screen once start-up is done and the challenge list below (when there is one) is built. The back
/// key is off meanwhile.
/// </summary>
public sealed class LoadingBar : Component
{
    /// <summary>Logged through the process clock once the screen has closed over a built challenge list.</summary>
    public const string ListInteractive = "challenge list interactive";

    public Slider? slider;
    public Text? progressText;
    public Text? progressTitle;

    /// <summary>The number of scene loads to wait for.</summary>
    public float sliderTotal;

    /// <summary>Scene loads completed.</summary>
    public float total;

    private SceneMono? m_scenes;

    protected override void OnEnable()
    {
        if (!UpdateMono.IsBeingDestroyed() && UpdateMono.Manager is { } updates)
            updates.allowInteraction = false;
        if (progressText is not null)
            progressText.Value = "0%";
        if (SceneMono.IsBeingDestroyed() || SceneMono.Manager is not { } scenes) return;
        m_scenes = scenes;
        scenes.SetMaxValue += SetMaxValue;
        scenes.RegisterOnComplete(OnComplete);
    }

    protected override void OnDisable()
    {
        if (m_scenes is null || SceneMono.IsBeingDestroyed()) return;
        m_scenes.SetMaxValue -= SetMaxValue;
        m_scenes.UnRegisterOnComplete(OnComplete);
        m_scenes = null;
    }

    public void SetMaxValue(float value)
    {
        sliderTotal = value;
        if (slider is not null)
            slider.MaxValue = value;
    }

    /// <summary>One scene load finished.</summary>
    public void OnComplete()
    {
        UpdateSlider(1);
        if (total == sliderTotal)
            StartRoutine(CloseWhenReady());
    }

    public void UpdateSlider(float val)
    {
        total += val;
        if (slider is null) return;
        slider.Value = total;
        var percent = slider.MaxValue > 0 ? slider.Value / slider.MaxValue * 100 : 0;
        if (progressText is not null)
            progressText.Value = percent.ToString("0", CultureInfo.InvariantCulture) + "%";
        var term = percent switch
        {
            <= 25 => "LOADING_STATE_DRYING",
            <= 50 => "LOADING_STATE_CUTTING",
            <= 75 => "LOADING_STATE_SORTING",
            >= 100 => "LOADING_STATE_START",
            _ => null,
        };
        if (term is not null && progressTitle is not null)
            progressTitle.Value = World.GetService<Localisation>()?.Translate(term) ?? term;
    }

    // The screen stays exactly as long as real work runs behind it, start-up and the challenge list filling in,
    // and not a moment longer: a fixed wait on top would only keep the player from a ready list.
    private IEnumerator CloseWhenReady()
    {
        yield return Wait.Until(() => ManagerCollections.Instance?.PreInitIsDone == true
                                      && World.FindObjectOfType<ChallengeSceneController>() is not { IsBuilt: false });
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.TryToggleScene(ScenesList.LoadingScreen, false, false, false);
        if (!UpdateMono.IsBeingDestroyed() && UpdateMono.Manager is { } updates)
            updates.allowInteraction = true;
        if (World.FindObjectOfType<ChallengeSceneController>() is not null)
            ProcessClock.Mark(ListInteractive);
    }
}
