using Slashfall.Engine;
using Slashfall.Game.GameData;

namespace Slashfall.Game.Skins;

/// <summary>Puts a skin on the scene's heroes or blades now, as they would wear it at their next start.</summary>
public static class SkinDressing
{
    public static void Dress(Scene scene, SkinScriptable skin)
    {
        if (skin.skinType == SkinType.Hero)
        {
            foreach (var look in scene.FindComponents<HeroSkinLook>(includeInactive: true))
            {
                look.Show(skin.skinName);
            }
        }
        else
        {
            foreach (var look in scene.FindComponents<WeaponSkinLook>(includeInactive: true))
            {
                look.Show(skin.skinName);
            }
        }
    }
}
