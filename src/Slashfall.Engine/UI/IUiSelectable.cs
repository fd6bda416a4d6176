namespace Slashfall.Engine.UI;

/// <summary>A HUD element the player can click, and reach with the keyboard or a gamepad.</summary>
public interface IUiSelectable
{
    /// <summary>Whether it can be clicked or selected now.</summary>
    bool IsInteractable { get; }

    /// <summary>Does what a click does.</summary>
    void Submit();

    /// <summary>Left (-1) or right (+1) while selected: a slider moves, others ignore it. True when it used the step.</summary>
    bool Adjust(int direction);
}
