using System.Globalization;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>
/// A Zembo's picture: composed from the thirteen layer sprites under "ZEMBO/" that its layer code
/// names, or downloaded from the server's picture folder into the first layer.
/// </summary>
public sealed class NFT_ZembosImage : Component
{
    public const int LayerCount = 13;

    public Image?[] Images = [];
    public int TestStep = 12;

    private int _lastTestStep;
    private string? _avatar;
    // A picture asked for while hidden; it is fetched once this image is on screen.
    private NFTSData? _wanted;

    private static string? _sysResUrl;

    /// <summary>Base URL of Zembo pictures, fetched once per run.</summary>
    public static string? SysResUrl => _sysResUrl;

    protected override void Awake() => _lastTestStep = TestStep;

    /// <summary>The thirteen sprite numbers of a layer code, two hexadecimal digits each; a short or broken pair reads as 0.</summary>
    public static int[] CovertAvatar(string avatar)
    {
        var values = new int[LayerCount];
        for (var i = 0; i < LayerCount; i++)
        {
            if (2 * i + 2 > avatar.Length) break;
            if (int.TryParse(avatar.AsSpan(2 * i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) values[i] = v;
        }
        return values;
    }

    /// <summary>Composes the picture from the layer sprites of <paramref name="avatar"/>, up to layer <see cref="TestStep"/>.</summary>
    public void SetAvatar(string avatar)
    {
        _avatar = avatar;
        _wanted = null;
        var values = CovertAvatar(avatar);
        for (var i = 0; i < LayerCount && i <= TestStep; i++)
        {
            if (i >= Images.Length || Images[i] is not { } layer) continue;
            Put(layer, World.Resources.Load<Sprite>(ZemboLayerSprites.PathOf(i + 1, values[i])));
        }
    }

    /// <summary>Draws the Zembo the one way every screen does: from its layers when it has a layer code, else its downloaded picture.</summary>
    public void Draw(NFTSData data)
    {
        if (string.IsNullOrEmpty(data.avatar)) SetData(data);
        else SetAvatar(data.avatar);
    }

    /// <summary>Downloads the Zembo's picture into the first layer, the others hidden.</summary>
    public void SetData(NFTSData data)
    {
        foreach (var layer in Images) NftPanels.SetShown(layer, false);
        _wanted = data;
        if (_sysResUrl != null)
        {
            DownloadWanted();
            return;
        }
        Config.Instance.Config_SysResources(result =>
        {
            if (result is not { success: true } || result.data?.images?.zembo is not { } url) return;
            _sysResUrl = url;
            DownloadWanted();
        }, null);
    }

    /// <summary>The file of a Zembo's picture: its personalised one when it has one, else its image.</summary>
    public static string PictureFile(NFTSData data) => data.ZembosPersonalized?.avatar is { Length: > 0 } avatar ? avatar : data.image ?? "";

    // A parent shown wakes before this image does, so a picture its OnEnable asks for waits for this one.
    protected override void OnEnable() => DownloadWanted();

    protected override void Update()
    {
        if (_avatar == null || TestStep == _lastTestStep) return;
        _lastTestStep = TestStep;
        SetAvatar(_avatar);
    }

    private void DownloadWanted()
    {
        if (_wanted is not { } data || _sysResUrl == null || !IsActiveAndEnabled || IsDestroying) return;
        _wanted = null;
        Download(data);
    }

    private void Download(NFTSData data)
    {
        StartRoutine(NFT.Utility.loadImage(_sysResUrl + "/" + PictureFile(data), sprite =>
        {
            if (sprite == null || Images.Length == 0 || Images[0] is not { } first) return;
            Put(first, sprite);
            NftPanels.SetShown(first, true);
        }));
    }

    private static void Put(Image layer, Sprite? sprite)
    {
        layer.Sprite = sprite;
        // A layer without a sprite would draw as a plain box.
        layer.Color = sprite == null ? Color.Clear : Color.White;
    }

    internal static void ResetForTests() => _sysResUrl = null;
}
