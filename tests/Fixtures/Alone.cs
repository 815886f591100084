namespace MatchStack.Tests.Fixtures;

/// <summary>
/// Tests that measure the whole process (its garbage collections) or race a real network against a deadline run
/// with no other test beside them: the rest of the suite runs in parallel and would move their figures.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Alone
{
    public const string Name = "Alone";
}
