/*
 * Installs the game from a deliberately broken copy of the shipped content, or from a folder that
 * does not exist, and checks that errors come back and the start scene is not registered. The
 * shipped files are only read; edits go to a temporary copy.
 */
using MatchStack.Content;
using MatchStack.Content.Loading;
using MatchStack.Engine.Hosting;

namespace MatchStack.Tests.Content;

/// <summary>Installing refuses content it cannot draw or load, with a message, and registers nothing then.</summary>
public sealed class InstallTests
{
    /// <summary>
    /// The first case adds a face name that has no picture; the second points the joker at a
    /// picture that does not exist. If the searched text ever vanished from the cards file, Replace
    /// would change nothing and the error assert would fail.
    /// </summary>
    [Theory]
    [InlineData("\"arrow\"", "\"arrow\", \"banana\"", "banana")]
    [InlineData("\"joker\": \"joker\"", "\"joker\": \"wildcard\"", "wildcard")]
    public void A_face_without_a_picture_is_an_error_naming_it_and_no_scene_is_registered(string find, string replace, string named)
    {
        var folder = CopyShipped();
        try
        {
            var cards = Path.Combine(folder, ContentLoader.CardsFile);
            File.WriteAllText(cards, File.ReadAllText(cards).Replace(find, replace, StringComparison.Ordinal));
            using var host = new HeadlessHost();

            var errors = GameContent.Install(host.Runtime, folder);

            Assert.Contains(errors, e => e.File == ContentLoader.CardsFile && e.Problem.Contains(named, StringComparison.Ordinal));
            Assert.False(host.Runtime.HasScene(GameContent.StartScene));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_missing_content_folder_is_reported_instead_of_crashing()
    {
        using var host = new HeadlessHost();

        var errors = GameContent.Install(host.Runtime, Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid().ToString("N")));

        Assert.NotEmpty(errors);
        Assert.False(host.Runtime.HasScene(GameContent.StartScene));
    }

    /// <summary>
    /// Keeps the relative subfolders, since the loader expects the same tree. The caller owns the
    /// returned folder and must delete it.
    /// </summary>
    private static string CopyShipped()
    {
        var target = Path.Combine(Path.GetTempPath(), "matchstack-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(ContentLoader.DefaultFolder, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(ContentLoader.DefaultFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return target;
    }
}
