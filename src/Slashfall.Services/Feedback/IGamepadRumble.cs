namespace Slashfall.Services.Feedback;

/// <summary>The motors of the player's gamepad, where the platform has one.</summary>
public interface IGamepadRumble
{
    /// <summary>True while a gamepad is connected.</summary>
    bool IsConnected { get; }

    /// <summary>Runs the low (heavy) and high (light) motors at 0..1 for <paramref name="seconds"/>.</summary>
    void Rumble(float lowMotor, float highMotor, float seconds);
}
