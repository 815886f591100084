using MatchStack.Engine.Audio;
using MatchStack.Engine.Effects;
using MatchStack.Engine.Objects;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Leagues;

/// <summary>
/// The league's list of players, in slots with rank, name, score, medal and colour. After a verified win that
/// raised the player's rank, the player's own slot climbs from the old rank to the new one while the roll sound
/// plays; the end sound plays as it lands, and the pad rumbles when the new rank is at or above
/// <see cref="hapticRankThreshold"/>. The skip button (and Esc, Enter, the pad's B) jumps to the landing. The
/// screen pauses play while it is up and runs on real time.
/// </summary>
public sealed class Leaderboard : PausingPanel
{
    public const string RollSlot = "leaderboardRoll";
    public const string EndSlot = "leaderboardEnd";

    public List<LeaderboardSlot> slots = new();
    public LeaderboardSlot mySlot = null!;
    public TextLabel weekTextMesh = null!;
    public TextLabel messageTextMesh = null!;
    public GameObject skipButton = null!;
    public GameObject okayButton = null!;
    public AudioSource rollSource = null!;
    public AudioData rollSound = new();
    public AudioData endSound = new();

    /// <summary>The pad rumbles when the new rank is this or better (authored; 0 never rumbles).</summary>
    public int hapticRankThreshold = 3;

    public float rowHeight = 128f;
    public float listTop = 420f;
    public int visibleRows = 7;

    private LeagueStanding? _standing;
    private string? _myName;
    private LeaderboardTimeline _timeline = new(0, 0);
    private int _fromRank;
    private int _toRank;
    private int _myIndex = -1;
    private double _openedAt;
    private bool _skipped;
    private bool _rolling;
    private bool _landed;
    /// <summary>True once the climb has landed (at once when there is none).</summary>
    public bool HasLanded => _landed;

    /// <summary>Seconds since the screen opened, on real time; a skip jumps to the landing.</summary>
    public double Elapsed => _skipped ? Math.Max(_timeline.LandsAt, Time.UnscaledTime - _openedAt) : Time.UnscaledTime - _openedAt;

    public LeaderboardTimeline Timeline => _timeline;

    /// <summary>Where a screen that only shows the league (no climb) takes a newer copy from when one comes.</summary>
    public Func<LeagueStanding?>? LiveSource { get; set; }

    /// <summary>
    /// Lays the list out. <paramref name="fromRank"/> and <paramref name="toRank"/> are the player's rank before
    /// and after; equal ranks (or a player not in the list) only show it.
    /// </summary>
    public void Initialize(LeagueStanding? standing, int fromRank, int toRank, string? myName)
    {
        _standing = standing;
        _myName = myName;
        _fromRank = fromRank;
        _toRank = toRank;
        _openedAt = Time.UnscaledTime;
        _skipped = false;
        _rolling = false;
        _landed = false;
        var count = standing?.Players.Count ?? 0;
        _myIndex = standing?.MyIndex(myName) ?? -1;
        var from = _myIndex < 0 ? 0 : Math.Clamp(fromRank - 1, _myIndex, Math.Max(_myIndex, count - 1));
        _timeline = _myIndex < 0 ? new LeaderboardTimeline(0, 0) : new LeaderboardTimeline(from, _myIndex);
        weekTextMesh.Text = standing is null ? string.Empty : "Week " + standing.Week;
        messageTextMesh.Text = standing switch
        {
            null => "No league yet: win a level with leagues on",
            { Players.Count: 0 } => "Nobody has played this week yet",
            _ => string.Empty,
        };
        messageTextMesh.GameObject.SetActive(messageTextMesh.Text.Length > 0);
        if (!_timeline.Climbs)
        {
            _landed = true;
        }

        ShowButtons();
        Layout(Elapsed);
    }

    /// <summary>Shows a line where the list would be (leagues off, nothing fetched yet).</summary>
    public void ShowMessage(string text)
    {
        messageTextMesh.Text = text;
        messageTextMesh.GameObject.SetActive(text.Length > 0);
    }

    /// <summary>Jumps to the landing: the roll stops, the end sound plays and the rumble comes if it is due.</summary>
    public void SkipPressed()
    {
        if (_landed)
        {
            return;
        }

        _skipped = true;
        Land();
        Layout(Elapsed);
    }

    /// <summary>Esc, the pad's B: skips a climb under way, else closes.</summary>
    public void BackPressed()
    {
        if (!_landed)
        {
            SkipPressed();
        }
        else
        {
            ClosePressed();
        }
    }

