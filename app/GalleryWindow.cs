using MatchStack.Automation;
using MatchStack.Desktop;
using MatchStack.Engine.Diagnostics;

namespace MatchStack.App;

/// <summary>
/// Runs the screen gallery in the desktop window. With a screenshot folder it pictures each page once it has
/// settled, as NN-name.png, and closes after the last.
/// </summary>
public static class GalleryWindow
{
    /// <summary>Exit code when the gallery was asked for without a window.</summary>
    public const int NeedsWindow = 2;

    public static int Run(SessionOptions options)
    {
        if (options.Headless)
        {
            Console.Error.WriteLine("MatchStack: the gallery needs a window; leave out --headless");
            return NeedsWindow;
        }

        using var gallery = ScreenGallery.Start(options.Seed, out var errors);
        if (gallery is null)
        {
            foreach (var error in errors)
            {
                Console.Error.WriteLine("MatchStack: " + error);
            }

            return 3;
        }

        var pictures = options.ScreenshotPath is { } folder ? new GalleryPictures(gallery, folder, Console.Out, Console.Error) : null;

        // Why a picture failed is logged; a run from a shell shows it.
        using var errorsShown = Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                Console.Error.WriteLine($"MatchStack: {e.Message}");
            }
        });

        var announced = -1;
        void BeforeFrame()
        {
            pictures?.BeforeFrame();
            gallery.BeforeFrame();
            if (pictures is null && gallery.Index != announced)
            {
                announced = gallery.Index;
                Console.WriteLine($"gallery: {gallery.Index + 1:00} {gallery.Current.Name} (the arrow keys change the screen)");
            }
        }

        var hostOptions = new DesktopHostOptions
        {
            Frames = options.Frames,
            ScreenshotAfterFrame = pictures is null ? null : pictures.Next,
            ScreenshotSaved = pictures is null ? null : pictures.Saved,
        };
        foreach (var page in gallery.Screens.Where(p => p.Show is null))
        {
            Console.WriteLine("gallery: " + page.Name + " is not in this build");
        }

        return DesktopHost.Run(gallery.Runtime, hostOptions, BeforeFrame, () => { }, () => pictures?.Finished == true);
    }
}
