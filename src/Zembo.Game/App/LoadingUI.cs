using Zembo.Engine.Resources;
using Zembo.Engine.UI;

namespace Zembo.Game.App;

/// <summary>The loading indicator: a flip-book of frames at one frame per 0.03 s, looping.</summary>
public sealed class LoadingUI : Zembo.Engine.Core.Component, UIInterface
{
    private const float FrameSeconds = 0.03f;

    public Sprite[] loadImages = [];
    public Image? loadingImage;

    private float _timing;

    /// <summary>Seconds accumulated by the animation since its last restart.</summary>
    public float Timing => _timing;

    public void Show()
    {
        SceneObject.SetActive(true);
        ResetAni();
    }

    public void Hide() => SceneObject.SetActive(false);

    public void Close() => Destroy(SceneObject);

    public void ResetAni()
    {
        _timing = 0;
        ShowFrame(0);
    }

    public void UpdateAni(float deltaTime)
    {
        _timing += deltaTime;
        var index = (int)(_timing / FrameSeconds);
        if (index >= loadImages.Length)
        {
            // The excess time is dropped: the animation restarts exactly at its first frame.
            _timing = 0;
            index = 0;
        }
        ShowFrame(index);
    }

    protected override void Update() => UpdateAni(Time.DeltaTime);

    private void ShowFrame(int index)
    {
        // A template without frames shows whatever its image holds.
        if (loadingImage != null && index < loadImages.Length) loadingImage.Sprite = loadImages[index];
    }
}
