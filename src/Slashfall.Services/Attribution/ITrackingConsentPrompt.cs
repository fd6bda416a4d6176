namespace Slashfall.Services.Attribution;

/// <summary>Asks the player whether the game may track them across apps. The answer arrives on the main thread.</summary>
public interface ITrackingConsentPrompt
{
    /// <summary>Shows the question; <paramref name="answered"/> gets true for allow, false for ask-not-to-track. It may never be called.</summary>
    void Ask(Action<bool> answered);
}

/// <summary>The answer for runs without a window, from the settings: "allow", "deny", or "never" (the question stays open).</summary>
public sealed class SettingConsentPrompt(string answer) : ITrackingConsentPrompt
{
    public void Ask(Action<bool> answered)
    {
        switch (answer.Trim().ToLowerInvariant())
        {
            case "allow":
                answered(true);
                break;
            case "never":
                break;
            default:
                answered(false);
                break;
        }
    }
}
