using System.Buffers;
using System.Text.Json;

namespace Zembo.GameServer.Api;

/// <summary>
/// A thread's buffer to serialise one reply into before it is copied to the response, so a reply costs no
/// buffer of its own. One that grew past <see cref="KeptBytes"/> for a long reply is dropped after use.
/// </summary>
internal sealed class ReplyBuffer
{
    private const int KeptBytes = 64 * 1024;

    [ThreadStatic] private static ReplyBuffer? _mine;

    private ReplyBuffer()
    {
        Bytes = new ArrayBufferWriter<byte>(1024);
        Json = new Utf8JsonWriter(Bytes);
    }

    public ArrayBufferWriter<byte> Bytes { get; }
    public Utf8JsonWriter Json { get; }

    /// <summary>This thread's buffer, empty; give it back with <see cref="Return"/> before the next await.</summary>
    public static ReplyBuffer Take()
    {
        var buffer = _mine ?? new ReplyBuffer();
        _mine = null;
        return buffer;
    }

    public void Return()
    {
        if (Bytes.Capacity > KeptBytes) return;
        Bytes.ResetWrittenCount();
        Json.Reset(Bytes);
        _mine = this;
    }
}
