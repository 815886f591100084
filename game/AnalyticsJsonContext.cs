using System.Text.Json.Serialization;

namespace MatchStack.Game;

/// <summary>
/// The serializer's code for the reports, made when the game is built: the first report of a run (as its first
/// level starts) writes without the reflection and run-time code generation the general serializer needs.
/// </summary>
[JsonSerializable(typeof(AnalyticsRecord))]
internal sealed partial class AnalyticsJsonContext : JsonSerializerContext;
