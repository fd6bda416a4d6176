namespace Slashfall.Engine;

/// <summary>Tag names the engine itself knows. Any other text is a valid tag too.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
}
