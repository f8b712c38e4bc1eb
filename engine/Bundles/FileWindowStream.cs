/*
 * Presents the tail of a file as a stream that starts at zero, so offsets counted from an
 * archive's first byte work unchanged. The wrapped file's position is the only cursor: reads pass
 * straight through, while Position, Length and Seek convert by the fixed start.
 */
namespace Pellory.Engine.Bundles;

/// <summary>
/// A read-only view of a file from an offset to its end, so an archive stored inside a larger file
/// (an asset pack, an application package) reads as if it were a file of its own.
/// </summary>
internal sealed class FileWindowStream : Stream
{
    private readonly FileStream _file;
    private readonly long _start;

    public FileWindowStream(string path, long offset)
    {
        _file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // An offset equal to the length passes and gives an empty view. On failure the caller gets
        // no instance to dispose, so the file is closed here.
        if (offset < 0 || offset > _file.Length)
        {
            _file.Dispose();
            throw new InvalidDataException($"Offset {offset} lies outside the file ({path}).");
        }
        _start = offset;
        // Reads add no offset, so the file must already stand at the start.
        _file.Position = offset;
    }

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => _file.Length - _start;

    public override long Position
    {
        get => _file.Position - _start;
        set => Seek(value, SeekOrigin.Begin);
    }

    public override int Read(byte[] buffer, int offset, int count) => _file.Read(buffer, offset, count);

    public override int Read(Span<byte> buffer) => _file.Read(buffer);

    public override long Seek(long offset, SeekOrigin origin)
    {
        // With start 100 and file length 150, End with -10 gives target 40, file position 140.
        var target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => Position + offset,
            SeekOrigin.End => Length + offset,
            _ => throw new ArgumentOutOfRangeException(nameof(origin)),
        };
        // Without this, a target of -10 would land at file position 90, before the window.
        if (target < 0) throw new IOException("Cannot seek before the start of the bundle.");
        _file.Position = _start + target;
        return target;
    }

    public override void Flush() { }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) _file.Dispose();
        base.Dispose(disposing);
    }
}
