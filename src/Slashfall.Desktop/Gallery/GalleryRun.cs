using System.Globalization;
using System.Net;
using System.Text;
using Slashfall.Desktop.Hosting;
using Slashfall.Desktop.Launch;
using Slashfall.Desktop.Scenes;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;

namespace Slashfall.Desktop.Gallery;

/// <summary>
/// The gallery command: one window, and in it one fresh run per picture (every level record, then
/// the title, settings, skins, pause, complete and fail screens), each from an empty data folder with the
/// tracking question already answered, saved as PNG files with an index.html of thumbnails. The
/// window is the portrait 540 x 960 unless <c>--size WIDTHxHEIGHT</c> asks for another.
/// </summary>
internal static class GalleryRun
{
    private const float FrameSeconds = 1f / 60f;

    private const string Usage = "slashfall: usage: gallery DIR [--size WIDTHxHEIGHT] (the folder the pictures and index.html go to; the window's size, 540x960 unless given)";

    public static int Run(string[] args, string contentDirectory, Func<string, string?> environment, TextWriter output, TextWriter error)
    {
        (int Width, int Height)? size = null;
        string? folderArgument;
        switch (args)
        {
            case [var only]:
                folderArgument = only;
                break;
            case [var first, "--size", var sizeText]:
                folderArgument = first;
                if (GallerySize.Parse(sizeText) is not { } parsed)
                {
                    error.WriteLine($"slashfall: gallery: --size '{sizeText}' is not WIDTHxHEIGHT with each side from {GallerySize.MinSide} to {GallerySize.MaxSide} pixels");
                    return ExitCodes.BadArguments;
                }

                size = parsed;
                break;
            default:
                folderArgument = null;
                break;
        }

        if (string.IsNullOrWhiteSpace(folderArgument))
        {
            error.WriteLine(Usage);
            return ExitCodes.BadArguments;
        }

        if (DisplayCheck.WhyNoDisplay(environment) is { } noDisplay)
        {
            error.WriteLine(noDisplay);
            return ExitCodes.NoDisplay;
        }

        var folder = Path.GetFullPath(folderArgument);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"slashfall: gallery: cannot use the folder '{folder}': {e.Message}");
            return ExitCodes.BadArguments;
        }

        var console = new ConsoleLogSink();
        Log.AddSink(console);
        try
        {
            var shots = Shots(contentDirectory);
            var saved = new List<GalleryShot>();
            using (var platform = new RaylibPlatform(contentDirectory))
            {
                foreach (var shot in shots)
                {
                    if (size is { } asked)
                    {
                        platform.ResizeScreen(asked.Width, asked.Height);
                    }

                    if (Take(shot, platform, contentDirectory, Path.Combine(folder, shot.File)))
                    {
                        saved.Add(shot);
                    }
                }
            }

            File.WriteAllText(Path.Combine(folder, "index.html"), Index(saved));
            output.WriteLine($"gallery: {saved.Count} of {shots.Count} pictures in {folder}");
            return saved.Count == shots.Count ? ExitCodes.Ok : ExitCodes.Failed;
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }

    /// <summary>Every level record in the order the game plays them, then the screens.</summary>
    private static List<GalleryShot> Shots(string contentDirectory)
    {
        var records = new ContentFolder(contentDirectory).LoadAll<LevelScriptable>(LevelScriptable.ResourceFolder).ToList();
        var shots = new List<GalleryShot>();
        for (var i = 0; i < records.Count; i++)
        {
            shots.Add(GalleryShot.OfLevel(i + 1, records[i].levelName));
        }

        shots.Add(GalleryShot.Title());
        shots.Add(GalleryShot.Settings());
        shots.Add(GalleryShot.Skins());
        shots.Add(GalleryShot.Pause());
        shots.Add(GalleryShot.Complete());
        shots.Add(GalleryShot.Fail());
        return shots;
    }

    private static bool Take(GalleryShot shot, RaylibPlatform platform, string contentDirectory, string path)
    {
        var data = Directory.CreateTempSubdirectory("slashfall-gallery-").FullName;
        ServiceWiring? services = null;
        try
        {
            void OpenServices(Scene empty)
            {
                services = ServiceWiring.Open(empty, data, contentDirectory, headless: false, keepFiles: false);

                // The tracking question belongs to a first start, not to every picture.
                GameServices.Current.Attribution?.ChangeTrackingAuthorization(false);
            }

            var launch = new SceneLaunch(contentDirectory, data, shot.Level, null);
            if (!new SceneCatalog(contentDirectory).TryBuild(SceneCatalog.DefaultScene, launch, OpenServices, out var scene, out var problem))
            {
                Log.Error($"gallery: {shot.Caption}: {problem}");
                return false;
            }

            var input = new InputSnapshot();
            var saved = true;
            for (var frame = 1; frame <= shot.Frames; frame++)
            {
                input.Clear();
                shot.Script?.Invoke(scene!, frame, input);
                scene!.Screen.Width = platform.ScreenWidth;
                scene.Screen.Height = platform.ScreenHeight;
                scene.Input.Apply(input);
                scene.Tick(FrameSeconds, frame * FrameSeconds);
                saved = platform.Present(scene, frame == shot.Frames ? path : null);
            }

            EndShot(scene!, shot.Frames + 1);
            return saved;
        }
        finally
        {
            services?.Dispose();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open; the temporary folder is left for the system to clear.
            }
        }
    }

    /// <summary>
    /// Destroys every object of a finished shot's scene and runs the frame that removes them, so no
    /// class-wide holder (the boss cut score's <c>SliceData</c>) still points into it when the next
    /// shot's scene makes its own: a live one left behind makes the new one stand down.
    /// </summary>
    private static void EndShot(Scene scene, int frame)
    {
        foreach (var root in scene.Roots.ToArray())
        {
            scene.Destroy(root);
        }

        scene.Tick(FrameSeconds, frame * FrameSeconds);
    }

    private static string Index(List<GalleryShot> shots)
    {
        var html = new StringBuilder();
        html.Append("""
            <!doctype html>
            <html><head><meta charset="utf-8"><title>Slashfall gallery</title>
            <style>
            body { background: #15171d; color: #e8e6e3; font-family: sans-serif; margin: 24px; }
            .grid { display: flex; flex-wrap: wrap; gap: 18px; }
            figure { margin: 0; width: 216px; }
            img { width: 216px; height: 384px; object-fit: cover; border-radius: 10px; display: block; }
            figcaption { margin-top: 6px; font-size: 14px; }
            </style></head><body><h1>Slashfall gallery</h1><div class="grid">

            """);
        foreach (var shot in shots)
        {
            var file = WebUtility.HtmlEncode(shot.File);
            html.Append(CultureInfo.InvariantCulture, $"<figure><a href=\"{file}\"><img src=\"{file}\" alt=\"{WebUtility.HtmlEncode(shot.Caption)}\"></a><figcaption>{WebUtility.HtmlEncode(shot.Caption)}</figcaption></figure>\n");
        }

        html.Append("</div></body></html>\n");
        return html.ToString();
    }
}
