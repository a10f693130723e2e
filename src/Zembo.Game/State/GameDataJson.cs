using System.Buffers;
using System.Text.Json;

/// <summary>
/// Writes a <see cref="GameData"/> as the same compact JSON the record mapper makes, field by field,
/// into a buffer kept between calls: the record is saved with every coin, and the general mapper
/// spent most of a paying frame's save looking the members up.
/// </summary>
internal sealed class GameDataJson
{
    private static readonly JsonEncodedText Money = JsonEncodedText.Encode(nameof(GameData.money));
    private static readonly JsonEncodedText Level = JsonEncodedText.Encode(nameof(GameData.level));
    private static readonly JsonEncodedText LenghtLevel = JsonEncodedText.Encode(nameof(GameData.LenghtLevel));
    private static readonly JsonEncodedText LenghtCoinLevel = JsonEncodedText.Encode(nameof(GameData.LenghtCoinLevel));
    private static readonly JsonEncodedText BubbleCoinLevel = JsonEncodedText.Encode(nameof(GameData.BubbleCoinLevel));
    private static readonly JsonEncodedText MaxLenght = JsonEncodedText.Encode(nameof(GameData.MaxLenght));
    private static readonly JsonEncodedText IsFingerGuide = JsonEncodedText.Encode(nameof(GameData.isFingerGuide));
    private static readonly JsonEncodedText IsUpgradeGuide = JsonEncodedText.Encode(nameof(GameData.isUpgradeGuide));

    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _writer;

    public GameDataJson() => _writer = new Utf8JsonWriter(_buffer);

    /// <summary>The record's JSON as UTF-8, valid until the next call.</summary>
    public ReadOnlySpan<byte> Write(GameData data)
    {
        _buffer.ResetWrittenCount();
        var w = _writer;
        w.Reset(_buffer);
        w.WriteStartObject();
        w.WriteNumber(Money, data.money);
        w.WriteNumber(Level, data.level);
        w.WriteNumber(LenghtLevel, data.LenghtLevel);
        w.WriteNumber(LenghtCoinLevel, data.LenghtCoinLevel);
        w.WriteNumber(BubbleCoinLevel, data.BubbleCoinLevel);
        w.WriteNumber(MaxLenght, data.MaxLenght);
        w.WriteBoolean(IsFingerGuide, data.isFingerGuide);
        w.WriteBoolean(IsUpgradeGuide, data.isUpgradeGuide);
        w.WriteEndObject();
        w.Flush();
        return _buffer.WrittenSpan;
    }
}
