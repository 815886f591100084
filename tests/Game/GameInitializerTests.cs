/*
 * Loads a start scene holding a GameInitializer and checks what it sets up and which scene
 * follows. Stored settings, the platform and the choice of home must be in place before the start
 * scene loads, because the component acts on them during start-up. The next scene becomes active
 * only after a further step of the host.
 */
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Storage;
using MatchStack.Engine.Timing;
using MatchStack.Game;
using MatchStack.Level;

namespace MatchStack.Tests.Game;

public sealed class GameInitializerTests
{
    [Theory]
    [InlineData(false, null, true)] // desktop default: haptics on
    [InlineData(true, null, false)] // Android default: haptics off
    [InlineData(false, 0, false)]
    [InlineData(true, 1, true)]
    public void Start_up_sets_the_frame_rate_applies_haptics_and_hands_over_to_the_level(bool android, int? stored, bool haptics)
    {
        var store = new MemoryKeyValueStore();
        // With null the key is never written, so the platform's default decides; a stored 0 or 1
        // overrides it.
        if (stored is { } value)
        {
            store.SetInt(GameData.HapticsSettingKey, value);
        }

        using var host = new HeadlessHost(store);
        host.Runtime.Platform.IsAndroid = android;
        // Starting from the opposite value means the check below passes only if start-up really
        // applies the setting.
        host.Runtime.Haptics.Enabled = !haptics;
        host.Runtime.RegisterScene("Start", () => new GameObject("Init").AddComponent<GameInitializer>());
        host.Runtime.RegisterScene("Level", () => new GameObject("Level"));

        host.Runtime.LoadSceneNow("Start");

        // Frame rate and haptics are checked before any step, so they must be set while the start
        // scene loads.
        Assert.Equal(60, host.Runtime.ApplicationView.TargetFrameRate);
        Assert.Equal(haptics, host.Runtime.Haptics.Enabled);
        host.Step();
        Assert.Equal("Level", host.Runtime.ActiveScene.Name);
    }

    // A person at the window starts at home; a run that plays by itself goes straight to the level.
    [Theory]
    [InlineData(null, "Level")]
    [InlineData(false, "Level")]
    [InlineData(true, GameInitializer.HomeScene)]
    public void Start_up_hands_over_to_home_only_when_asked(bool? home, string scene)
    {
        using var host = new HeadlessHost(new MemoryKeyValueStore());
        // With null, StartAtHome is not called at all, which shows that the level is the default
        // and not only the result of passing false.
        if (home is { } atHome)
        {
            GameInitializer.StartAtHome(host.Runtime, atHome);
        }

        host.Runtime.RegisterScene("Start", () => new GameObject("Init").AddComponent<GameInitializer>());
        host.Runtime.RegisterScene("Level", () => new GameObject("Level"));
        // Both possible targets are registered in each case, so the choice alone decides which one
        // becomes active.
        host.Runtime.RegisterScene(GameInitializer.HomeScene, () => new GameObject("Home"));

        host.Runtime.LoadSceneNow("Start");
        host.Step();

        Assert.Equal(scene, host.Runtime.ActiveScene.Name);
    }
}
