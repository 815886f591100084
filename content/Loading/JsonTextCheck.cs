using System.Text;
using System.Text.Json;

namespace MatchStack.Content.Loading;

/// <summary>
/// Finds texts (names and values) of a parsed JSON file that are not valid UTF-8. The parser accepts such bytes
/// inside a string and only fails when the text is read, far from the file; this walks the file once instead and
/// says where: the line, the column and the entry (its path in the file, as "levels[3].id").
/// </summary>
public static class JsonTextCheck
{
    /// <summary>One bad text: where it is, and how many more the file holds.</summary>
    public readonly record struct BadText(int Line, int Column, string Entry, int More);

    public static BadText? FindInvalidText(ReadOnlySpan<byte> json, JsonReaderOptions options)
    {
        if (json.StartsWith(Encoding.UTF8.Preamble))
        {
            json = json[Encoding.UTF8.Preamble.Length..];
        }

        var reader = new Utf8JsonReader(json, options);
        var path = new List<Step>();
        BadText? first = null;
        var count = 0;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        NextValue(path);
                        path.Add(new Step(reader.TokenType == JsonTokenType.StartArray));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        path.RemoveAt(path.Count - 1);
                        break;
                    case JsonTokenType.PropertyName:
                        path[^1] = path[^1] with { Property = null };
                        var name = Check(ref reader, json, path, ref first, ref count);
                        path[^1] = path[^1] with { Property = name ?? "(bad name)", Index = -1 };
                        break;
                    case JsonTokenType.String:
                        NextValue(path);
                        Check(ref reader, json, path, ref first, ref count);
                        break;
                    default:
                        NextValue(path);
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // The parse that ran first reports malformed files; nothing more to find here.
        }

        return first is { } found ? found with { More = count - 1 } : null;
    }

    // A text token: its string, or none (with the place noted) when its bytes are not valid UTF-8.
    private static string? Check(ref Utf8JsonReader reader, ReadOnlySpan<byte> json, List<Step> path, ref BadText? first, ref int count)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            count++;
            if (first is null)
            {
                var start = (int)reader.TokenStartIndex;
                var before = json[..start];
                var line = before.Count((byte)'\n') + 1;
                var column = start - (before.LastIndexOf((byte)'\n') + 1) + 1;
                first = new BadText(line, column, Describe(path), 0);
            }

            return null;
        }
    }

    private static void NextValue(List<Step> path)
    {
        if (path.Count > 0 && path[^1].IsArray)
        {
            path[^1] = path[^1] with { Index = path[^1].Index + 1 };
        }
    }

    private static string Describe(List<Step> path)
    {
        var text = new StringBuilder();
        foreach (var step in path)
        {
            if (step.IsArray)
            {
                text.Append('[').Append(Math.Max(0, step.Index)).Append(']');
            }
            else if (step.Property is { } property)
            {
                if (text.Length > 0)
                {
                    text.Append('.');
                }

                text.Append(property);
            }
        }

        return text.ToString();
    }

    private readonly record struct Step(bool IsArray, string? Property = null, int Index = -1);
}
