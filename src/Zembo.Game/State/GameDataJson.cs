using System.Buffers;
using System.Buffers.Text;
using System.Text.Json;

namespace Zembo.Game.State;

/// <summary>
/// Writes a <see cref="GameData"/> as the same compact JSON the record mapper makes, straight into bytes
/// kept between calls: the record is saved with every coin, and the general mapper spent most of a paying
/// frame's save looking its members up. Keys are plain ASCII and written as they are; the numbers are
/// formatted as the JSON writer formats them (the line length, which rarely changes, by the writer
/// itself, and its text kept until it changes). A save that changed only the coins, to a count of as many
/// digits, rewrites those digits in place.
/// </summary>
internal sealed class GameDataJson
{
    // Literals, so the keys sit together in the program's data instead of in eight arrays of their own.
    private static ReadOnlySpan<byte> Money => "{\"money\":"u8;
    private static ReadOnlySpan<byte> Level => ",\"level\":"u8;
    private static ReadOnlySpan<byte> LenghtLevel => ",\"LenghtLevel\":"u8;
    private static ReadOnlySpan<byte> LenghtCoinLevel => ",\"LenghtCoinLevel\":"u8;
    private static ReadOnlySpan<byte> BubbleCoinLevel => ",\"BubbleCoinLevel\":"u8;
    private static ReadOnlySpan<byte> MaxLenght => ",\"MaxLenght\":"u8;
    private static ReadOnlySpan<byte> IsFingerGuide => ",\"isFingerGuide\":"u8;
    private static ReadOnlySpan<byte> IsUpgradeGuide => ",\"isUpgradeGuide\":"u8;

    private readonly byte[] _buffer = new byte[512];
    private int _length;

    // The line length's text as the JSON writer makes it, for the value it was made for.
    private readonly ArrayBufferWriter<byte> _floatText = new(32);
    private Utf8JsonWriter? _floatWriter;
    private int _floatBits;
    private bool _floatMade;

    // What the fields after the coins were when the buffer was last written in full (the line length by its
    // bits), and how many digits the coins took: a save that changed only the coins, to a count of as many
    // digits, rewrites just those digits.
    private (int, int, int, int, int, bool, bool) _tailOf;
    private int _moneyDigits = -1;

    /// <summary>The record's JSON as UTF-8, valid until the next call.</summary>
    public ReadOnlySpan<byte> Write(GameData data)
    {
        var tail = (data.level, data.LenghtLevel, data.LenghtCoinLevel, data.BubbleCoinLevel, BitConverter.SingleToInt32Bits(data.MaxLenght), data.isFingerGuide, data.isUpgradeGuide);
        if (_moneyDigits > 0 && tail == _tailOf
            && Utf8Formatter.TryFormat(data.money, _buffer.AsSpan(Money.Length, _moneyDigits), out var digits) && digits == _moneyDigits)
            return _buffer.AsSpan(0, _length);

        _length = 0;
        Put(Money); Put(data.money);
        _moneyDigits = _length - Money.Length;
        Put(Level); Put(data.level);
        Put(LenghtLevel); Put(data.LenghtLevel);
        Put(LenghtCoinLevel); Put(data.LenghtCoinLevel);
        Put(BubbleCoinLevel); Put(data.BubbleCoinLevel);
        Put(MaxLenght); Put(FloatText(data.MaxLenght));
        Put(IsFingerGuide); Put(data.isFingerGuide ? "true"u8 : "false"u8);
        Put(IsUpgradeGuide); Put(data.isUpgradeGuide ? "true"u8 : "false"u8);
        Put("}"u8);
        _tailOf = tail;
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
        // By the bits: 0 and -0 are equal numbers but not the same text.
        var bits = BitConverter.SingleToInt32Bits(value);
        if (_floatMade && bits == _floatBits) return _floatText.WrittenSpan;
        _floatText.ResetWrittenCount();
        if (_floatWriter == null) _floatWriter = new Utf8JsonWriter(_floatText);
        else _floatWriter.Reset(_floatText);
        _floatWriter.WriteNumberValue(value);
        _floatWriter.Flush();
        _floatBits = bits;
        _floatMade = true;
        return _floatText.WrittenSpan;
    }
}
