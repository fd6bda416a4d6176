namespace Slashfall.Engine.Audio;

/// <summary>The game's sounds, by what happens.</summary>
public enum SoundCue
{
    Cut,
    CutHeavy,
    BodyFall,
    Combo,
    Coin,
    UiClick,
    Laser,
    MissileLaunch,
    Explosion,
    LevelComplete,
    LevelFailed,
}
