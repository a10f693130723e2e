using System.Globalization;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.Resources;

namespace NFT;

/// <summary>Small helpers the wallet calls and the NFT screens share.</summary>
public static class Utility
{
    public const long UnixEpochTicks = 621355968000000000;
    public const string DefaultProfileSprite = "ICON/touxiang";

    /// <summary>The clock behind <see cref="MillisecondNow"/> and the daily counter; tests set it.</summary>
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>The region the culture is taken from; tests set it.</summary>
    internal static Func<CultureInfo> Culture = () => CultureInfo.CurrentCulture;

    public static long CovertAmount(long amount) => amount / 1000000;

    public static long CovertAmount(string amount) => long.Parse(amount, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) / 1000000;

    public static long MillisecondNow() => (UtcNow().Ticks - UnixEpochTicks) / 10000;

    public static long CovertMillisecondToTicks(long millisecond) => millisecond * 10000 + UnixEpochTicks;

    /// <summary>The two-letter region of the current culture; empty when the culture names no region.</summary>
    public static string GetCountryCode() => CountryCodeOf(Culture().Name);

    /// <summary>
    /// The two-letter region of a culture name, or empty when it names none: a neutral culture ("en"),
    /// the invariant one, or a region that is a numeric area ("es-419" Latin America, "en-001" the world),
    /// which the server would refuse.
    /// </summary>
    internal static string CountryCodeOf(string cultureName)
    {
        if (!cultureName.Contains('-')) return "";
        try
        {
            var code = new RegionInfo(cultureName).TwoLetterISORegionName;
            return code.Length == 2 && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]) ? code : "";
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    /// <summary>A routine that downloads a picture; the callback gets its sprite, or null.</summary>
    public static IEnumerator<Wait> loadImage(string url, Action<Sprite?> callback) => Download(url, callback, fallback: null);

    /// <summary>Like <see cref="loadImage"/>, but a failed download gives the default profile picture.</summary>
    public static IEnumerator<Wait> loadProfile(string url, Action<Sprite?> callback) => Download(url, callback, fallback: DefaultProfileSprite);

    /// <summary>A routine that finishes at once with the Zembo's stand-in icon.</summary>
    public static IEnumerator<Wait> GetNFTSIcon(NFTSData data, Action<Sprite?> callback)
    {
        var path = data.id != 0 ? "ZEMBO/free" : data.tokenAddress != null ? "ZEMBO/box" : null;
        callback(path is null ? null : World.Current.Resources.Load<Sprite>(path));
        yield break;
    }

    private static IEnumerator<Wait> Download(string url, Action<Sprite?> callback, string? fallback)
    {
        var request = Ports.Http.GetTexture(url);
        try
        {
            yield return Wait.For(request);
            Sprite? sprite = null;
            if (!request.IsSuccess) Log.Error(request.Url + "\n" + request.Error);
            else sprite = request.Sprite;
            if (sprite is null && fallback != null) sprite = World.Current.Resources.Load<Sprite>(fallback);
            callback(sprite);
        }
        finally
        {
            if (!request.IsDone) request.Abort();
        }
    }
}
