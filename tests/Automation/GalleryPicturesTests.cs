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
        var host = new HeadlessHost(gallery!.Runtime) { BeforeFrame = () => { pictures.BeforeFrame(); gallery.BeforeFrame(); } };
        var asked = new List<string>();

        // The first picture is written, the second fails (a full disk, a folder gone since the start).
        host.StepUntil(() =>
        {
            if (pictures.Next() is { } path)
            {
                asked.Add(path);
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
        Assert.Null(pictures.Next());
    }
}
