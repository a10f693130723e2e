using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zembo.Engine.Hosting;
using Zembo.Engine.Platform;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;
using Zembo.Game.Casual;
using Zembo.Game.Startup;
using Zembo.Game.State;

namespace Zembo.Bench.Casual;

/// <summary>
/// One frame of play: the biggest level (16 pieces) fully popped in, the finger circling above it with
/// the trail at full length. <see cref="DrawingFrame"/> is a frame that pays no coin (the target is no
/// allocation); <see cref="PayingFrame"/> pays one round of coins (a floating number, a save, and the three
/// video cards' progress towards prices the coins do not reach).
/// With <see cref="OnDisk"/> the save goes to the crash-safe preferences file, as in the window.
/// Each benchmark runs its own kind of frame continuously, so a paying frame is measured with the ~108
/// floating numbers continuous paying keeps up and a drawing frame with none: the scene, the level and
/// the finger's path are the same, only the payment (and what it leaves on screen) differs. On a shared
/// machine read the median beside the mean: other work stretches single iterations.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MinColumn]
public class PlayFrameBenchmarks
{
    private string _folder = "";

    [Params(false, true)]
    public bool OnDisk { get; set; }

    private static readonly Vector2 Centre = new(0, 560);

    private HeadlessHost _host = null!;
    private GameUI _game = null!;
    private FingerControl _finger = null!;
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        Zembo.Engine.Platform.Ports.Reset();
        _folder = Directory.CreateTempSubdirectory("zembo-bench-play-").FullName;
        if (OnDisk) Zembo.Engine.Platform.Ports.UseFiles(_folder);
        Sdks.Reset();
        Log.SetSinks();
        _host = new HeadlessHost();
        GameAssets.Install(_host.World);
        var root = UIRoot.Instance;
        root.Transform.SizeDelta = new Vector2(1080, 1920);
        User.Instance.Data.isFingerGuide = false;
        // Prices out of reach: the three video cards show the coins held against their prices, moved by every payment.
        User.Instance.Data.LenghtLevel = User.Instance.Data.LenghtCoinLevel = User.Instance.Data.BubbleCoinLevel = 100_000;
        Zembo.Bench.Desktop.PlaySceneDraw.SettleGoals();
        GameControl.Instance.StartGame();
        _game = root.FindUI<GameUI>()!;
        _finger = _game.fingerControl;
        _game.PickLevel = () => 4;
        root.FindUI<MainUI>()!.OnStartBtn();
        _game.Show();
        _host.Run(120);
        _host.PointerDown(Centre + new Vector2(60, 0));
        for (var i = 0; i < 120; i++) Circle();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Zembo.Engine.Platform.Ports.Preferences.Flush();
        Zembo.Engine.Platform.Ports.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void DrawingFrame()
    {
        KeepPlaying();
        _finger._disLenght = 0;
        Circle();
    }

    [Benchmark]
    public void PayingFrame()
    {
        KeepPlaying();
        _finger._disLenght = FingerControl.PayDistance;
        Circle();
    }

    // Holds the level, the budget and the interstitial count still so every frame measures the same work.
    private void KeepPlaying()
    {
        _game._time = 0;
        _finger.moveLenght = _finger.maxLenght;
        GameControl.Instance.isCD = false;
    }

    private void Circle()
    {
        _angle += 0.1f;
        _host.PointerMove(Centre + 60 * new Vector2(MathF.Cos(_angle), MathF.Sin(_angle)));
    }
}
