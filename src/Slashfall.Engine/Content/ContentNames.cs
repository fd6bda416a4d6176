namespace Slashfall.Engine.Content;

/// <summary>
/// Names of scenes, templates and resource folders become paths under the content folder, so a
/// name may only go down into it: segments separated by '/', none empty, "." or "..", no drive or
/// backslash, nothing a file name cannot hold.
/// </summary>
internal static class ContentNames
{
    private static readonly char[] Invalid = [.. Path.GetInvalidFileNameChars(), '\\', ':'];

    public static bool IsValid(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name))
        {
            return false;
        }

        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment is "." or ".." || segment.IndexOfAny(Invalid) >= 0 || segment.Trim().Length != segment.Length)
            {
                return false;
            }
        }

        return true;
    }

    public static string Problem(string? name, string what) =>
        $"\"{name}\" is not a valid {what} name (use names such as \"level1\" or \"enemies/grunt\", inside the content folder)";
}
