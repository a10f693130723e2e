using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;
using Zembo.Game.App;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>
/// The splash of the entry check: a flip-book that plays once and holds its last frame, up for at
/// least <see cref="MinimumSeconds"/> from <see cref="Show"/>; <see cref="OnComplete"/> runs right after it is gone.
/// </summary>
public sealed class NFT_OpenScreen : NftPanel
{
    public const string Path = "UI/NFT_OpenScreen";
    public const float MinimumSeconds = 4f;
    public const float FrameSeconds = 0.0333f;

    public Sprite[] loadImages = [];
    public Image? loadingImage;
    public Action? OnComplete;

    private double _showTime;
    private bool _closing;
    private float _timing;

    public bool IsClosing => _closing;

    public override void Show()
    {
        base.Show();
        _showTime = Time.Time;
    }

    /// <summary>Ends the splash now, or once it has been up for <see cref="MinimumSeconds"/>; a close already waiting wins.</summary>
    public override void Close()
    {
        if (_closing || SceneObject.IsDestroying) return;
        var elapsed = Time.Time - _showTime;
        if (elapsed < MinimumSeconds)
        {
            StartRoutine(WaitClose((float)(_showTime + MinimumSeconds - Time.Time)));
            return;
        }
        Destroy(SceneObject);
        OnComplete?.Invoke();
    }

    public IEnumerator<Wait> WaitClose(float time)
    {
        _closing = true;
        yield return Wait.Seconds(time);
        _closing = false;
        Destroy(SceneObject);
        OnComplete?.Invoke();
    }

    public void ResetAni()
    {
        _timing = 0;
        ShowFrame(0);
    }

    public void UpdateAni(float deltaTime)
    {
        _timing += deltaTime;
        ShowFrame((int)(_timing / FrameSeconds));
    }

    protected override void Start() => ResetAni();

    protected override void Update() => UpdateAni(Time.DeltaTime);

    // Panels opened while the check runs stay under the splash.
    protected override void LateUpdate()
    {
        if (!SceneObject.IsDestroying) SceneObject.SetAsLastSibling();
    }

    private void ShowFrame(int index)
    {
        if (loadingImage == null || loadImages.Length == 0) return;
        loadingImage.Sprite = loadImages[Math.Min(index, loadImages.Length - 1)];
    }
}
