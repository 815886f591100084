using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Game;

namespace MatchStack.Guidance;

/// <summary>
/// Creates, once per run, the tutorials the player still needs, judged by the stored progress counters. It lives
/// in the start-up scene; the tutorials it creates survive scene loads and wait for their levels.
/// </summary>
public sealed class TutorialInitializer : Component
{
    public ObjectTemplate? basicsTutorialPrefab;
    public ObjectTemplate? noDeckTutorialPrefab;
    public ObjectTemplate? bonusTutorialPrefab;

    // Coming back to the start-up scene must not stack a second set of tutorials.
    private static readonly EngineLocal<object> Ran = new("The tutorial initializer");

    protected override void Awake()
    {
        if (Ran[Engine] is true)
        {
            return;
        }

        Ran[Engine] = true;
        if (GameData.Of(Engine).LevelsFinished == 0)
        {
            Spawn(basicsTutorialPrefab, nameof(basicsTutorialPrefab));
        }

        if (GameData.Of(Engine).NoDeckLevelsPassed == 0)
        {
            Spawn(noDeckTutorialPrefab, nameof(noDeckTutorialPrefab));
        }

        if (GameData.Of(Engine).BonusLevelsFinished == 0)
        {
            Spawn(bonusTutorialPrefab, nameof(bonusTutorialPrefab));
        }
    }

    private void Spawn(ObjectTemplate? template, string field)
    {
        if (template is null)
        {
            Log.Error($"The tutorial initializer on '{Name}' has no {field}; that tutorial is skipped.");
            return;
        }

        DontDestroyOnLoad(Instantiate(template));
    }
}
