/*
 * Checks that a task row on the end screen shows its text at once and its check or cross only
 * after a delay. The row is built by hand in a small scene, initialized with its result, and then
 * watched as the host's clock advances.
 */
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Timing;
using MatchStack.Engine.UI;
using MatchStack.Screens;

namespace MatchStack.Tests.Screens;

public sealed class EndCanvasTaskTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mark_shows_half_a_second_of_real_time_after_the_row_appears(bool completed)
    {
        using var host = new HeadlessHost();
        EndCanvasTask? task = null;
        host.Runtime.RegisterScene("Row", () =>
        {
            var row = new GameObject("Task", rect: true);
            task = row.AddComponent<EndCanvasTask>();
            task.taskTextMesh = Child(row, "Text").AddComponent<TextLabel>();
            task.checkImage = Child(row, "Check").AddComponent<Image>();
            task.crossImage = Child(row, "Cross").AddComponent<Image>();
        });
        host.Runtime.LoadSceneNow("Row");
        task!.Initialize("Clear the board", completed);
        // With game time stopped, the mark can only appear if the delay runs on real time.
        host.Runtime.TimeView.TimeScale = 0f;

        host.Step();
        Assert.Equal("Clear the board", task.taskTextMesh.Text);
        Assert.False(task.checkImage.GameObject.ActiveSelf);
        Assert.False(task.crossImage.GameObject.ActiveSelf);

        // One step plus 0.45 seconds stays short of half a second; the further 0.1 passes it, and
        // exactly one mark matches the result.
        host.Advance(0.45);
        Assert.False(task.checkImage.GameObject.ActiveSelf || task.crossImage.GameObject.ActiveSelf);

        host.Advance(0.1);
        Assert.Equal(completed, task.checkImage.GameObject.ActiveSelf);
        Assert.Equal(!completed, task.crossImage.GameObject.ActiveSelf);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name, rect: true);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
