using Slashfall.Engine;
using Slashfall.Engine.Hosting;

namespace Slashfall.Game.GameData;

/// <summary>Quits the application while the escape key is held (scenes without a pause menu on escape).</summary>
public sealed class Exit : Component
{
    protected override void Update()
    {
        if (Input.GetKey(Key.Escape))
        {
            QuitRequest.Of(Scene).Quit();
        }
    }
}
