// Stand-ins for classes other branches are building; each goes as soon as main provides the real one.
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Json;
using Zembo.Engine.Platform;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;

// ---- app branch -------------------------------------------------------------------------------

public interface UIInterface
{
    void Show();
    void Hide();
    void Close();
}

public sealed class UIRoot : MonoSingleton<UIRoot>
{
    public Image? Splash;

    public T? FindUI<T>() where T : class
    {
        for (var i = 0; i < SceneObject.ChildCount; i++)
            if (SceneObject.GetChild(i).GetComponent<T>() is { } panel) return panel;
        return null;
    }

    public T? LoadUI<T>(string path) where T : class
    {
        var template = World.Resources.Load<Template>(path);
        return template?.Instantiate(SceneObject).GetComponent<T>();
    }
}

public sealed class GameData
{
    public int money = 500;
    public int level = 1;
    public int LenghtLevel = 1;
    public int LenghtCoinLevel = 1;
    public int BubbleCoinLevel = 1;
    public float MaxLenght = 20;
    public bool isFingerGuide = true;
    public bool isUpgradeGuide;
}

public sealed class User : MonoSingleton<User>
{
    private const string Key = "Zembo_SAVE_DATA";
    private GameData _data = new();

    public GameData Data => _data;

    protected override void Awake()
    {
        base.Awake();
        load();
    }

    public void load()
    {
        var text = Ports.Preferences.GetString(Key, JsonMapper.ToJson(new GameData()));
        _data = JsonMapper.FromJson<GameData>(text) ?? new GameData();
    }

    public void save()
    {
        Ports.Preferences.SetString(Key, JsonMapper.ToJson(_data));
        Ports.Preferences.Save();
    }
}

public static class VibrationHelper
{
    public static void VibrateClick(long milliseconds) => Log.Info($"vibrate click {milliseconds} ms");
}

public sealed class DestorySelf : Component
{
    protected override void OnEnable() => StartRoutine(Steps());

    private IEnumerator<Wait> Steps()
    {
        yield return Wait.Seconds(2);
        SceneObject.Destroy();
    }
}

// ---- ads branch -------------------------------------------------------------------------------

public sealed class BannerAD : MonoSingleton<BannerAD>
{
    public void Show() { }
}

public sealed class MrecAD : MonoSingleton<MrecAD>
{
    public void Destroy() { }
}

public sealed class InterstitialAD : MonoSingleton<InterstitialAD>
{
    public void Show(Action<bool>? callBack) => callBack?.Invoke(true);
}

public sealed class RewardedVideoAD : MonoSingleton<RewardedVideoAD>
{
    /// <summary>What the next video ends with; none: no video is ready.</summary>
    internal static bool? NextOutcome;

    public void Show(Action<bool>? callBack)
    {
        if (NextOutcome == null) Log.Info("激励视频还未准备就绪");
        callBack?.Invoke(NextOutcome ?? false);
    }
}

public sealed class GaHelper : MonoSingleton<GaHelper>
{
    public enum AdState { None = 0, AdOk = 1, AdNo = 2 }

    public void LogLevelStart(int level) { }
    public void LogLevelFinish(int level, AdState adState) { }
    public void LogLevelFail(int level) { }
}

// ---- client and NFT screens -------------------------------------------------------------------

public sealed class NFTServer : MonoSingleton<NFTServer>
{
    public object? loginData;
}

public sealed class NFT_Main : Component, UIInterface
{
    public void Show() => SceneObject.SetActive(true);
    public void Hide() => SceneObject.SetActive(false);
    public void Close() => SceneObject.Destroy();
}

// ---- engine-ui branch: tweens -----------------------------------------------------------------

namespace Zembo.Engine.Tweening
{
    public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InSine, OutSine, InOutSine, InBack, OutBack, InOutBack, InCirc, OutCirc, InOutCirc, OutBounce, OutElastic }

    public sealed class Tweener : IAsyncOperation
    {
        internal SceneObject Target = null!;
        internal float Duration, Delay, Elapsed;
        internal Ease EaseKind = Ease.OutQuad;
        internal Action<float> Apply = null!;
        internal Action? Completed;
        internal bool Killed, Done;

        public bool IsPlaying => !Killed && !Done;
        public bool IsDone => !IsPlaying;

        public Tweener SetEase(Ease ease) { EaseKind = ease; return this; }
        public Tweener SetDelay(float seconds) { Delay = seconds; return this; }
        public Tweener OnComplete(Action action) { Completed = action; return this; }
        public void Kill() => Killed = true;

        internal static float Evaluate(Ease ease, float t) => ease switch
        {
            Ease.Linear => t,
            Ease.InBack => 2.70158f * t * t * t - 1.70158f * t * t,
            Ease.InOutCirc => t < 0.5f ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2,
            Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            _ => 1 - (1 - t) * (1 - t),
        };
    }

    internal sealed class TweenDriver : Component
    {
        internal readonly List<Tweener> Tweens = [];

        protected override void Update()
        {
            for (var i = 0; i < Tweens.Count; i++)
            {
                var t = Tweens[i];
                if (!t.IsPlaying) continue;
                if (t.Target.IsDestroying) { t.Killed = true; continue; }
                t.Elapsed += Time.DeltaTime;
                var run = t.Elapsed - t.Delay;
                if (run < 0) continue;
                var p = t.Duration <= 0 ? 1 : Math.Min(run / t.Duration, 1);
                t.Apply(Tweener.Evaluate(t.EaseKind, p));
                if (p < 1) continue;
                t.Done = true;
                try { t.Completed?.Invoke(); }
                catch (Exception e) { Log.Exception(e); }
            }
            Tweens.RemoveAll(t => !t.IsPlaying);
        }
    }

    public static class Tween
    {
        private static Tweener Add(SceneObject target, float seconds, Action<float> apply)
        {
            var t = new Tweener { Target = target, Duration = seconds, Apply = apply };
            var host = target.World.Roots.FirstOrDefault(r => r.Name == "[Tweens]" && !r.IsDestroying) ?? new SceneObject(target.World, "[Tweens]") { KeepAcrossScenes = true };
            (host.GetComponent<TweenDriver>() ?? host.AddComponent<TweenDriver>()).Tweens.Add(t);
            return t;
        }

        public static Tweener ScaleTo(RectTransform target, Vector3 to, float seconds)
        {
            var from = target.LocalScale;
            var started = false;
            return Add(target.SceneObject, seconds, p =>
            {
                if (!started) { from = target.LocalScale; started = true; }
                target.LocalScale = Vector3.Lerp(from, to, p);
            });
        }

        public static Tweener ColorTo(Graphic target, Color to, float seconds)
        {
            var from = target.Color;
            var started = false;
            return Add(target.SceneObject, seconds, p =>
            {
                if (!started) { from = target.Color; started = true; }
                target.Color = Color.Lerp(from, to, p);
            });
        }

        public static Tweener AnchorPosYTo(RectTransform target, float to, float seconds)
        {
            var from = target.AnchoredPosition.Y;
            var started = false;
            return Add(target.SceneObject, seconds, p =>
            {
                if (!started) { from = target.AnchoredPosition.Y; started = true; }
                target.AnchoredPosition = new Vector2(target.AnchoredPosition.X, from + (to - from) * p);
            });
        }

        public static Tweener FloatTo(SceneObject owner, float from, float to, float seconds, Action<float> set) =>
            Add(owner, seconds, p => set(from + (to - from) * p));
    }
}
