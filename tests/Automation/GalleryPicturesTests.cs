/*
 * Drives the gallery without a window, with the StepUntil condition playing the window's part: it
 * takes a path from Next, reports through Saved whether the picture was written, and stops once
 * Finished is true. One test makes the second picture fail, the other writes them all and turns
 * the screen when asked.
 */
using MatchStack.Automation;
using MatchStack.Engine.Hosting;

namespace MatchStack.Tests.Automation;

/// <summary>The gallery lists a picture as written only once it was, and stops at the first that could not be.</summary>
public sealed class GalleryPicturesTests
{
    [Fact]
    public void Only_written_pictures_are_listed_and_a_failed_one_ends_the_run_with_one_line()
    {
        using var gallery = ScreenGallery.Start(seed: 3, out var errors);
        Assert.Empty(errors);
        var output = new StringWriter();
        var problems = new StringWriter();
        var pictures = new GalleryPictures(gallery!, "/pictures", output, problems);
        // The host has a single BeforeFrame hook, so both handlers are chained in it, the
        // pictures' first.
        var host = new HeadlessHost(gallery!.Runtime) { BeforeFrame = () => { pictures.BeforeFrame(); gallery.BeforeFrame(); } };
        var asked = new List<string>();

        // The first picture is written, the second fails (a full disk, a folder gone since the start).
        host.StepUntil(() =>
        {
            if (pictures.Next() is { } path)
            {
                asked.Add(path);
                // True only for the first path, so the second is reported as failed.
                pictures.Saved(path, written: asked.Count == 1);
            }

            return pictures.Finished;
        }, 60 * 240);

        Assert.Equal(2, asked.Count);
        Assert.NotEqual(asked[0], asked[1]);
        Assert.Equal(["gallery: " + asked[0]], output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var line = Assert.Single(problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(asked[1], line);
        Assert.True(pictures.Failed);
        // After a failure no further path is handed out, although pages remain.
        Assert.Null(pictures.Next());
    }

    [Fact]
    public void After_the_portrait_pages_the_window_is_asked_to_turn_and_every_page_is_pictured_again_in_landscape()
    {
        using var gallery = ScreenGallery.Start(seed: 3, out var errors);
        Assert.Empty(errors);
        var pictures = new GalleryPictures(gallery!, "/pictures", TextWriter.Null, TextWriter.Null);
        var host = new HeadlessHost(gallery!.Runtime) { BeforeFrame = () => { pictures.BeforeFrame(); gallery.BeforeFrame(); } };
        var screen = gallery.Runtime.Screen;
        var written = new List<(string Path, bool Landscape)>();
        host.StepUntil(() =>
        {
            // The window takes the asked shape a few frames later, as a real one does.
            if (screen.WindowSizeRequested is { } size)
            {
                // Clearing the request marks it as taken; left set, it would be applied again at
                // every check.
                screen.WindowSizeRequested = null;
                (screen.Width, screen.Height) = size;
            }

            if (pictures.Next() is { } path)
            {
                // The shape is noted when the path is handed out, so a landscape name given before
                // the window has turned would show up below.
                written.Add((Path.GetFileName(path), screen.Width > screen.Height));
                pictures.Saved(path, written: true);
            }

            return pictures.Finished;
        }, 60 * 60 * 12);

        // The expected number is taken from the gallery itself, so added pages need no change
        // here.
        var pages = gallery.Available().Count();
        Assert.True(pictures.Finished);
        Assert.Equal(2 * pages, written.Count);
        Assert.All(written.Take(pages), w => Assert.False(w.Landscape || w.Path.Contains(GalleryPictures.LandscapeSuffix), w.Path));
        Assert.All(written.Skip(pages), w => Assert.True(w.Landscape && w.Path.EndsWith(GalleryPictures.LandscapeSuffix + ".png"), w.Path));
        // Cutting the four characters of ".png" and adding the suffix turns each portrait name
        // into its landscape one, which also proves both rounds visit the pages in the same order.
        Assert.Equal(written.Take(pages).Select(w => w.Path[..^4] + GalleryPictures.LandscapeSuffix + ".png"), written.Skip(pages).Select(w => w.Path));
    }
}
