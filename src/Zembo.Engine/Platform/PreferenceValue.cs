namespace Zembo.Engine.Platform;

/// <summary>One stored value: its kind and the value in that kind. A text is a string or, when it was set as UTF-8, a buffer of its own.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, string? Text, int Int, float Float, Utf8Text? Utf8 = null)
{
    public static PreferenceValue Of(string text) => new(PreferenceKind.String, text, 0, 0f);
    public static PreferenceValue Of(Utf8Text text) => new(PreferenceKind.String, null, 0, 0f, text);
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, null, value, 0f);
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, null, 0, value);

    /// <summary>The text as a string (made from the UTF-8 buffer on first read).</summary>
    public string? String => Text ?? Utf8?.ToString();
}

internal enum PreferenceKind { String, Int, Float }
