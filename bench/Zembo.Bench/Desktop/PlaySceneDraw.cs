using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zembo.Desktop.Rendering;
using Zembo.Engine.Hosting;
using Zembo.Engine.Platform;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;
using Zembo.Game.Casual;
using Zembo.Game.Startup;
using Zembo.Game.State;
using EngineImage = Zembo.Engine.UI.Image;

namespace Zembo.Bench.Desktop;

/// <summary>
/// One frame of the game's play scene (the biggest level popped in, the trail at full length) drawn by
/// the game's renderer, against a naive raw Raylib-cs loop drawing the same items: every sprite from a
/// texture of its own, switching textures as the items come, rounded panels with raylib's rounded
/// rectangle, and every text with raylib's text call (four offset copies under it where it is outlined).
/// The two alternate in short blocks in one window, so both meet the same machine. Allocations are
/// counted over all of the renderer's frames. Needs a display:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Zembo.Bench -- render-play [frames each way] [WxH] [shots folder]</c>.
/// </summary>
public static class PlaySceneDraw
{
    /// <summary>Frames each way before switching: short blocks, so drift on a shared machine meets both alike.</summary>
    private const int Block = 10;

    /// <summary>A sprite (texture index), a plain rectangle (-1) or a rounded one (<see cref="Roundness"/> above 0).</summary>
    internal readonly record struct NaiveSprite(int Texture, Rectangle Source, Rectangle Dest, float Rotation, float Roundness, Raylib_cs.Color Tint);

