using MatchStack.Game;

namespace MatchStack.Content.Loading;

/// <summary>The faces by name, for resolving the names that boards and forced lists use.</summary>
public sealed class FaceCatalogue
{
    private readonly Dictionary<string, CardData> _regular = new(StringComparer.Ordinal);

    public FaceCatalogue(IEnumerable<CardData> regular, CardData? joker)
    {
        foreach (var face in regular)
        {
            _regular.TryAdd(face.Name, face);
        }

        Joker = joker;
    }

    public CardData? Joker { get; }

    /// <summary>The number of distinct regular faces.</summary>
    public int Count => _regular.Count;

    public bool TryGetRegular(string name, out CardData face) => _regular.TryGetValue(name, out face!);

    public bool IsJoker(string name) => Joker is not null && Joker.Name == name;

    public string KnownNames => _regular.Count == 0 ? "(none)" : string.Join(", ", _regular.Keys);
}
