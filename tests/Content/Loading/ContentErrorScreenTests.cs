using MatchStack.Content.Loading;
using MatchStack.Engine;

namespace MatchStack.Tests.Content.Loading;

public sealed class ContentErrorScreenTests
{
    [Fact]
    public void Bad_content_shows_every_error_in_the_window_and_in_the_log()
    {
        using var fixture = new ContentFixture();
        fixture.EditLevels("\"tutorialLevel\": \"tutorial\",", string.Empty);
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
        Assert.Equal(errors.Select(e => e.ToString()), texts.Skip(1));
        Assert.Equal(errors.Select(e => e.ToString()), log.Errors);
    }

    [Fact]
    public void A_long_list_is_cut_to_the_screen_with_a_count_of_the_rest()
    {
        var errors = Enumerable.Range(1, ContentErrorScreen.MaxLines + 5).Select(i => new ContentError("levels.json", "entry " + i, "wrong")).ToList();

        var lines = ContentErrorScreen.Lines(errors);

        Assert.Equal(ContentErrorScreen.MaxLines + 1, lines.Count);
        Assert.Equal("... and 5 more (see the log)", lines[^1]);
    }
}
