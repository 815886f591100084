using System.Text;

namespace MatchStack.Tests.Fixtures;

/// <summary>A writer on a full disk: every write fails the way the file system reports it.</summary>
internal sealed class FullDiskWriter : TextWriter
{
    public int Attempts { get; private set; }

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value) => Fail();

    public override void Write(string? value) => Fail();

    public override void WriteLine(string? value) => Fail();

    public override void Flush() => Fail();

    private void Fail()
    {
        Attempts++;
        throw new IOException("No space left on device");
    }
}
