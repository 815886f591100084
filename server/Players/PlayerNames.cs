using System.Globalization;
using System.Text;

namespace MatchStack.Server.Players;

/// <summary>
/// The rules for a display name: 3 to 16 characters after NFKC normalisation, letters, digits, space, '-' and '_',
/// unique ignoring case. Look-alike forms (full-width letters, ligatures) fold to one name by the normalisation.
/// </summary>
public static class PlayerNames
{
    public const int MinLength = 3;
    public const int MaxLength = 16;

    /// <summary>The name as it is kept and shown, or the reason it is refused.</summary>
    public static (string? Name, string? Refusal) Check(string? raw)
    {
        if (raw is null)
        {
            return (null, "a name is required");
        }

        string name;
        try
        {
            name = raw.Normalize(NormalizationForm.FormKC).Trim(' ');
        }
        catch (ArgumentException)
        {
            return (null, "the name is not valid text");
        }

        var length = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            length++;
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
            {
                return (null, "a name may not hold control, formatting or direction characters");
            }

            if (!Rune.IsLetter(rune) && !Rune.IsDigit(rune) && rune.Value is not (' ' or '-' or '_'))
            {
                return (null, "a name may hold only letters, digits, spaces, '-' and '_'");
            }
        }

        if (length < MinLength || length > MaxLength)
        {
            return (null, $"a name needs {MinLength} to {MaxLength} characters");
        }

        if (name.Contains("  ", StringComparison.Ordinal))
        {
            return (null, "a name may not hold two spaces in a row");
        }

        return (name, null);
    }

    /// <summary>The key that makes names unique ignoring case.</summary>
    public static string Key(string name) => name.ToUpperInvariant().ToLowerInvariant();
}
