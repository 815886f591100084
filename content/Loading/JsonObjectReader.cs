/*
 * Wraps one JSON object so that content readers can take typed fields from it while problems are
 * collected rather than thrown. For checks the element and makes the reader; each getter then
 * looks its field up through TryGet, which notes the name in _known, and returns a fallback or
 * null once it has reported a wrong type or value to the shared ContentProblems. Nested objects
 * get readers of their own that report to the same collection. WarnUnknownFields compares the
 * object with _known, so it must be called after the last getter.
 */
using System.Numerics;
using System.Text.Json;

namespace MatchStack.Content.Loading;

/// <summary>
/// Reads the fields of one JSON object, reporting every wrong type or value against its file and entry, and
/// warning about fields nobody asked for (usually a misspelling).
/// </summary>
public sealed class JsonObjectReader
{
    /// <summary>The most entries any list of the content may hold (the shipped content's longest holds about a hundred).</summary>
    public const int MaxListEntries = 1000;

    /// <summary>
    /// The names asked for so far, whether the object has them or not. The comparison is
    /// case-sensitive, so asking for "id" does not make "Id" known.
    /// </summary>
    private readonly HashSet<string> _known = new(StringComparer.Ordinal);

    /// <summary>
    /// Takes the element unchecked, and the field lookups throw on anything but an object, so go
    /// through For unless the kind is already certain.
    /// </summary>
    public JsonObjectReader(JsonElement element, string file, string entry, ContentProblems problems)
    {
        Element = element;
        File = file;
        Entry = entry;
        Problems = problems;
    }

    public JsonElement Element { get; }

    public string File { get; }

    public string Entry { get; }

    public ContentProblems Problems { get; }

