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

    /// <summary>The hero taking a hit (a laser, a ball, a missile, the boss).</summary>
    HeroHit,

    /// <summary>A laser switched off for good: its hum winding down.</summary>
    LaserOff,
}
