/*
 * Stands in for a file that takes no bytes, so that tests can run a writer into write errors: both
 * Write overloads throw the IOException made by Full, and with failOnClose so do Flush and
 * Dispose.
 */
namespace Tessaril.Engine.Tests.Core;

/// <summary>A file on a full disk: every write fails, and so does the close when asked (a buffered writer's would).</summary>
public sealed class FullDiskStream(Stream? inner = null, bool failOnClose = false) : Stream
{
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => 0;
    public override long Position { get => 0; set { } }
    public override void Flush() { if (failOnClose) throw Full(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw Full();
    public override void Write(ReadOnlySpan<byte> buffer) => throw Full();

    private static IOException Full() => new("No space left on device");

    protected override void Dispose(bool disposing)
    {
        // The inner stream is closed before the exception is thrown; the other way round, a
        // failing close would leave it open.
        if (disposing) inner?.Dispose();
        base.Dispose(disposing);
        if (disposing && failOnClose) throw Full();
    }
}
