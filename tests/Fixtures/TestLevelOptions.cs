using MatchStack.Content.Templates;
using MatchStack.Engine.Objects;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Tests.Fixtures;

/// <summary>
/// What a <see cref="TestLevel"/> is made of. The defaults make level 2, normal, of one phase with 3 slots and 10
/// deck cards dealt from 2 of 4 faces, no joker dealt, every sound slot silent but set, and the stand-in screens.
/// </summary>
public sealed partial class TestLevelOptions
{
    /// <summary>Every slot of the sound player.</summary>
    public static readonly string[] AllSoundSlots =
    [
        nameof(AudioManager.phaseStart), nameof(AudioManager.deckPress), nameof(AudioManager.cardPress), nameof(AudioManager.wrongCard),
        nameof(AudioManager.combo), nameof(AudioManager.comboBombFuse), nameof(AudioManager.comboBomb), nameof(AudioManager.buttonPress),
        nameof(AudioManager.win), nameof(AudioManager.lose), nameof(AudioManager.bonusChestAppear), nameof(AudioManager.bonusChestOpen),
    ];

    public int Seed { get; set; } = 1;

    public int ScreenWidth { get; set; } = 1080;

    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Length of one frame; a round value keeps game times exact.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>False builds the stage alone (camera, game canvas, phase anchor) for boards and cards made by hand.</summary>
    public bool Controller { get; set; } = true;

    /// <summary>False leaves the level controller disabled: it publishes the level but starts no board or deck.</summary>
    public bool RunLevel { get; set; } = true;

    public int FaceCount { get; set; } = 4;

    /// <summary>How many of the faces (the first ones) the catalogue deals; none means all.</summary>
    public int? DealFaces { get; set; }

    public List<TestPhase> Phases { get; } = new();

    /// <summary>The first phase, made when asked for.</summary>
    public TestPhase Phase
    {
        get
        {
            if (Phases.Count == 0)
            {
                Phases.Add(new TestPhase());
            }

            return Phases[0];
        }
    }

    public LevelInfo.LevelType Type { get; set; } = LevelInfo.LevelType.Normal;

    /// <summary>The level number when <see cref="Counters"/> is not set: that many levels won minus one, all normal.</summary>
    public int LevelNumber { get; set; } = 2;

    /// <summary>Stored counters (normal, bonus, no-deck won); when set they decide the level number instead.</summary>
    public (int F, int B, int N)? Counters { get; set; }

    /// <summary>None picks the period that makes a bonus level of this number, and 0 for other types.</summary>
    public ushort? BonusLevelEvery { get; set; }

    /// <summary>None picks the period that makes a no-deck level of this number, and 0 for other types.</summary>
    public ushort? NoDeckLevelEvery { get; set; }

    /// <summary>Leaves the level out of the catalogue, so none can be chosen.</summary>
    public bool NoLevel { get; set; }

    public float JokerChance { get; set; }

    public float GoodCardChance { get; set; }

    public int Coins { get; set; }

    public Action<GameConfigData>? Configure { get; set; }

    /// <summary>Replaces the deck's [0, 1] draws (for the exact ends of the range).</summary>
    public Func<float>? UnitDraw { get; set; }

    /// <summary>Sound slots given a silent clip; none leaves the sound player out of the scene.</summary>
    public IReadOnlyList<string>? SoundSlots { get; set; } = AllSoundSlots;

    /// <summary>
    /// Cards on a state machine whose clips play nothing and call nothing, so collected and spent cards stay where
    /// the game leaves them; false gives short clips with their effects, and cards that remove themselves.
    /// </summary>
    public bool StillCards { get; set; } = true;

    /// <summary>Where the hand lies in the deck, from the deck's centre: 0 puts a single slot at canvas (0, −700).</summary>
    public float HandX { get; set; }

    /// <summary>When set, the level is made of the game's own templates instead of the stand-ins.</summary>
    public GameTemplates? ShippedTemplates { get; set; }

    /// <summary>False leaves the fade, end, fail and offer screens out of the templates.</summary>
    public bool Screens { get; set; } = true;

    public bool WithHint { get; set; }

    /// <summary>Frames <see cref="TestLevel.Start"/> runs after the load.</summary>
    public int StartFrames { get; set; } = 3;

    /// <summary>When set, a start-up scene built by this runs one frame before the level scene loads.</summary>
    public Action<TestLevel>? Startup { get; set; }

    /// <summary>More objects for the level scene, built with the game canvas at hand.</summary>
    public Action<TestLevel, Transform>? Extra { get; set; }
}
