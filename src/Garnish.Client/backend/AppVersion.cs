using System.Collections;
using System.Globalization;
using System.Text.Json;
using Garnish.Client.Core;
using Garnish.Engine.Bundles;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.Services.Web;
using Garnish.Formats.Json;

namespace Garnish.Client.Backend;

/// <summary>
/// This build's version and the start-up gate: asks the server's "getValidVersions" whether the build number
/// lies in one of the accepted ranges, and opens the no-connection or update popup when it does not.
/// </summary>
public sealed class AppVersion : Singleton<AppVersion>
{
    /// <summary>The content asset holding this build's number.</summary>
    public const string VersionAssetName = "AppVersionObj";

    /// <summary>The store page the update popup sends the player to.</summary>
    public const string StorePageUrl = "https://garnish.game/download";

    private readonly string buildVersion;
    private bool hasChecked;
    private bool isConnectIssue = true;

    public AppVersion(string buildVersion) => this.buildVersion = buildVersion;

    /// <summary>The build whose number the core bundle's "AppVersionObj" holds; a missing asset logs an error and gives build "0".</summary>
    public static AppVersion FromContent(ContentBundle? coreBundle)
    {
        var data = coreBundle is null ? null : AbstractDatabase.LoadFrom<AppVersionData>(coreBundle, VersionAssetName);
        if (data is null)
            Log.Error($"[AppVersion] '{VersionAssetName}' is missing from the core bundle; this build counts as build 0");
        return new AppVersion(data?.version ?? "0");
    }

    /// <summary>False when the last check found this build outside every accepted range (the update face of the popup).</summary>
    public bool IsConnectIssue => isConnectIssue;

    /// <summary>Set before a check; no second check runs while it is set. The no-connection popup clears it to retry.</summary>
    public bool HasChecked
    {
        get => hasChecked;
        set => hasChecked = value;
    }

    public string GetBuildVersion() => buildVersion;

    /// <summary>The address of "getValidVersions" under this run's function base URL, or null when the run has no backend address.</summary>
    public static string? GetVersionURL() =>
        World.Current?.GetService<BackendEndpoints>() is { IsReady: true } endpoints
            ? string.Format(CultureInfo.InvariantCulture, "{0}getValidVersions", endpoints.FunctionBaseUrl)
            : null;

    /// <summary>The version check routine: reports <see cref="AppVersionCheck.Match"/>, or opens the popup and reports why not.</summary>
    public IEnumerator CheckAppStatusCR(Action<AppVersionCheck> status)
    {
        yield return Wait.While(() => ManagerCollections.Instance is { IsDestroyed: false } registry && registry.CloudSave is { IsShuttingDown: true });
        // The built-in server may still be starting while the cover is up.
        yield return Wait.Until(() => World.Current?.GetService<BackendEndpoints>() is not { IsReady: false });
        var url = GetVersionURL();
        WebResponse? response = null;
        if (url is not null)
        {
            WebRequest.Get(url).Send(World.Current!.MainThread, answer => response = answer);
            yield return Wait.Until(() => response is not null);
        }
        // A server that answers with an error status has not said which builds it accepts either.
        if (response is not { IsNetworkError: false, IsHttpError: false })
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "CheckAppStatus: {0}", response?.Error ?? "this run has no backend address"));
            ToggleConnectPopup();
            isConnectIssue = true;
            status(AppVersionCheck.NoConnection);
            yield break;
        }
        if (AcceptedRanges(response.Text).Any(range => range.buildMin <= BuildNumber && BuildNumber <= range.buildMax))
        {
            status(AppVersionCheck.Match);
            yield break;
        }
        isConnectIssue = false;
        ToggleConnectPopup();
        status(AppVersionCheck.Mismatch);
    }

    /// <summary>Opens this game's store page.</summary>
    public void ForceUpdate()
    {
        if (World.Current?.GetService<UrlOpener>() is { } opener)
            opener.Open(StorePageUrl);
        else
            Log.Warning($"[AppVersion] no way to open {StorePageUrl} in this run");
    }

    /// <summary>Opens the no-connection popup; it shows the face that <see cref="IsConnectIssue"/> asks for.</summary>
    public void ToggleConnectPopup()
    {
        if (SceneMono.IsBeingDestroyed() || SceneMono.Manager is not { } scenes) return;
        if (!scenes.CheckSceneIfLoaded(ScenesList.NoConnectionPopup))
            scenes.OpenScene(ScenesList.NoConnectionPopup, false, false, false);
    }

    private int BuildNumber => int.TryParse(buildVersion, NumberStyles.Integer, CultureInfo.InvariantCulture, out var build) ? build : 0;

    // Every child of the answer (array items or object members) that reads as a range; a malformed answer holds none.
    private static List<VersionInfo> AcceptedRanges(string json)
    {
        var ranges = new List<VersionInfo>();
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            var children = root.ValueKind switch
            {
                JsonValueKind.Array => root.EnumerateArray().ToList(),
                JsonValueKind.Object => root.EnumerateObject().Select(member => member.Value).ToList(),
                _ => [],
            };
            foreach (var child in children)
            {
                if (child.ValueKind != JsonValueKind.Object) continue;
                try
                {
                    if (JsonRecordMapper.FromJson<VersionInfo>(child.GetRawText()) is { } range)
                        ranges.Add(range);
                }
                catch (JsonFormatException bad)
                {
                    Log.Warning($"CheckAppStatus: a version range does not read: {bad.Message}");
                }
            }
        }
        catch (JsonException malformed)
        {
            Log.Warning($"CheckAppStatus: the valid versions answer is not JSON: {malformed.Message}");
        }
        return ranges;
    }
}
