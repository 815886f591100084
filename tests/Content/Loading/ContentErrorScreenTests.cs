/*
 * Checks the screen shown in place of the game when content fails to load. One test runs it in a
 * headless host and compares its labels and the log with the errors of a broken fixture. The other
 * calls Layout alone, to check how many lines fit and that none overlap.
 */
using MatchStack.Content.Loading;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.UI;

namespace MatchStack.Tests.Content.Loading;

public sealed class ContentErrorScreenTests
{
    [Fact]
    public void Bad_content_shows_every_error_in_the_window_and_in_the_log()
    {
        using var fixture = new ContentFixture();
        fixture.EditLevels("\"tutorialLevel\": \"tutorial\",", string.Empty);
        // A second broken file, so that the screen has more than one error to list.
        fixture.Write("config.json", "{ \"collectSpeed\": -1 }");
        var errors = fixture.Load().Errors;
        using var host = new HeadlessHost();
        using var log = Log.Capture();

        ContentErrorScreen.Show(host.Runtime, errors);
        host.Step(3);

        Assert.Equal(ContentErrorScreen.SceneName, host.Runtime.ActiveScene.Name);
        Assert.Single(host.Runtime.FindAll<Camera>());
        Assert.Single(host.Runtime.FindAll<Canvas>());
        var texts = host.Runtime.FindAll<TextLabel>().Select(t => t.Text).ToList();
        Assert.Equal(ContentErrorScreen.Title, texts[0]);
        // The title is the first label, and after it the errors follow in load order.
        Assert.Equal(errors.Select(e => e.ToString()), texts.Skip(1));
        Assert.Equal(errors.Select(e => e.ToString()), log.Errors);
    }

    [Theory]
    [InlineData(3, 20, 3)]
    [InlineData(40, 20, 30)] // at most the line limit
    [InlineData(25, 200, 11)] // long errors wrap, so fewer fit on the screen
    public void The_lines_fit_the_screen_without_overlapping_and_count_the_rest(int count, int length, int shown)
    {
        var errors = Enumerable.Range(1, count).Select(i => new ContentError("levels.json", "entry " + i, new string('x', length))).ToList();

        var lines = ContentErrorScreen.Layout(errors);

        // When errors are left over, one extra line counts them: 40 errors with 30 shown give 31
        // lines, the last saying 10 more.
        var expectedLines = shown < count ? shown + 1 : shown;
        Assert.Equal(expectedLines, lines.Count);
        if (shown < count)
        {
            Assert.Equal("... and " + (count - shown) + " more (see the log)", lines[^1].Text);
        }

        for (var i = 1; i < lines.Count; i++)
        {
            Assert.True(lines[i].FromTop >= lines[i - 1].FromTop + lines[i - 1].Height);
        }

        // The last line must end within a height of 1920.
        Assert.True(lines[^1].FromTop + lines[^1].Height <= 1920f);
    }
}
