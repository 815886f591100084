/*
 * Checks how combo labels under one parent give way to each other: a newer label makes the older
 * one fade, rise and switch off, while the newest stays whole.
 */
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;
using MatchStack.Presentation;

namespace MatchStack.Tests.Presentation;

public sealed class ComboLabelTests
{
    private static ComboLabel Spawn(Transform parent, string name)
    {
        var go = new GameObject(name, rect: true);
        go.Transform.SetParent(parent, false);
        var label = go.AddComponent<ComboLabel>();
        label.group = go.AddComponent<CanvasGroup>();
        return label;
    }

    [Fact]
    public void Each_new_label_makes_the_older_ones_fade_and_drift_up_out_of_its_way()
    {
        Transform parent = null!;
        using var scene = new PlainScene(() => parent = new GameObject("Canvas", rect: true).Transform);
        var first = Spawn(parent, "X1");
        // Ten frames alone show that a label does not fade by age, only when another arrives.
        scene.Host.Step(10);
        Assert.Equal(1f, first.group.Alpha);

        var second = Spawn(parent, "X2");
        // Read before the next step, since the drift starts there and the rise is measured from
        // this height.
        var startY = first.Transform.LocalPosition.Y;
        scene.Host.Step();
        Assert.True(first.IsGivingWay);
        Assert.False(second.IsGivingWay);
        Assert.InRange(first.group.Alpha, 0.01f, 0.99f);

        // With the step above, this covers slightly more than the full fade.
        scene.Host.Advance(ComboLabel.GiveWaySeconds);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(startY + ComboLabel.GiveWayRise, first.Transform.LocalPosition.Y, 0.5f);

        // The newest stays whole until a third comes.
        Assert.Equal(1f, second.group.Alpha);
        Assert.True(second.GameObject.ActiveSelf);
        Spawn(parent, "X3");
        scene.Host.Step(2);
        Assert.True(second.IsGivingWay);
    }
}
