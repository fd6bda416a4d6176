using Raylib_cs;
using Slashfall.Services.Feedback;

namespace Slashfall.Desktop.Input;

/// <summary>The first gamepad's motors through the window library. Only used with a window open.</summary>
internal sealed class RaylibGamepadRumble : IGamepadRumble
{
    private const int Gamepad = 0;

    public bool IsConnected => Raylib.IsGamepadAvailable(Gamepad);

    public void Rumble(float lowMotor, float highMotor, float seconds) =>
        Raylib.SetGamepadVibration(Gamepad, Math.Clamp(lowMotor, 0f, 1f), Math.Clamp(highMotor, 0f, 1f), seconds);
}
