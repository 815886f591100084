using System.Buffers;
using System.Text;

namespace MatchStack.Engine.Storage;

/// <summary>
/// Named text documents kept beside the key-value store (statistics, replays). Writes are queued and reach the
/// disk together at <see cref="Flush"/>, which the engine calls at the end of every frame and at quit.
/// </summary>
public interface IDocumentStore
{
    /// <summary>The document's text, or null when there is none (or it could not be used).</summary>
    string? Read(string name);

    /// <summary>
    /// Marks a document as changed; its text is asked for once, at the next flush, so a figure that changes many
    /// times in a frame is written once with its last value.
    /// </summary>
    void Write(string name, Func<string> text);

    /// <summary>
    /// The same as <see cref="Write(string, Func{string})"/> for a document that writes its UTF-8 bytes itself, so
    /// a store that keeps files need not build a string for it every time.
    /// </summary>
    void Write(string name, Action<IBufferWriter<byte>> content) => Write(name, () => Render(content));

    /// <summary>Writes every queued document.</summary>
    void Flush();

    /// <summary>The last flush before the game quits: a write that failed earlier gets its last chance too.</summary>
    void Drain() => Flush();

    /// <summary>Moves a damaged document aside (kept for a look, never read again) so the caller can start anew.</summary>
    void SetAside(string name, string reason);

    /// <summary>The text a document writes as bytes.</summary>
    static string Render(Action<IBufferWriter<byte>> content)
    {
        var buffer = new ArrayBufferWriter<byte>();
        content(buffer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
