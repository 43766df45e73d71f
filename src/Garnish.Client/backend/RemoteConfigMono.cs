using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Client.Core;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Backend;

/// <summary>The remote configuration: two values for the pre-registration reward, fetched at every start.</summary>
public sealed class RemoteConfigMono : MonoManager<RemoteConfigMono>
{
    public const string PREREG_AWARD_KEY = "prereg_award_active";
    public const string PREREG_MILESTONE_REACHED = "prereg_milestone_reach";

    public bool defaultPreRegAwardActive;
    public int defaultMilestoneReached;
    public bool willRewardPreReg;
    public int milestoneReached;

    public bool WillRewardPreReg => willRewardPreReg;
    public int MilestoneReached => milestoneReached;

    protected override void Start()
    {
        base.Start();
        StartRoutine(FetchOnceReachable());
    }

    // The built-in server may still be starting; the fetch goes out as soon as its address is known.
    private IEnumerator FetchOnceReachable()
    {
        yield return Wait.Until(() => World.GetService<BackendEndpoints>() is not { IsReady: false });
        Fetch();
    }

    /// <summary>Fetches the values now (no cache); they change only when a fetch succeeds.</summary>
    public void Fetch()
    {
        if (FirebaseHelper.Init() is not { } app)
        {
            Log.Warning("Fetch failed for unknown reason");
            return;
        }
        app.Send(HttpMethod.Get, "config", (string?)null, reply =>
        {
            if (!reply.IsSuccess || reply.Json is not JsonObject values)
            {
                Log.Warning("Fetch failed for unknown reason" + (reply.IsSuccess ? "" : ": " + reply.Error));
                return;
            }
            // A key the server does not hold takes its default; the defaults are read now, since the scene
            // sets them after the manager is made.
            var award = CloudJson.Text(values[PREREG_AWARD_KEY]);
            willRewardPreReg = award is null ? defaultPreRegAwardActive : bool.TryParse(award, out var active) && active;
            var milestone = CloudJson.Text(values[PREREG_MILESTONE_REACHED]) ?? defaultMilestoneReached.ToString(CultureInfo.InvariantCulture);
            if (int.TryParse(milestone, NumberStyles.Integer, CultureInfo.InvariantCulture, out var reached))
                milestoneReached = reached;
            else
            {
                Log.Warning("MilestoneReached remote value error, falling back to default values");
                milestoneReached = defaultMilestoneReached;
            }
            Log.Info($"RemoteConfig: prereg_award_active = {willRewardPreReg}");
        });
    }
}
