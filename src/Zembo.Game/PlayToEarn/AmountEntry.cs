using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn;

/// <summary>
/// An amount field as the money panels use it: what is typed is read as <see cref="Money"/> reads it; a character
/// or an amount it refuses is taken back at once and the message says why; an amount above what is available
/// becomes all of it, with the caret after the last digit so the next key does not land inside the number. The
/// message stays while the player types on ("1e2" leaves "12" and the word about exponents), until a deletion.
/// </summary>
public sealed class AmountEntry
{
    private readonly InputField? _field;
    private readonly Text? _message;
    private readonly string _asset;
    private readonly Func<Money?> _available;
    private string _kept = "";
    private bool _fixing;

    public AmountEntry(InputField? field, Text? message, string asset, Func<Money?> available)
    {
        _field = field;
        _message = message;
        _asset = asset;
        _available = available;
        if (field == null) return;
        // The field's own filter would drop a comma or a minus without a word; this one says why.
        field.ContentType = ContentType.Standard;
        field.OnValueChanged.AddListener(OnChanged);
    }

    /// <summary>The field's text.</summary>
    public string Text => _field?.Text ?? "";

    /// <summary>What the message line says now.</summary>
    public string Message => _message?.Value ?? "";

    /// <summary>Puts <paramref name="text"/> in the field as if typed, caret at its end.</summary>
    public void Set(string text)
    {
        if (_field == null) return;
        _field.Text = text;
        _field.CaretPosition = _field.Text.Length;
    }

    /// <summary>Empties the field and the message.</summary>
    public void Clear()
    {
        Set("");
        Say("");
    }

    /// <summary>Puts text the panel chose (all of the balance) in the field, with no message left from before.</summary>
    public void Fill(string text)
    {
        Say("");
        Set(text);
    }

    /// <summary>The amount to send, or null after saying why there is none.</summary>
    public Money? ToSend()
    {
        var refusal = Money.Refusal(Text, _asset, _available(), out var amount);
        Say(refusal ?? "");
        return refusal == null ? amount : null;
    }

    public void Say(string text)
    {
        if (_message != null) _message.Value = text;
    }

    private void OnChanged(string text)
    {
        if (_fixing || _field == null) return;
        if (!Money.TryReadTyped(text, _asset, out var amount, out var refusal))
        {
            if (refusal != null) Replace(_kept, refusal);
            else Keep(text);
            return;
        }
        if (_available() is { } held && amount > held) Replace(held.Amount, Money.Capped(held));
        else Keep(text);
    }

    private void Keep(string text)
    {
        if (text.Length < _kept.Length || text.Length == 0) Say("");
        _kept = text;
    }

    private void Replace(string text, string why)
    {
        _fixing = true;
        try
        {
            _field!.Text = text;
            _field.CaretPosition = _field.Text.Length;
        }
        finally
        {
            _fixing = false;
        }
        _kept = _field.Text;
        Say(why);
    }
}
