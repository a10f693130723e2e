namespace Zembo.Engine.UI;

public sealed partial class InputField
{
    /// <summary>
    /// Puts text in at the caret as typing or pasting does: characters the content type refuses
    /// are dropped, and nothing goes past <see cref="CharacterLimit"/>.
    /// </summary>
    public void Insert(string typed)
    {
        if (string.IsNullOrEmpty(typed)) return;
        ReplaceSelection();
        var caret = Math.Clamp(CaretPosition, 0, _text.Length);
        var builder = new System.Text.StringBuilder(_text, 0, caret, _text.Length + typed.Length);
        var inserted = 0;
        foreach (var raw in typed)
        {
            var c = raw == '\r' ? '\n' : raw;
            if (CharacterLimit > 0 && _text.Length + inserted >= CharacterLimit) break;
            if (!Accepts(builder, caret + inserted, c)) continue;
            builder.Append(c);
            inserted++;
        }
        if (inserted == 0) return;
        builder.Append(_text, caret, _text.Length - caret);
        CaretPosition = caret + inserted;
        Text = builder.ToString();
    }

    /// <summary>Removes the character before the caret (Backspace).</summary>
    public void DeleteBackward()
    {
        if (ReplaceSelection()) return;
        var caret = Math.Clamp(CaretPosition, 0, _text.Length);
        if (caret == 0) return;
        CaretPosition = caret - 1;
        Text = _text.Remove(caret - 1, 1);
    }

    /// <summary>Removes the character after the caret (Delete).</summary>
    public void DeleteForward()
    {
        if (ReplaceSelection()) return;
        var caret = Math.Clamp(CaretPosition, 0, _text.Length);
        if (caret >= _text.Length) return;
        CaretPosition = caret;
        Text = _text.Remove(caret, 1);
    }

    // Removes the selected text, if any, leaving the caret where it was; true when there was some.
    private bool ReplaceSelection()
    {
        if (!HasSelection) return false;
        var (start, length) = Selection;
        CaretPosition = start;
        Text = _text.Remove(start, length);
        return true;
    }

    // Whether character c may go in at position pos of the text before the caret (held in before).
    private bool Accepts(System.Text.StringBuilder before, int pos, char c)
    {
        if (c == '\n') return MultiLine && ContentType is ContentType.Standard;
        if (char.IsControl(c)) return false;
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                return IsDigitAt(pos, c) || (c == '-' && pos == 0 && !StartsWithMinus());
            case ContentType.DecimalNumber:
                return IsDigitAt(pos, c)
                    || (c == '-' && pos == 0 && !StartsWithMinus())
                    || (c == '.' && !Contains(before, '.') && !_text.Contains('.'));
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            case ContentType.EmailAddress:
                if (char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~".Contains(c)) return true;
                if (c == '@') return !Contains(before, '@') && !_text.Contains('@');
                if (c == '.') return pos > 0 && before[pos - 1] != '.' && before[pos - 1] != '@';
                return false;
            default:
                return true;
        }
    }

    // Nothing may go in front of a leading minus sign.
    private bool IsDigitAt(int pos, char c) => char.IsAsciiDigit(c) && !(pos == 0 && StartsWithMinus());

    private bool StartsWithMinus() => _text.Length > 0 && _text[0] == '-';

    private static bool Contains(System.Text.StringBuilder b, char c)
    {
        for (var i = 0; i < b.Length; i++) if (b[i] == c) return true;
        return false;
    }
}
