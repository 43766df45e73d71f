using Garnish.Engine.Objects;
using Garnish.Engine.Services.BehaviourTrees;

namespace Garnish.Client.UI.Tutorial;

/// <summary>The script's object remover: destroys the object named by "target" when it exists, and ends at once.</summary>
public static class DestroyTargetObjectAction
{
    public const string TargetArgument = "target";

    public static BehaviourStatus Execute(BehaviourArguments args)
    {
        if (World.Current?.Find(args.GetString(TargetArgument), includeInactive: true) is { } target)
            GameObject.Destroy(target);
        return BehaviourStatus.Success;
    }
}
