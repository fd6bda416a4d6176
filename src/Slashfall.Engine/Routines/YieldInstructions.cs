namespace Slashfall.Engine.Routines;

/// <summary>
/// Something a routine can wait on. Besides these, a routine may yield null (wait one frame),
/// another <see cref="System.Collections.IEnumerator"/> (run it to the end first), a
/// <see cref="Routine"/>, a <see cref="System.Threading.Tasks.Task"/> or an <see cref="IAsyncOperation"/>.
/// </summary>
public abstract class YieldInstruction
{
    /// <summary>Called once when the routine starts waiting on this instruction.</summary>
    internal virtual void Begin(GameTime time)
    {
    }

    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting(GameTime time);
}

/// <summary>Waits a number of game-time seconds; frozen while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private double _until;

    public float Seconds { get; } = seconds;

    internal override void Begin(GameTime time) => _until = time.Time + Seconds;

    internal override bool KeepWaiting(GameTime time) => time.Time < _until - 1e-7;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private double _until;

    public float Seconds { get; } = seconds;

    internal override void Begin(GameTime time) => _until = time.UnscaledTime + Seconds;

    internal override bool KeepWaiting(GameTime time) => time.UnscaledTime < _until - 1e-7;
}

/// <summary>Waits until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(GameTime time) => !condition();
}

/// <summary>Waits while the condition holds; checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(GameTime time) => condition();
}

/// <summary>An operation that finishes on its own, such as a web request.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