    /// <summary>A string, with four offset copies first when it has an outline.</summary>
    internal readonly record struct NaiveText(string Value, Vector2 At, float Size, Raylib_cs.Color Tint, float Outline, Raylib_cs.Color OutlineTint);

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 2000;
        var rounds = Math.Max(1, frames / Block);
        var size = args.Length > 1 ? args[1].Split('x').Select(int.Parse).ToArray() : [540, 960];
        var shots = args.Length > 2 ? args[2] : null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render-play needs a display: run it under xvfb-run -a");
            return 2;
        }
        var screen = new Vector2(size[0], size[1]);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(size[0], size[1], "play scene draw");
        Raylib.SetTargetFPS(0);

        var host = PlayScene(screen);
        var world = host.World;
        using var renderer = new UiRenderer(FontDiscovery.FindOnSystem());
        void Ours()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            renderer.Draw(world, screen);
            Raylib.EndDrawing();
        }

        var (textures, sprites, texts) = NaiveItems(world, screen);
        var font = LoadFont(texts);
        void Naive()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            DrawNaive(textures, sprites, texts, font);
            Raylib.EndDrawing();
        }

        // Warm both up (texture uploads, glyph bakes, JIT) before timing.
        for (var i = 0; i < 30; i++) { Ours(); Naive(); }
        if (shots != null) SaveShots(shots, Ours, Naive);

        // Sized up front, so the timing lists allocate nothing inside the measured blocks.
        var ours = new List<double>(rounds * Block);
        var naive = new List<double>(rounds * Block);
        Action oursFrame = Ours, naiveFrame = Naive;
        long allocated = 0;
        var oursFrames = 0;
        for (var round = 0; round < rounds; round++)
        {
            BenchStop.ThrowIfRequested();
            var before = GC.GetAllocatedBytesForCurrentThread();
            Time(oursFrame, Block, ours);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            oursFrames += Block;
            Time(naiveFrame, Block, naive);
        }

        var (build, plan) = CpuWork(world, renderer, screen, rounds * Block);

        var items = renderer.LastItemCount;
        Console.WriteLine($"play scene at {size[0]}x{size[1]}: {items} items ({sprites.Count} sprites and shapes, {texts.Count} texts, {textures.Length} textures), {rounds} rounds of {Block} frames each way");
        Console.WriteLine($"{"",-24} {"median µs",10} {"p10",8} {"p90",8}");
        Report("naive raw Raylib-cs loop", naive);
        Report("game renderer", ours);
        Console.WriteLine($"renderer: {renderer.TextureRuns} texture runs, {renderer.ScissorChanges} scissor changes a frame; naive loop: {NaiveSwitches(sprites)} texture switches among sprites, then the texts");
        Console.WriteLine($"CPU work a frame (median): draw list build {build:F1} µs, draw plan {plan:F1} µs");
        Console.WriteLine($"ratio (median) {Median(ours) / Median(naive):F2}x; renderer allocated {allocated} B over {oursFrames} frames ({(double)allocated / oursFrames:F1} B per frame)");

        foreach (var t in textures) Raylib.UnloadTexture(t);
        Raylib.UnloadFont(font);
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The items as a naive loop draws them: each sprite, shape and text with raylib's own call, in order.</summary>
    internal static void DrawNaive(Texture2D[] textures, List<NaiveSprite> sprites, List<NaiveText> texts, Font font)
    {
        foreach (var s in sprites)
        {
            var origin = new Vector2(s.Dest.Width, s.Dest.Height) / 2;
            if (s.Texture >= 0) Raylib.DrawTexturePro(textures[s.Texture], s.Source, s.Dest, origin, s.Rotation, s.Tint);
            else if (s.Roundness > 0) Raylib.DrawRectangleRounded(new Rectangle(s.Dest.X - origin.X, s.Dest.Y - origin.Y, s.Dest.Width, s.Dest.Height), s.Roundness, 10, s.Tint);
            else Raylib.DrawRectanglePro(s.Dest, origin, s.Rotation, s.Tint);
        }
        foreach (var t in texts)
        {
            if (t.Outline > 0)
            {
                foreach (var d in (ReadOnlySpan<Vector2>)[new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)])
                    Raylib.DrawTextEx(font, t.Value, t.At + d * t.Outline, t.Size, 0, t.OutlineTint);
            }
            Raylib.DrawTextEx(font, t.Value, t.At, t.Size, 0, t.Tint);
        }
    }

    /// <summary>Median time of the two CPU steps of a frame on their own: rebuilding the draw list and planning the draws.</summary>
    private static (double Build, double Plan) CpuWork(Zembo.Engine.Core.World world, UiRenderer renderer, Vector2 screen, int frames)
    {
        var list = new UiDrawList(world);
        var build = new List<double>(frames);
        var plan = new List<double>(frames);
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            list.Build();
            build.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            start = Stopwatch.GetTimestamp();
            renderer.PlanOnly(list.Items, screen);
            plan.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }
        return (Median(build), Median(plan));
    }

    private static int NaiveSwitches(List<NaiveSprite> sprites) => sprites.Where((s, i) => i > 0 && s.Texture != sprites[i - 1].Texture).Count();

    private static void Time(Action frame, int frames, List<double> into)
    {
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            into.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }
    }

    private static void Report(string name, List<double> values)
    {
        var sorted = values.Order().ToArray();
        Console.WriteLine($"{name,-24} {Median(values),10:F0} {sorted[sorted.Length / 10],8:F0} {sorted[sorted.Length * 9 / 10],8:F0}");
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    /// <summary>The first scene, then PLAY: the biggest level, the finger circling above it with the trail at full length.</summary>
    internal static HeadlessHost PlayScene(Vector2 screen)
    {
        var host = MenuScene(screen);
        SettleGoals();
        var root = UIRoot.Instance;
        var game = root.FindUI<GameUI>() ?? throw new InvalidOperationException("the game screen did not come up");
        game.PickLevel = () => 4;
        root.FindUI<MainUI>()!.OnStartBtn();
        host.Run(120);
        var centre = new Vector2(0, 560);
        host.PointerDown(centre + new Vector2(60, 0));
        for (var i = 0; i < 120; i++)
        {
            game._time = 0;
            game.fingerControl.moveLenght = game.fingerControl.maxLenght;
            host.PointerMove(centre + 60 * new Vector2(MathF.Cos(i * 0.1f), MathF.Sin(i * 0.1f)));
        }
        return host;
    }

    /// <summary>
    /// Marks the day's goals done, so no payment completes one while frames are measured: a completion (its
    /// coins, a save, the message) is a one-off like a clear, not part of a steady frame.
    /// </summary>
    internal static void SettleGoals()
    {
        foreach (var goal in PlayerProgress.Instance.Data.goals.list) goal.done = true;
    }

    /// <summary>The first scene a second in: the menu over the play screen (once a process: the game's singletons stay).</summary>
    internal static HeadlessHost MenuScene(Vector2 screen)
    {
        Zembo.Engine.Platform.Ports.Reset();
        Sdks.Reset();
        Log.SetSinks();
        var host = new HeadlessHost();
        host.World.ScreenSize = ((int)screen.X, (int)screen.Y);
        GameAssets.Install(host.World);
        var data = Directory.CreateTempSubdirectory("zembo-render-play-").FullName;
        Zembo.Desktop.Plugins.DesktopPlugins.Install(host.World, new Zembo.Desktop.Plugins.DesktopPluginContext(data, []));
        host.World.LoadSceneNow(Zembo.Desktop.App.DesktopApp.FirstScene);
        User.Instance.Data.isFingerGuide = false;
        host.RunSeconds(1);
        return host;
    }

    /// <summary>The scene's visible graphics as plain raylib draws: a texture per sprite, a rectangle per untextured image, a string per text.</summary>
    internal static unsafe (Texture2D[], List<NaiveSprite>, List<NaiveText>) NaiveItems(Zembo.Engine.Core.World world, Vector2 screen)
    {
        var list = new UiDrawList(world);
        list.Build();
        var textureOf = new Dictionary<Sprite, int>();
        var textures = new List<Texture2D>();
        var sprites = new List<NaiveSprite>();
        var texts = new List<NaiveText>();
        foreach (ref readonly var item in list.Items)
        {
            var mapping = new CanvasMapping(screen, item.Canvas.ReferenceResolution);
            var m = item.Transform * UiRenderer.CanvasToScreen(mapping);
            var placed = UiRenderer.Place(m, item.LocalRect);
            var tint = UiRenderer.ToRaylib(item.Color);
            if (tint.A == 0) continue;
            switch (item.Graphic)
            {
                case EngineImage { Sprite: { } sprite }:
                    if (!textureOf.TryGetValue(sprite, out var index))
                    {
                        fixed (byte* p = sprite.Pixels)
                        {
                            var image = new Raylib_cs.Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                            var texture = Raylib.LoadTextureFromImage(image);
                            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                            textures.Add(texture);
                        }
                        textureOf[sprite] = index = textures.Count - 1;
                    }
                    sprites.Add(new NaiveSprite(index, new Rectangle(0, 0, sprite.Width, sprite.Height), placed.Dest, placed.Rotation, 0, tint));
                    break;
                case EngineImage image:
                    var radius = image.CornerRadius * mapping.Scale;
                    var roundness = radius > 0 ? Math.Clamp(2 * radius / MathF.Min(placed.Size.X, placed.Size.Y), 0, 1) : 0;
                    sprites.Add(new NaiveSprite(-1, default, placed.Dest, placed.Rotation, roundness, tint));
                    break;
                case Text { Value.Length: > 0 } text:
                    var topLeft = Vector2.Transform(new Vector2(item.LocalRect.X, item.LocalRect.YMax), m);
                    var px = text.FontSize * mapping.Scale;
                    var outline = text.OutlineColor.A > 0 ? MathF.Max(1, px / 18) : 0;
                    texts.Add(new NaiveText(text.Value, topLeft, px, tint, outline, UiRenderer.ToRaylib(text.OutlineColor)));
                    break;
            }
        }
        return (textures.ToArray(), sprites, texts);
    }

    internal static unsafe Font LoadFont(List<NaiveText> texts)
    {
        var path = FontDiscovery.FindOnSystem().Regular;
        if (path == null) return Raylib.GetFontDefault();
        int[] codePoints = [.. Enumerable.Range(0x20, 0x7F - 0x20), .. texts.SelectMany(t => t.Value).Where(c => c >= 0x7F).Select(c => (int)c).Distinct()];
        var font = Raylib.LoadFontEx(path, FontLibrary.BaseSize, codePoints, codePoints.Length);
        var atlas = font.Texture;
        Raylib.GenTextureMipmaps(ref atlas);
        Raylib.SetTextureFilter(atlas, TextureFilter.Trilinear);
        font.Texture = atlas;
        return font;
    }

    private static void SaveShots(string folder, Action ours, Action naive)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, frame) in new[] { ("ours", ours), ("naive", naive) })
        {
            frame();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, Path.Combine(folder, $"play-{name}.png"));
            Raylib.UnloadImage(image);
        }
    }
}