    protected override void OnClosing() => StopRoll();

    protected override void Awake()
    {
        _openedAt = Time.UnscaledTime;
        base.Awake();
    }

    protected override void Update()
    {
        if (!_timeline.Climbs && LiveSource?.Invoke() is { } fresh && !ReferenceEquals(fresh, _standing))
        {
            Initialize(fresh, fresh.MyRank, fresh.MyRank, _myName);
        }

        // With motion reduced the climb is not shown: the list lands at once.
        if (!_landed && Motion.Reduced)
        {
            SkipPressed();
        }

        var t = Elapsed;
        if (!_landed && !_rolling && _timeline.IsRolling(t))
        {
            StartRoll();
        }

        if (!_landed && t >= _timeline.LandsAt)
        {
            Land();
        }

        Layout(t);
    }

    protected override void OnDestroy() => StopRoll();

    private void StartRoll()
    {
        _rolling = true;
        if (GameData.EffectsVolume > 0 && rollSound.audioClip is { } clip && rollSource is { IsDestroyed: false })
        {
            rollSource.Clip = clip;
            rollSource.Volume = rollSound.volume * GameData.EffectsVolume / 100f;
            rollSource.Loop = true;
            rollSource.Play();
        }

        GameSignals.RaiseSound(RollSlot, 1f);
    }

    private void StopRoll()
    {
        if (rollSource is { IsDestroyed: false } source)
        {
            source.Stop();
        }
    }

    private void Land()
    {
        _landed = true;
        _rolling = false;
        StopRoll();
        PlayOnce(endSound);
        GameSignals.RaiseSound(EndSlot, 1f);
        if (hapticRankThreshold > 0 && _toRank > 0 && _toRank <= hapticRankThreshold)
        {
            Haptics.Play(HapticPreset.Success);
        }

        ShowButtons();
    }

    private void PlayOnce(AudioData sound)
    {
        if (GameData.EffectsVolume <= 0 || sound.audioClip is not { } clip)
        {
            return;
        }

        var holder = new GameObject("TempAudio(" + clip.Name + ")");
        holder.Transform.SetParent(Transform, false);
        var source = holder.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = sound.volume * GameData.EffectsVolume / 100f;
        source.Play();
    }

    private void ShowButtons()
    {
        skipButton.SetActive(!_landed);
        okayButton.SetActive(_landed);
    }

    private void Layout(double t)
    {
        var players = _standing?.Players ?? [];
        var count = players.Count;
        var pos = _myIndex >= 0 ? _timeline.PlayerPosition(t) : 0;
        var top = Math.Clamp(pos - ((visibleRows - 1) / 2.0), 0, Math.Max(0, count - visibleRows));
        var used = 0;
        var other = 0;
        for (var i = 0; i < count; i++)
        {
            if (i == _myIndex)
            {
                continue;
            }

            var place = _myIndex >= 0 ? LeaderboardTimeline.OtherPosition(other, pos) : i;
            var row = players[i];
            var passed = _myIndex >= 0 && other >= _timeline.ToIndex && other < _timeline.FromIndex;
            var rank = passed && place - other < 0.5 ? Math.Max(1, row.Rank - 1) : row.Rank;
            other++;
            var rel = place - top;
            if (rel <= -1 || rel >= visibleRows || used >= slots.Count)
            {
                continue;
            }

            slots[used++].Show(row, rank, mine: false, i, (float)(listTop - (rel * rowHeight)), Fade(rel));
        }

        for (var i = used; i < slots.Count; i++)
        {
            slots[i].Hide();
        }

        if (_myIndex < 0)
        {
            mySlot.Hide();
            return;
        }

        var me = players[_myIndex];
        var shown = (int)Math.Round(_fromRank + ((_toRank - _fromRank) * _timeline.Progress(t)));
        var myRank = _landed ? me.Rank : Math.Max(1, _timeline.Climbs ? shown : me.Rank);
        var myRel = pos - top;
        mySlot.Show(me, myRank, mine: true, _myIndex, (float)(listTop - (myRel * rowHeight)), 1f);
    }

    // Slots fade out over the last place above and below the window, instead of spilling out of the panel.
    private float Fade(double rel) => (float)Math.Clamp(1 - Math.Max(0, Math.Max(-rel, rel - (visibleRows - 1))), 0, 1);
}
