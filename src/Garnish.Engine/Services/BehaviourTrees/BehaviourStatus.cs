namespace Garnish.Engine.Services.BehaviourTrees;

/// <summary>What a node of a behaviour tree reports after a tick.</summary>
public enum BehaviourStatus
{
    /// <summary>Not finished; the node is ticked again next frame.</summary>
    Running,

    /// <summary>Finished and succeeded.</summary>
    Success,

    /// <summary>Finished and failed.</summary>
    Failure,
}
