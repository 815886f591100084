using System.Text.Json;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Storage;

namespace MatchStack.Leagues;

/// <summary>
/// The player's league settings, kept in the save folder as <c>league.json</c>: whether leagues are on, the
/// server and the name, who the server knows this player as, and the rank last seen (to tell a climb). The
/// token itself is not here: it lives in <see cref="LeagueTokenFile"/>, readable by this user only.
/// </summary>
public sealed class LeagueSettings
{
    public const string FileName = "league.json";

    /// <summary>The largest settings file read; the game writes a few hundred bytes.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>The longest display name the server takes.</summary>
    public const int MaxNameLength = 16;

    public const int MinNameLength = 3;

    public bool Enabled { get; set; }

    public string Server { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    /// <summary>The player id the server gave, and for which server and name (a change of either registers anew).</summary>
    public string PlayerId { get; set; } = string.Empty;

    public string RegisteredServer { get; set; } = string.Empty;

    public string RegisteredName { get; set; } = string.Empty;

    /// <summary>The week and rank of the last league seen; 0 before any.</summary>
    public string Week { get; set; } = string.Empty;

    public int LastRank { get; set; }

    /// <summary>The player asked for their league data to be deleted and the server has not confirmed it yet.</summary>
    public bool DeletionPending { get; set; }

    public bool IsRegisteredFor(string server, string name) =>
        PlayerId.Length > 0 && RegisteredServer == server && string.Equals(RegisteredName, name, StringComparison.Ordinal);

    /// <summary>One character a name may hold: letters, digits, space, '-' and '_' (what the server takes).</summary>
    public static bool IsNameCharacter(string element) =>
        element.Length > 0 && (char.IsLetterOrDigit(element, 0) || element is " " or "-" or "_");

    /// <summary>Why a name cannot be used, or null when it can.</summary>
    public static string? NameProblem(string name)
    {
        var trimmed = name.Trim();
        var length = new System.Globalization.StringInfo(trimmed).LengthInTextElements;
        if (length < MinNameLength || length > MaxNameLength)
        {
            return $"A name has {MinNameLength} to {MaxNameLength} letters";
        }

        for (var i = 0; i < trimmed.Length; i += char.IsSurrogatePair(trimmed, i) ? 2 : 1)
        {
            if (!IsNameCharacter(char.IsSurrogatePair(trimmed, i) ? trimmed.Substring(i, 2) : trimmed[i].ToString()))
            {
                return "A name holds only letters, digits, spaces, - and _";
            }
        }

        return null;
    }

    /// <summary>Reads the settings; a missing file is the defaults, a damaged one is kept aside (with a warning) and is the defaults.</summary>
    public static LeagueSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (SafeFile.IsLink(path) || !File.Exists(path))
            {
                return new LeagueSettings();
            }

            using var document = JsonDocument.Parse(BoundedFile.ReadAllText(path, MaxFileBytes), new JsonDocumentOptions { MaxDepth = 4 });
            var r = document.RootElement;
            return new LeagueSettings
            {
                Enabled = r.TryGetProperty("enabled", out var e) && e.ValueKind == JsonValueKind.True,
                Server = Str(r, "server"),
                Name = Str(r, "name"),
                PlayerId = Str(r, "playerId"),
                RegisteredServer = Str(r, "registeredServer"),
                RegisteredName = Str(r, "registeredName"),
                Week = Str(r, "week"),
                LastRank = r.TryGetProperty("lastRank", out var k) && k.TryGetInt32(out var rank) && rank >= 0 ? rank : 0,
                DeletionPending = r.TryGetProperty("deletionPending", out var d) && d.ValueKind == JsonValueKind.True,
            };
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            try
            {
                Log.Warning($"The league settings '{path}' are damaged ({ex.Message}); kept as '{SafeFile.MoveAside(path)}', leagues start off.");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The league settings '{path}' are damaged ({ex.Message}); leagues start off.");
            }

            return new LeagueSettings();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The league settings '{path}' could not be read ({ex.Message}); leagues stay off this run.");
            return new LeagueSettings();
        }
    }

    /// <summary>Writes the settings atomically; a failure is logged and the settings stay in memory.</summary>
    public void Save(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteBoolean("enabled", Enabled);
            w.WriteString("server", Server);
            w.WriteString("name", Name);
            w.WriteString("playerId", PlayerId);
            w.WriteString("registeredServer", RegisteredServer);
            w.WriteString("registeredName", RegisteredName);
            w.WriteString("week", Week);
            w.WriteNumber("lastRank", LastRank);
            w.WriteBoolean("deletionPending", DeletionPending);
            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        try
        {
            AtomicFile.WriteAllBytes(path, buffer.ToArray());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The league settings could not be saved to '{path}' ({ex.Message}).");
        }
    }

    private static string Str(JsonElement r, string name) =>
        r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? string.Empty : string.Empty;

}
