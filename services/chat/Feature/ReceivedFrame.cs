using System.Buffers;
using Vantor.Chat.Data;

namespace Vantor.Chat.Feature;

/// <summary>
/// A received frame as <see cref="ChatConvert.Read"/> left it: its action, its message when it
/// is one and was asked for, and otherwise its UTF-8 bytes, for the record of its action. The
/// bytes are pooled: dispose the frame once its records are read.
/// </summary>
internal ref struct ReceivedFrame
{
    private byte[]? _pooled;
    private readonly int _length;

    public ReceivedFrame(EnumAction action, ReceiveMessage message)
    {
        Action = action;
        Message = message;
    }

    public ReceivedFrame(EnumAction action, ReceiveMessage? message, byte[] pooled, int length)
    {
        Action = action;
        Message = message;
        _pooled = pooled;
        _length = length;
    }

    public EnumAction Action { get; }

    /// <summary>The message of a "received" frame, when it was asked for.</summary>
    public ReceiveMessage? Message { get; }

    /// <summary>The frame's UTF-8 bytes; empty when the frame was read as a message straight from its text.</summary>
    public readonly ReadOnlySpan<byte> Utf8 => _pooled.AsSpan(0, _length);

    public void Dispose()
    {
        if (_pooled is null) return;
        ArrayPool<byte>.Shared.Return(_pooled);
        _pooled = null;
    }
}
