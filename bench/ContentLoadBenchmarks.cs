using BenchmarkDotNet.Attributes;
using MatchStack.Content.Loading;

namespace MatchStack.Bench;

/// <summary>
/// Reading and checking the shipped content folder, as the game does once at start (without drawing the art):
/// parsing, building every board template, and validating the catalogue.
/// </summary>
[MemoryDiagnoser]
public class ContentLoadBenchmarks
{
    [Benchmark]
    public bool LoadShippedContent() => ContentLoader.Load(ContentLoader.DefaultFolder, new PlainContentFactory()).Succeeded;
}
