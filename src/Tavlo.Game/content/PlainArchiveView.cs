namespace Tavlo.Game;

/// <summary>
/// Reads an archive file in the encrypted layout as the plain archive it holds, without copying it:
/// the first 48 bytes come from the deciphered head, the rest from the file, and the two tail blocks
/// are hidden. Read-only.
/// </summary>
internal sealed class PlainArchiveView(Stream file, byte[] plainHead, long length) : Stream
{
    private long _position;

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => length;

    public override long Position
    {
        get => _position;
        set => _position = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        if (_position >= length)
            return 0;
        int count = (int)Math.Min(buffer.Length, length - _position);
        if (_position < plainHead.Length)
        {
            int fromHead = Math.Min(count, plainHead.Length - (int)_position);
            plainHead.AsSpan((int)_position, fromHead).CopyTo(buffer);
            _position += fromHead;
            return fromHead;
        }
        file.Position = _position;
        int read = file.Read(buffer[..count]);
        _position += read;
        return read;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            _ => length + offset,
        };
        return _position;
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            file.Dispose();
        base.Dispose(disposing);
    }
}
