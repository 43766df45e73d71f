using System.Collections;
using Garnish.Engine.Objects;
using Garnish.Engine.Scenes;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Core;

/// <summary>
/// The loader of one scene, made the first time the scene opens and reused afterwards: loads it additively,
/// relays its progress and calls its completion list once the scene is active.
/// </summary>
public sealed class AsyncLoaderClass
{
    /// <summary>The pending or last load of the scene; null until a load has started.</summary>
    public SceneOperation? ao;

    /// <summary>True when the last open found no scene of that name, so no load started; transitions waiting for it end.</summary>
    public bool failed;

    /// <summary>Called each frame of the load with 0..1.</summary>
    public Action<float>? OnProgress;

    /// <summary>Called once when the load is done; cleared afterwards.</summary>
    public Action? OnComplete;

    /// <summary>
    /// Whether the scene can be loaded at all; when it cannot, logs why and marks the loader failed. Asked before
    /// the load routine starts, so a transition knows at once.
    /// </summary>
    public bool CanLoad(string sceneName)
    {
        failed = World.Current?.Scenes.HasBuilder(sceneName) != true;
        if (failed)
        {
            ao = null;
            Log.Error($"[SceneMono] Scene '{sceneName}' cannot be opened: no scene of that name is registered");
        }
        return !failed;
    }

    /// <summary>The load routine: a frame's wait, then the additive load with activation held until 90 %.</summary>
    public IEnumerator AsyncLoad(string sceneName)
    {
        // A reused loader must not answer "done" for the previous load while this one waits for its first frame.
        ao = null;
        yield return null;
        ao = World.Current!.Scenes.LoadAsync(sceneName);
        ao.AllowSceneActivation = false;
        while (true)
        {
            if (ao.IsDone)
            {
                OnComplete?.Invoke();
                OnProgress = null;
                OnComplete = null;
                yield break;
            }
            var progress = Math.Clamp(ao.Progress / 0.9f, 0f, 1f);
            OnProgress?.Invoke(progress);
            if (progress >= 0.9f)
                ao.AllowSceneActivation = true;
            yield return null;
        }
    }
}
