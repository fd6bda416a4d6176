/*
 * Loads, checks and saves the window's size and fullscreen flag as a small JSON object.
 * RaylibPlatform loads it before opening the window, updates the properties as the mode changes
 * and at shutdown, and saves after each update. With a null data directory nothing is read or
 * written.
 */
using System.Text.Json;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Desktop.Hosting;

/// <summary>
/// The window's size and mode as the player left them, kept in "window.json" in the data folder so
/// the next start opens the same way. A missing or unreadable file gives the defaults (logged).
/// </summary>
internal sealed class WindowPlacement
{
    public const string FileName = "window.json";

    private const int MinimumSide = 200;
    private const int MaximumSide = 16384;

    public int Width { get; set; } = WindowDefaults.Width;

    public int Height { get; set; } = WindowDefaults.Height;

    public bool Fullscreen { get; set; }

    public static WindowPlacement Load(string? dataDirectory)
    {
        var placement = new WindowPlacement();
        if (dataDirectory is null)
        {
            return placement;
        }

        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
        {
            return placement;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            placement.Width = Side(root, "width", WindowDefaults.Width);
            placement.Height = Side(root, "height", WindowDefaults.Height);
            placement.Fullscreen = root.TryGetProperty("fullscreen", out var full) && full.ValueKind == JsonValueKind.True;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Warning($"window: {path} is not readable ({e.Message}); opening at the default size");
            // A fresh object, because the width may already have been taken from the file when a
            // later value threw.
            return new WindowPlacement();
        }

        return placement;
    }

    public void Save(string? dataDirectory)
    {
        if (dataDirectory is null)
        {
            return;
        }

        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            // Written beside the target and then moved over it, so a failed write leaves the
            // previous file whole.
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(new { width = Width, height = Height, fullscreen = Fullscreen }));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"window: could not keep the window's size in {path}: {e.Message}");
        }
    }

    /// <summary>
    /// A missing, fractional or out-of-range side falls back alone: width 100 with height 800 opens
    /// at 540 × 800. A value that is not a number makes TryGetInt32 throw
    /// InvalidOperationException, and Load then drops the whole file.
    /// </summary>
    private static int Side(JsonElement root, string name, int fallback) =>
        root.TryGetProperty(name, out var value) && value.TryGetInt32(out var side) && side is >= MinimumSide and <= MaximumSide ? side : fallback;
}
