using MatchStack.Automation;
using MatchStack.Desktop;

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

        var folder = options.ScreenshotPath;
        var remaining = gallery.Available().ToList();
        var finished = false;
        string? NextPicture()
        {
            if (folder is null || finished || !gallery.IsSettled)
            {
                return null;
            }

            var path = Path.Combine(folder, $"{gallery.Index + 1:00}-{gallery.Current.Name}.png");
            remaining.Remove(gallery.Index);
            Console.WriteLine("gallery: " + path);
            if (remaining.Count == 0)
            {
                finished = true;
            }

            return path;
        }

        // The page changes before the next frame, never between a frame and its picture.
        var announced = -1;
        void BeforeFrame()
        {
            if (folder is not null && !finished && !remaining.Contains(gallery.Index))
            {
                gallery.Open(remaining[0]);
            }

            gallery.BeforeFrame();
            if (folder is null && gallery.Index != announced)
            {
                announced = gallery.Index;
                Console.WriteLine($"gallery: {gallery.Index + 1:00} {gallery.Current.Name} (the arrow keys change the screen)");
            }
        }

        var hostOptions = new DesktopHostOptions
        {
            Frames = options.Frames,
            ScreenshotAfterFrame = NextPicture,
        };
        foreach (var page in gallery.Screens.Where(p => p.Show is null))
        {
            Console.WriteLine("gallery: " + page.Name + " is not in this build");
        }

        return DesktopHost.Run(gallery.Runtime, hostOptions, BeforeFrame, () => { }, () => finished);
    }
}
