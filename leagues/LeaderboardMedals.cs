using MatchStack.Engine.Mathematics;

namespace MatchStack.Leagues;

/// <summary>The medals of ranks 1 to 3 and the colours of the list's slots.</summary>
public static class LeaderboardMedals
{
    public static readonly Color Gold = Color.FromHex(0xFFC93C);
    public static readonly Color Silver = Color.FromHex(0xC9D3E0);
    public static readonly Color Bronze = Color.FromHex(0xD9925B);

    /// <summary>The player's own slot.</summary>
    public static readonly Color Mine = Color.FromHex(0x7CE38B);

    /// <summary>Everyone else's slots, alternating.</summary>
    public static readonly Color Plain = Color.FromHex(0xFFF6DF);
    public static readonly Color PlainAlternate = Color.FromHex(0xF3E6C6);

    /// <summary>The medal's colour for the server's medal name (or, without one, for ranks 1 to 3); null for none.</summary>
    public static Color? MedalColor(string medal, int rank) => medal switch
    {
        "gold" => Gold,
        "silver" => Silver,
        "bronze" => Bronze,
        "" => rank switch
        {
            1 => Gold,
            2 => Silver,
            3 => Bronze,
            _ => null,
        },
        _ => null,
    };

    /// <summary>A slot's background: the player's own stands out; the medal rows take a light wash of their medal.</summary>
    public static Color SlotColor(bool mine, string medal, int rank, int place)
    {
        if (mine)
        {
            return Mine;
        }

        if (MedalColor(medal, rank) is { } m)
        {
            return Color.Lerp(Plain, m, 0.35f);
        }

        return place % 2 == 0 ? Plain : PlainAlternate;
    }
}
