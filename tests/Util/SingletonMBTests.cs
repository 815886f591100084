/*
 * Checks how the AudioManager of a running scene is looked up, remembered and replaced. Each test
 * builds a plain scene, places zero, one or two managers in it and compares the lookup's result
 * with the placed objects. Where warnings matter, a log capture is opened after the scene is
 * built, so it records only what happens from then on. The tests also cover destruction, a scene
 * change, a hidden holder and a second engine.
 */
using MatchStack.Game;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Objects;
using MatchStack.Presentation;
using MatchStack.Tests.Presentation;

namespace MatchStack.Tests.Util;

public sealed class SingletonMBTests
{
    /// <summary>
    /// Compared as a whole, so the text has to end in the concrete manager type.
    /// </summary>
    private const string Warning = "There is more than one manager of this type in this scene : AudioManager";

    private static AudioManager NewManager(string name) => new GameObject(name).AddComponent<AudioManager>();

    [Fact]
    public void One_instance_is_found_and_remembered_without_a_warning()
    {
        AudioManager? placed = null;
        using var scene = new PlainScene(() => placed = NewManager("Audio"));
        using var log = Log.Capture();
        Assert.Same(placed, AudioManager.Of(scene.Host.Runtime));
        Assert.Same(placed, AudioManager.Of(scene.Host.Runtime));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void After_the_remembered_instance_is_destroyed_a_fresh_search_finds_the_next()
    {
        AudioManager? first = null;
        using var scene = new PlainScene(() => first = NewManager("First"));
        Assert.Same(first, AudioManager.Of(scene.Host.Runtime));

        EngineObject.Destroy(first!.GameObject);
        // Created while the scene is already running, not by its builder, so the search has to
        // find late arrivals too.
        var second = NewManager("Second");
        scene.Host.Step();
        Assert.Same(second, AudioManager.Of(scene.Host.Runtime));

        // A new scene brings its own.
        AudioManager? third = null;
        // Second is never destroyed by the test itself; loading the next scene alone must be
        // enough for Third to be returned.
        scene.Load("Next", () => third = NewManager("Third"));
        Assert.Same(third, AudioManager.Of(scene.Host.Runtime));
    }

    [Fact]
    public void Two_instances_warn_once_with_the_type_name_and_one_of_them_is_kept()
    {
        var placed = new List<AudioManager>();
        using var scene = new PlainScene(() =>
        {
            placed.Add(NewManager("A"));
            placed.Add(NewManager("B"));
        });
        using var log = Log.Capture();

        var found = AudioManager.Of(scene.Host.Runtime);
        // Either manager is accepted, since the test does not fix which one is found. Repeating
        // the lookup must return that same one without a second warning.
        Assert.Contains(found!, placed);
        Assert.Equal(new[] { Warning }, log.Warnings);
        Assert.Same(found, AudioManager.Of(scene.Host.Runtime));
        Assert.Single(log.Warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_an_instance_none_is_returned_and_nothing_is_created(bool quitting)
    {
        using var scene = new PlainScene(() => new GameObject("Empty"));
        using var log = Log.Capture();
        if (quitting)
        {
            scene.Runtime.Quit();
        }

        Assert.Null(AudioManager.Of(scene.Host.Runtime));
        // Entries is checked rather than only the warnings, so the lookup has to stay entirely
        // silent, also after Quit. The single root object below is the "Empty" one, which proves
        // that no holder was created.
        Assert.Empty(log.Entries);
        Assert.Empty(scene.Runtime.FindAll<AudioManager>());
        Assert.Single(scene.Runtime.ActiveScene.RootObjects);
    }

    [Fact]
    public void SetActive_hides_the_holder_and_the_instance_stays_remembered()
    {
        AudioManager? placed = null;
        using var scene = new PlainScene(() => placed = NewManager("Audio"));
        Assert.Same(placed, AudioManager.Of(scene.Host.Runtime));

        AudioManager.SetActive(scene.Host.Runtime, false);
        Assert.False(placed!.GameObject.ActiveSelf);
        Assert.Same(placed, AudioManager.Of(scene.Host.Runtime));

        // Only the runtime is passed in, so showing the holder again depends on the manager still
        // being reachable while it is hidden.
        AudioManager.SetActive(scene.Host.Runtime, true);
        Assert.True(placed.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_instance_left_over_from_an_engine_that_is_gone_counts_as_none()
    {
        // The first scene is disposed before the second is built, and the lookup there makes sure
        // an instance was found that could wrongly carry over.
        using (var old = new PlainScene(() => NewManager("Old")))
        {
            Assert.NotNull(AudioManager.Of(old.Host.Runtime));
        }

        using var scene = new PlainScene(() => new GameObject("Empty"));
        Assert.Null(AudioManager.Of(scene.Host.Runtime));
    }
}
