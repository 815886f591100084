using MatchStack.Game;

namespace MatchStack.Content.Loading;

/// <summary>
/// The faces by name, for resolving the names that boards and forced lists use. When cards.json itself could not
/// be read whole, the catalogue is incomplete: a name it does not know may be one the broken file holds, so it
/// stands in for it instead of being reported again against every board that uses it.
/// </summary>
public sealed class FaceCatalogue
{
    private readonly Dictionary<string, CardData> _regular = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CardData> _standIns = new(StringComparer.Ordinal);

    public FaceCatalogue(IEnumerable<CardData> regular, CardData? joker, bool isComplete = true)
    {
        foreach (var face in regular)
        {
            _regular.TryAdd(face.Name, face);
        }

        Joker = joker;
        IsComplete = isComplete;
    }

    public CardData? Joker { get; }

    /// <summary>False when cards.json had errors: its list of faces may lack names it was meant to hold.</summary>
    public bool IsComplete { get; }

    /// <summary>The number of distinct regular faces.</summary>
    public int Count => _regular.Count;

    public bool TryGetRegular(string name, out CardData face) => _regular.TryGetValue(name, out face!);

    /// <summary>
    /// A regular face by name; in an incomplete catalogue an unknown name other than the joker's gets a stand-in
    /// (one per name), since the error that matters is already reported against cards.json.
    /// </summary>
    public bool TryResolve(string name, out CardData face)
    {
        if (_regular.TryGetValue(name, out face!))
        {
            return true;
        }

        if (IsComplete || IsJoker(name))
        {
            return false;
        }

        // Boards are read side by side; each name still gets one stand-in.
        lock (_standIns)
        {
            if (!_standIns.TryGetValue(name, out face!))
            {
                face = new CardData(name, null);
                _standIns[name] = face;
            }
        }

        return true;
    }

    public bool IsJoker(string name) => Joker is not null && Joker.Name == name;

    public string KnownNames => _regular.Count == 0 ? "(none)" : string.Join(", ", _regular.Keys);
}
