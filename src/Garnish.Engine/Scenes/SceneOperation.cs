namespace Garnish.Engine.Scenes;

/// <summary>
/// A scene load or unload that takes frames. Progress runs 0..0.9 while building; a load then holds at 0.9
/// until <see cref="AllowSceneActivation"/> is true, and reaches 1 when the scene's objects are active.
/// </summary>
public sealed class SceneOperation
{
    internal SceneOperation(string sceneName, bool isLoad)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
    }

    public string SceneName { get; }
    public bool IsLoad { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }

    /// <summary>When false, a finished build waits at 0.9 before its objects become active.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once when the operation completes (at once for late subscribers).</summary>
    public event Action<SceneOperation>? Completed
    {
        add
        {
            if (IsDone) value?.Invoke(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    private Action<SceneOperation>? _completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }
}
