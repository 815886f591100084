using MatchStack.Board;
using MatchStack.Content.Loading;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;

namespace MatchStack.Tests.Content.Loading;

/// <summary>Checking a board at load builds a copy of its own: the template keeps nothing from it all run.</summary>
public sealed class BoardInspectionTests
{
    [Fact]
    public void The_check_drops_its_copy_and_the_template_builds_its_own_when_asked()
    {
        var builds = 0;
        var template = new ObjectTemplate("empty", () =>
        {
            builds++;
            var root = new GameObject("empty");
            root.AddComponent<LevelPhase>();
            return root;
        });

        Assert.True(BoardInspection.Check(new BoardLayout("empty", "boards/empty.json"), template, new ContentProblems()));
        Assert.Equal(1, builds);

        var kept = template.Inspect();
        Assert.Equal(2, builds);
        Assert.Same(kept, template.Inspect());
    }
}
