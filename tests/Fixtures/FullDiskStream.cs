namespace MatchStack.Tests.Fixtures;

/// <summary>A file stream on a full disk: every write fails as the system would fail it.</summary>
internal sealed class FullDiskStream : MemoryStream
{
    public int Attempts { get; private set; }

    public override void Write(byte[] buffer, int offset, int count) => Fail();

    public override void Write(ReadOnlySpan<byte> buffer) => Fail();

    public override void Flush() => Fail();

    private void Fail()
    {
        Attempts++;
        throw new IOException("No space left on device");
    }
}
