using MatchStack.Game;

namespace MatchStack.Tests.Fixtures;

/// <summary>A node of a board layout: a card, or a formation that holds more nodes.</summary>
public abstract record BoardNode;

/// <summary>A card at a position (canvas units, relative to its formation), square of the given size, optionally forced.</summary>
public sealed record CardSpot(float X, float Y, float Size = TestTemplates.CardSide, CardData? Forced = null) : BoardNode;

/// <summary>A card forced to the level's face of this index, at a position in canvas units on the board.</summary>
public sealed record BoardCardLayout(int Face, float X, float Y) : BoardNode;

/// <summary>A formation object offset, scaled and turned (degrees) relative to its parent, holding its children in order.</summary>
public sealed record Formation(float X, float Y, BoardNode[] Children, float Scale = 1f, float AngleZ = 0f) : BoardNode;

/// <summary>The forced deck of a board template.</summary>
public sealed record ForcedDeckLayout(bool Randomize, params CardData[] Faces);

/// <summary>A bonus chest on a board: its anchored place in canvas units and its width.</summary>
public readonly record struct ChestPlace(float X, float Y, float Width = TestTemplates.CardSide);

/// <summary>One analytics report as the signals saw it.</summary>
public readonly record struct Report(string Kind, string Level, bool Completed, float Score);
