using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace MatchStack.Game;

/// <summary>
/// Number converters for the statistics file: a number that does not fit its field (out of range, not whole, or
/// beyond any finite value) reads as 0 and is noted, instead of making the whole file unreadable or, once read as
/// infinity, unwritable. A parse collects the notes on its own thread between <see cref="Begin"/> and <see cref="End"/>.
/// </summary>
internal static class LenientNumbers
{
    [ThreadStatic]
    private static List<string>? _damaged;

    public static readonly JsonConverter[] Converters = [new IntConverter(), new LongConverter(), new DoubleConverter()];

    public static void Begin() => _damaged = new List<string>();

    /// <summary>The numbers read as 0 since <see cref="Begin"/>, as they were written.</summary>
    public static List<string> End()
    {
        var damaged = _damaged ?? new List<string>();
        _damaged = null;
        return damaged;
    }

    /// <summary>Notes a value read as something else (a negative count read as 0, for one).</summary>
    public static void Note(string what) => _damaged?.Add(what);

    private static void NoteRaw(ref Utf8JsonReader reader)
    {
        var raw = Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan);
        Note(raw.Length <= 40 ? raw : raw[..40] + "...");
    }

    private static void RequireNumber(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw new JsonException($"expected a number, found {reader.TokenType}");
        }
    }

    private sealed class IntConverter : JsonConverter<int>
    {
        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            RequireNumber(ref reader);
            if (reader.TryGetInt32(out var value))
            {
                return value;
            }

            NoteRaw(ref reader);
            return 0;
        }

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);

        // The level numbers that key the stars: a key that is not one makes the file damaged, as before.
        public override int ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            int.TryParse(reader.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var key)
                ? key
                : throw new JsonException("a key that is not a whole number");

        public override void WriteAsPropertyName(Utf8JsonWriter writer, int value, JsonSerializerOptions options) =>
            writer.WritePropertyName(value.ToString(CultureInfo.InvariantCulture));
    }

    private sealed class LongConverter : JsonConverter<long>
    {
        public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            RequireNumber(ref reader);
            if (reader.TryGetInt64(out var value))
            {
                return value;
            }

            NoteRaw(ref reader);
            return 0;
        }

        public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private sealed class DoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            RequireNumber(ref reader);
            if (reader.TryGetDouble(out var value) && double.IsFinite(value))
            {
                return value;
            }

            NoteRaw(ref reader);
            return 0;
        }

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(double.IsFinite(value) ? value : 0);
    }
}
