/*
 * Reports skin unlocks and rating prompt outcomes, first to the secondary analytics service with
 * the A/B group added, then to the backend without it. Null texts reach both as empty text:
 * CustomEventMap replaces them itself, while the backend parameters need the explicit fallback.
 */
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Services.Analytics;

/// <summary>Skin unlock and rating prompt events.</summary>
public sealed partial class AnalyticsEvents
{
    public void SkinUnlock(SkinScriptable skinData, string unlockType)
    {
        // Without a skin record neither service gets an event.
        if (skinData is null)
        {
            return;
        }

        // Any type other than Hero is reported as "weapon".
        var skinType = skinData.skinType == SkinType.Hero ? "hero" : "weapon";
        SkinUnlock(skinType, skinData.skinName, skinData.skinRarity, unlockType);
    }

    private static void SkinUnlock(string skinType, string skinName, string skinRarity, string unlockType)
    {
        var map = new CustomEventMap()
            .Add("skin_type", skinType)
            .Add("skin_name", skinName)
            .Add("skin_rarity", skinRarity)
            .Add("unlock_type", unlockType);
        SendCustomEvent("skin_unlock", WithAbGroup(map));

        ServicesChecker.GetInstance().ReportEvent("skin_unlock",
        [
            new BackendParameter("skin_type", skinType),
            new BackendParameter("skin_name", skinName ?? string.Empty),
            new BackendParameter("skin_rarity", skinRarity ?? string.Empty),
            new BackendParameter("unlock_type", unlockType ?? string.Empty),
        ]);
    }

    public void RateUs(string rateResult, string levelName)
    {
        var map = new CustomEventMap().Add("rate_result", rateResult).Add("show_level", levelName);
        SendCustomEvent("rate_us", WithAbGroup(map));

        // The secondary service hears of every outcome, the backend only of an exact,
        // case-sensitive "rate".
        if (rateResult == "rate")
        {
            ServicesChecker.GetInstance().ReportEvent("rate_us", [new BackendParameter("show_level", levelName ?? string.Empty)]);
        }
    }
}
