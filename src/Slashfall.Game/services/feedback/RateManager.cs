using Slashfall.Engine;

namespace Slashfall.Game.Services.Feedback;

/// <summary>
/// The hook of the rating prompt. The rating screen itself belongs to the state machines, and the
/// answer is reported through the analytics catalogue; opening a platform review dialog is not done.
/// </summary>
public sealed class RateManager : Component
{
    /// <summary>Called by name when the rating prompt starts. Asks the platform for nothing.</summary>
    public void StartRate()
    {
    }
}
