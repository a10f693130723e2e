using System.Buffers;
using System.Buffers.Text;
using System.Text.Json;

/// <summary>
/// Writes a <see cref="GameData"/> as the same compact JSON the record mapper makes, straight into bytes
/// kept between calls: the record is saved with every coin, and the general mapper spent most of a paying
/// frame's save looking its members up. Keys are plain ASCII and written as they are; the numbers are
/// formatted as the JSON writer formats them (the line length, which rarely changes, by the writer
/// itself, and its text kept until it changes).
/// </summary>
internal sealed class GameDataJson
{
    private static readonly byte[] Money = "{\"money\":"u8.ToArray();
    private static readonly byte[] Level = ",\"level\":"u8.ToArray();
    private static readonly byte[] LenghtLevel = ",\"LenghtLevel\":"u8.ToArray();
    private static readonly byte[] LenghtCoinLevel = ",\"LenghtCoinLevel\":"u8.ToArray();
    private static readonly byte[] BubbleCoinLevel = ",\"BubbleCoinLevel\":"u8.ToArray();
    private static readonly byte[] MaxLenght = ",\"MaxLenght\":"u8.ToArray();
    private static readonly byte[] IsFingerGuide = ",\"isFingerGuide\":"u8.ToArray();
    private static readonly byte[] IsUpgradeGuide = ",\"isUpgradeGuide\":"u8.ToArray();

    private readonly byte[] _buffer = new byte[512];
    private int _length;

    // The line length's text as the JSON writer makes it, for the value it was made for.
    private readonly ArrayBufferWriter<byte> _floatText = new(32);
    private Utf8JsonWriter? _floatWriter;
    private float _floatValue = float.NaN;

    /// <summary>The record's JSON as UTF-8, valid until the next call.</summary>
    public ReadOnlySpan<byte> Write(GameData data)
    {
        _length = 0;
        Put(Money); Put(data.money);
        Put(Level); Put(data.level);
        Put(LenghtLevel); Put(data.LenghtLevel);
        Put(LenghtCoinLevel); Put(data.LenghtCoinLevel);
        Put(BubbleCoinLevel); Put(data.BubbleCoinLevel);
        Put(MaxLenght); Put(FloatText(data.MaxLenght));
        Put(IsFingerGuide); Put(data.isFingerGuide ? "true"u8 : "false"u8);
        Put(IsUpgradeGuide); Put(data.isUpgradeGuide ? "true"u8 : "false"u8);
        Put("}"u8);
        return _buffer.AsSpan(0, _length);
    }

    private void Put(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    private void Put(int value)
    {
        if (!Utf8Formatter.TryFormat(value, _buffer.AsSpan(_length), out var written))
            throw new InvalidOperationException("the save record did not fit its buffer");
        _length += written;
    }

    private ReadOnlySpan<byte> FloatText(float value)
    {
        if (value.Equals(_floatValue)) return _floatText.WrittenSpan;
        _floatText.ResetWrittenCount();
        if (_floatWriter == null) _floatWriter = new Utf8JsonWriter(_floatText);
        else _floatWriter.Reset(_floatText);
        _floatWriter.WriteNumberValue(value);
        _floatWriter.Flush();
        _floatValue = value;
        return _floatText.WrittenSpan;
    }
}
