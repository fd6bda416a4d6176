namespace Slashfall.Game.StateMachines;

/// <summary>
/// Every event name the game's components send to the state machines. The machines' files use the
/// same texts; change one only together with the scenes' machines.
/// </summary>
public static class FsmEventNames
{
    /// <summary>Broadcast when an enemy is cut; object: the cut body, position: centre of the cut of the lower half.</summary>
    public const string EnemySliced = "Enemy Sliced";

    /// <summary>Broadcast when a bonus body is cut; position: midpoint of the two halves.</summary>
    public const string BonusCoinsRewarded = "Bonus Coins Rewarded";

    /// <summary>Broadcast after every accepted cut of a body, a rope or a mesh target.</summary>
    public const string CallbackSuccess = "Callback Success";

    /// <summary>Default event of a rope connection list, sent to the machines of its target's object.</summary>
    public const string RopeSplit = "Rope Split";

    /// <summary>Sent to a climbing body's own machines when its rope is cut below it.</summary>
    public const string ActivateRagdoll = "Activate Ragdoll";

    /// <summary>Rewarded video shown; sent to the ad controller's first machine.</summary>
    public const string AdStarted = "AD STARTED";

    public const string AdClicked = "AD CLICKED";

    /// <summary>The rewarded video granted its reward.</summary>
    public const string AdCompleted = "AD COMPLETED";

    /// <summary>The rewarded video was closed.</summary>
    public const string AdCanceled = "AD CANCELED";

    public const string AdFailed = "AD FAILED";

    /// <summary>Default event of the event proxies.</summary>
    public const string SendEventProxy = "Send Event Proxy";
}

/// <summary>The global variables the game's components read.</summary>
public static class FsmGlobalNames
{
    /// <summary>The blade's current stroke direction (a vector), written by the machines, read by the blade every frame.</summary>
    public const string GlobalMovementVector = "globalMovementVector";
}
