using System.Text;

namespace Zembo.Engine.Platform;

/// <summary>
/// A stored text kept as UTF-8 in a buffer that is filled again in place, so a value saved many times a
/// second (a JSON record) costs no new string per save; the string is made only when the text is read.
/// Guarded by the store that owns it.
/// </summary>
internal sealed class Utf8Text
{
    private byte[] _bytes = [];
    private int _length;
    private string? _decoded;

    public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, _length);

    public void Set(ReadOnlySpan<byte> utf8)
    {
        if (_bytes.Length < utf8.Length) _bytes = new byte[Math.Max(utf8.Length, _bytes.Length * 2)];
        utf8.CopyTo(_bytes);
        _length = utf8.Length;
        _decoded = null;
    }

    public override string ToString() => _decoded ??= Encoding.UTF8.GetString(Span);
}