    /// <summary>A reader for an element that must be an object; none (with an error) otherwise.</summary>
    public static JsonObjectReader? For(JsonElement element, string file, string entry, ContentProblems problems)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Error(file, entry, "expected an object, found " + Describe(element));
            return null;
        }

        // The JSON reader takes the last of two same-named fields without a word; which one was meant is unknown.
        HashSet<string>? seen = null;
        foreach (var property in element.EnumerateObject())
        {
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(property.Name))
            {
                // The reader is still made after this error, so the object's other problems show
                // up in the same load. A name written three times is reported twice.
                problems.Error(file, Join(entry, property.Name), "the field '" + property.Name + "' is written twice in this object; write it once");
            }
        }

        return new JsonObjectReader(element, file, entry, problems);
    }

    /// <summary>
    /// Asking counts as reading: a field that is only tested here is not warned about later. An
    /// explicit null answers false.
    /// </summary>
    public bool Has(string name)
    {
        _known.Add(name);
        return Element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null;
    }

    public void Error(string problem) => Problems.Error(File, Entry, problem);

    public void Error(string field, string problem) => Problems.Error(File, Join(Entry, field), problem);

    /// <summary>
    /// The fallback also replaces a value that was refused, and is not itself held to min and max,
    /// which are both allowed values. Callers cast the result to smaller types, so the limits they
    /// pass must fit the target type.
    /// </summary>
    public long Integer(string name, long fallback, long min, long max)
    {
        if (!TryGet(name, out var value))
        {
            return fallback;
        }

        // TryGetInt64 refuses 2.5 and numbers beyond 64 bits, so neither is rounded or wrapped.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var result))
        {
            Error(name, "expected a whole number, found " + Describe(value));
            return fallback;
        }

        if (result < min || result > max)
        {
            Error(name, result + " is outside " + min + " to " + max);
            return fallback;
        }

        return result;
    }

    public float Number(string name, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!TryGet(name, out var value))
        {
            return fallback;
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var result) || !double.IsFinite(result))
        {
            Error(name, "expected a number, found " + Describe(value));
            return fallback;
        }

        // The cast turns a double such as 1e39 into infinity. Testing this before the range gives
        // a message about size instead of one quoting the limits.
        if (!float.IsFinite((float)result))
        {
            Error(name, value.GetRawText() + " is too large for a 32-bit number");
            return fallback;
        }

        // Compared before rounding to float: with a max of 1, the value 1.00000001 is refused
        // although the cast would make it exactly 1.
        if (result < min || result > max)
        {
            Error(name, result.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is outside "
                + min.ToString(System.Globalization.CultureInfo.InvariantCulture) + " to "
                + max.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return fallback;
        }

        return (float)result;
    }

    public bool Bool(string name, bool fallback)
    {
        if (!TryGet(name, out var value))
        {
            return fallback;
        }

        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            Error(name, "expected true or false, found " + Describe(value));
            return fallback;
        }

        return value.GetBoolean();
    }

    /// <summary>
    /// Null covers a missing field, a JSON null and a wrong type. The required flag only decides
    /// about the first two; a wrong type is reported for optional fields as well. An empty text is
    /// returned as it stands.
    /// </summary>
    public string? String(string name, bool required)
    {
        if (!TryGet(name, out var value))
        {
            if (required)
            {
                Error("the field '" + name + "' is missing");
            }

            return null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            Error(name, "expected a text, found " + Describe(value));
            return null;
        }

        return value.GetString();
    }

    /// <summary>
    /// The returned elements still read from their JsonDocument, so they must be used before it is
    /// disposed.
    /// </summary>
    public List<JsonElement>? Array(string name, bool required)
    {
        if (!TryGet(name, out var value))
        {
            if (required)
            {
                Error("the field '" + name + "' is missing");
            }

            return null;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            Error(name, "expected a list, found " + Describe(value));
            return null;
        }

        var length = value.GetArrayLength();
        // A list that is too long is refused whole, not cut: 1000 entries pass, 1001 give null.
        if (length > MaxListEntries)
        {
            Error(name, "lists " + length + " entries, more than the " + MaxListEntries + " a list may hold");
            return null;
        }

        return value.EnumerateArray().ToList();
    }

    /// <summary>A list of texts; entries that are not texts are reported and skipped.</summary>
    public List<string>? Strings(string name, bool required)
    {
        var items = Array(name, required);
        if (items is null)
        {
            return null;
        }

        // Skipped entries leave no gap: ["a", 5, "b"] gives two texts, with "b" at index 1.
        var result = new List<string>();
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].ValueKind != JsonValueKind.String)
            {
                Error(name + "[" + i + "]", "expected a text, found " + Describe(items[i]));
                continue;
            }

            result.Add(items[i].GetString()!);
        }

        return result;
    }

    /// <summary>
    /// The nested reader has its own set of known names, so WarnUnknownFields must be called on it
    /// separately. A given entry replaces the default path in its messages.
    /// </summary>
    public JsonObjectReader? Object(string name, bool required, string? entry = null)
    {
        if (!TryGet(name, out var value))
        {
            if (required)
            {
                Error("the field '" + name + "' is missing");
            }

            return null;
        }

        return For(value, File, entry ?? Join(Entry, name), Problems);
    }

    /// <summary>A pair [x, y] of numbers, each within the given range.</summary>
    public Vector2 Vector(string name, Vector2 fallback, float min, float max, bool positive = false)
    {
        if (!TryGet(name, out var value))
        {
            return fallback;
        }

        // The length is tested first because the lines below index both parts, and each part is
        // tested as a float so that those casts cannot give infinity.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2
            || value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number || !float.IsFinite((float)v.GetDouble())))
        {
            Error(name, "expected a pair of numbers [x, y] that fit a 32-bit number, found " + Describe(value));
            return fallback;
        }

        var v = new Vector2((float)value[0].GetDouble(), (float)value[1].GetDouble());
        // Stricter than a min of 0, which would let zero through: [0, 5] fails here.
        if (positive && (v.X <= 0f || v.Y <= 0f))
        {
            Error(name, "both parts must be above 0");
            return fallback;
        }

        if (v.X < min || v.X > max || v.Y < min || v.Y > max)
        {
            Error(name, "[" + Text(v.X) + ", " + Text(v.Y) + "] has a part outside " + Text(min) + " to " + Text(max));
            return fallback;
        }

        return v;
    }

    private static string Text(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Warns about every field that was never asked for.</summary>
    public void WarnUnknownFields()
    {
        foreach (var property in Element.EnumerateObject())
        {
            if (!_known.Contains(property.Name))
            {
                Problems.Warning(File, Entry, "unknown field '" + property.Name + "' is ignored");
            }
        }
    }

    /// <summary>
    /// Entry "levels[3]" with field "id" gives "levels[3].id"; the root object has an empty entry,
    /// so its fields stand alone without a leading dot.
    /// </summary>
    public static string Join(string entry, string field) => string.IsNullOrEmpty(entry) ? field : entry + "." + field;

    /// <summary>
    /// Keep the quotes around a text: ContentProblems finds overlong quoted runs by them and
    /// shortens those while the message around them stays whole.
    /// </summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "the text \"" + value.GetString() + "\"",
        JsonValueKind.Number => "the number " + value.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Notes the name before looking, so an absent optional field still counts as known. When this
    /// returns false, value may hold a JSON null and is not for use.
    /// </summary>
    private bool TryGet(string name, out JsonElement value)
    {
        _known.Add(name);

        // An explicit null reads like a missing field, so authors can blank a value out.
        return Element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
    }
}
