namespace NFT.API;

/// <summary>How a typed or pasted phrase of secret words becomes the phrase the server knows.</summary>
public static class MnemonicWords
{
    /// <summary>The phrase lengths a wallet can have.</summary>
    public static readonly int[] Lengths = [12, 15, 18, 21, 24];

    /// <summary>Lower case, one plain space between words, none around: "Legal  winner\nthank " gives "legal winner thank".</summary>
    public static string Normalise(string? typed) =>
        string.Join(' ', Split(typed).Select(w => w.ToLowerInvariant()));

    /// <summary>The words of a phrase, whatever whitespace separates them.</summary>
    public static string[] Split(string? phrase) =>
        (phrase ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static bool HasWalletLength(int count) => Lengths.Contains(count);
}
