using MatchStack.Engine.Objects;

namespace MatchStack.Presentation;

/// <summary>Marks the multiplier text template; the text's look and motion are all authored animation.</summary>
public sealed class CardMultiplierText : Component
{
}
