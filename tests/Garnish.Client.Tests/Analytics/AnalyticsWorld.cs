using System.Text.Json.Nodes;
using Garnish.Client.Analytics;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Services;

namespace Garnish.Client.Tests.Analytics;

/// <summary>A booted registry with the segmentation manager and the dispatcher started, and the service logs readable.</summary>
internal sealed class AnalyticsWorld : IDisposable
{
    private readonly BootWorld _boot = new();

    public AnalyticsWorld(Action<GameObject>? sceneSetup = null)
    {
        Run(() =>
        {
            _boot.World.SetService(new Preferences(_boot.Paths.InData(Preferences.FileName)));
            sceneSetup?.Invoke(new GameObject("AnalyticsScene"));
            // The registry makes it once the cloud save is loaded; this world has no backend, so it is made here.
            AnalyticsConditions.Install(_boot.Registry, _boot.Registry.Get<DataStorage>()!, _boot.World);
            Dispatcher = _boot.AddStarted<AnalyticsMono>();
        });
        Conditions = _boot.Registry.Get<AnalyticsConditions>()!;
    }

    public AnalyticsMono Dispatcher { get; private set; } = null!;
    public AnalyticsConditions Conditions { get; }
    public BootWorld Boot => _boot;
    public World World => _boot.World;

    public void Run(Action action)
    {
        using (_boot.World.MakeCurrent())
            action();
    }

    public void FramesFor(float seconds)
    {
        using (_boot.World.MakeCurrent())
            for (var t = 0f; t < seconds; t += BootWorld.FrameSeconds)
                _boot.Frame();
    }

    public string LogPath(string service) => _boot.Paths.InData($"{AnalyticsServiceLog.Folder}/{service}.jsonl");

    /// <summary>The lines of a service log, each parsed; none when the service wrote nothing.</summary>
    public List<JsonObject> Lines(string service) =>
        File.Exists(LogPath(service)) ? File.ReadAllLines(LogPath(service)).Select(line => JsonNode.Parse(line)!.AsObject()).ToList() : [];

    public List<JsonObject> Calls(string service, string call) => Lines(service).Where(line => (string?)line["call"] == call).ToList();

    /// <summary>The names of the in-app events the install-attribution service received, in order.</summary>
    public List<string> InAppEvents() => Calls(AnalyticsServiceLog.InstallAttribution, "inAppEvent").Select(line => (string)line["name"]!).ToList();

    public void Dispose() => _boot.Dispose();
}
