using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Rendering;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Level;
using MatchStack.Util;

namespace MatchStack.Presentation;

/// <summary>Places the level's background: the picture changes every few levels and cycles through the list.</summary>
public sealed class BackgroundSpawner : Component
{
    public List<ObjectTemplate> backgroundPrefabs = new();

    // The background of each table theme bought in the shop, by its code; a chosen theme replaces the cycle.
    public Dictionary<int, ObjectTemplate> themePrefabs = new();

    /// <summary>The background for a level number (from 1): levels 1..n share the first, n+1..2n the next, and so on.</summary>
    public static int BackgroundIndex(int level, int changeEvery, int count)
    {
        var k = (level / changeEvery) - (level % changeEvery == 0 ? 1 : 0);
        return ((k % count) + count) % count;
    }

    protected override void Start()
    {
        if (SceneObjects.Live(GameManager.Of(Engine)) is { } gm)
        {
            // The message that there is no level to play still stands on the first level's picture.
            SetBackground(gm.HasLevel ? gm.Level.LevelAsInt : 1);
        }
    }

    private void SetBackground(int level)
    {
        var every = GameManager.Of(Engine)!.Config.ChangeBackgroundEvery;
        if (backgroundPrefabs.Count == 0 || every < 1)
        {
            Log.Error($"The background list on '{Name}' is empty or changeBackgroundEvery is below 1; no background is shown.");
            return;
        }

        var theme = GameData.TableTheme;
        var template = theme != 0 && CosmeticsShop.IsOwnedCode(theme) && themePrefabs.TryGetValue(theme, out var themed)
            ? themed
            : backgroundPrefabs[BackgroundIndex(level, every, backgroundPrefabs.Count)];
        var background = Instantiate(template, Transform);
        if (background.GetComponentInChildren<Canvas>() is { } canvas)
        {
            canvas.RenderCamera = MainCamera;
        }
    }
}
