namespace Slashfall.Desktop.Input;

/// <summary>
/// One line of an input recording: the frame number, the frame's length and screen size as they
/// were when recorded, and the raw input. Lines are JSON objects, one per frame:
/// <c>{"frame":1,"dt":0.016667,"width":540,"height":960,"x":270,"y":480,"buttons":1,"focused":false,"keys":["Space"],"touches":[{"id":0,"x":270,"y":480}]}</c>.
/// Optional: <c>"pressed"</c> and <c>"released"</c> (button bits that went down / came up since the
/// last frame, for taps shorter than a frame: <c>"buttons":0,"pressed":1,"released":1</c> is a click)
/// <c>"keysPressed"</c> (keys that went down since the last frame) and <c>"focused":false</c> (the window had lost the focus).
/// </summary>
internal sealed class RecordedFrame
{
    public int Frame { get; init; }

    public float DeltaTime { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    public RawInput Input { get; } = new();
}
