/*
 * Builds a test screen out of engine UI objects, each exercising some drawing or input feature.
 * DesktopScenes calls Build when the requested scene name equals Name; Build makes the canvas root
 * first, hangs widgets under it or under the card, and lets BuildInput, BuildDropdowns, BuildList
 * and BuildButton add the larger ones. Sprite wraps UiBuilder.Panel for images whose pixels
 * Checker or Frame compute in memory. Once Build has returned, FillSweep, RepeatBurst and
 * RenderCheckLabel carry on through the engine's component steps, the first two finding their
 * target with GetComponent on their own object.
 */
using System.Numerics;
using Zembo.Desktop.Ui;
using Zembo.Engine.Core;
using Zembo.Engine.Effects;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;
using Color = Zembo.Engine.Core.Color;

namespace Zembo.Desktop.Scenes;

/// <summary>
/// A debug screen that shows what the renderer draws: panels with rounded corners, a nine-slice
/// frame, a sprite, a round textured avatar, horizontal, vertical and radial fills, texts (aligned, wrapped, best fit, outlined,
/// bold, Chinese), a button that counts clicks, an input with placeholder, drop-downs (one open), a
/// masked list and a repeating pop effect. Start it with --scene RenderCheck.
/// </summary>
public static class RenderCheckScene
{
    /// <summary>
    /// DesktopScenes compares the requested name with this value exactly, case included; another
    /// spelling falls through to the file-based builder.
    /// </summary>
    public const string Name = "RenderCheck";

    /// <summary>The start button's place and colour; the window smoke test looks for it.</summary>
    public static readonly Vector2 StartButtonCentre = new(0, -560);
    /// <summary>
    /// Around its centre the button spans x -320 to 320 and y -645 to -475, so the "Pop" object at
    /// x 380 sits beyond its right edge.
    /// </summary>
    public static readonly Vector2 StartButtonSize = new(640, 170);
    public static readonly Color StartButtonColor = Color.FromHex("#2EB85C");
    public static readonly Color BackgroundColor = Color.FromHex("#1F3B73");

    /// <summary>A round avatar: a textured image whose corner radius is half its size.</summary>
    public static readonly Vector2 AvatarCentre = new(300, -800);
    public const float AvatarSize = 160;

    public static void Build(World world)
    {
        var root = UiBuilder.Canvas(world, "RenderCheck").SceneObject;

        UiBuilder.Backdrop(root, "Background", BackgroundColor);

        UiBuilder.Label(root, "Title", new Vector2(0, 840), new Vector2(1000, 120), "Zembo render check", 72, Color.White, bold: true,
            outline: Color.FromHex("#000000AA"));
        UiBuilder.Label(root, "Chinese", new Vector2(0, 750), new Vector2(1000, 70), "中文显示测试：网络连接失败", 44, Color.FromHex("#FFE08A"));

        // Children of the card are placed from the card's centre, not the canvas centre:
        // "FillBack" at y -40 lies at canvas y 420 - 40 = 380.
        var card = UiBuilder.Panel(root, "Card", new Vector2(0, 420), new Vector2(980, 520), Color.FromHex("#F4F1EA"), 40).SceneObject;
        UiBuilder.Label(card, "Left", new Vector2(-230, 170), new Vector2(440, 120), "Upper left, wrapped over two lines of text", 36,
            Color.FromHex("#333333"), anchor: TextAnchor.UpperLeft);
        UiBuilder.Label(card, "Right", new Vector2(230, 170), new Vector2(440, 120), "Lower right", 36, Color.FromHex("#B3261E"),
            anchor: TextAnchor.LowerRight, bold: true);
        var fit = UiBuilder.Label(card, "BestFit", new Vector2(0, 60), new Vector2(900, 70), "Best fit shrinks this long sentence until it fits in its box", 60,
            Color.FromHex("#1F3B73"));
        fit.BestFit = true;
        // With wrapping off the sentence has to fit on one line, so only a font smaller than 60
        // can make it fit, down to the minimum of 10.
        fit.Wrap = false;
        fit.MinFontSize = 10;

        UiBuilder.Panel(card, "FillBack", new Vector2(0, -40), new Vector2(900, 50), Color.FromHex("#D0CCC2"), 25);
        // Shares the place and size of "FillBack", so the unfilled part leaves the grey bar
        // visible.
        var fill = UiBuilder.Panel(card, "Fill", new Vector2(0, -40), new Vector2(900, 50), Color.FromHex("#F2A33A"));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.65f;
        // FillSweep overwrites the 0.65 set above from its first Update on. The same happens to
        // the 0.7 of "Radial", while "Vertical" has no sweep and keeps its 0.4.
        fill.SceneObject.AddComponent<FillSweep>();

        var pie = Sprite(card, "Radial", new Vector2(-330, -170), new Vector2(170, 170), Checker());
        pie.Type = ImageType.Filled;
        pie.FillMethod = FillMethod.Radial360;
        pie.FillAmount = 0.7f;
        pie.SceneObject.AddComponent<FillSweep>();

        var column = UiBuilder.Panel(card, "Vertical", new Vector2(-150, -170), new Vector2(60, 170), Color.FromHex("#6C4AB6"));
        column.Type = ImageType.Filled;
        column.FillMethod = FillMethod.Vertical;
        column.FillAmount = 0.4f;

        var frame = Sprite(card, "NineSlice", new Vector2(170, -170), new Vector2(420, 170), Frame());
        // The frame's pixels are all white, so this tint alone decides the colour seen, matching
        // the text inside.
        frame.Color = Color.FromHex("#3E7BFA");
        UiBuilder.Label(frame.SceneObject, "FrameText", Vector2.Zero, new Vector2(380, 150), "nine-slice", 40, Color.FromHex("#3E7BFA"));

        BuildInput(root);
        BuildDropdowns(root);
        BuildList(root);
        BuildButton(root);

        var tilted = UiBuilder.Label(root, "Tilted", new Vector2(-200, -780), new Vector2(360, 80), "tilted 15°", 44, Color.FromHex("#FFE08A"), bold: true);
        tilted.Transform.LocalEulerAngles = new Vector3(0, 0, 15);

        Sprite(root, "Avatar", AvatarCentre, new Vector2(AvatarSize, AvatarSize), Checker()).CornerRadius = AvatarSize / 2;

        var pop = new SceneObject(world, "Pop", root);
        pop.Transform.AnchoredPosition = new Vector2(380, -560);
        var burst = pop.AddComponent<ParticleBurst>();
        burst.Color = Color.FromHex("#FFD54A");
        // The last two digits are the alpha: 00 makes the end colour fully transparent.
        burst.EndColor = Color.FromHex("#FF6B6B00");
        burst.Seed = 7;
        // RepeatBurst looks up the ParticleBurst on its own object, so both must sit on "Pop".
        pop.AddComponent<RepeatBurst>();

        root.AddComponent<RenderCheckLabel>();
    }

    private static void BuildInput(SceneObject root)
    {
        var box = UiBuilder.Panel(root, "Input", new Vector2(0, 60), new Vector2(900, 110), Color.White, 16).SceneObject;
        var input = box.AddComponent<InputField>();
        input.TextComponent = UiBuilder.Label(box, "Text", Vector2.Zero, new Vector2(840, 90), "", 40, Color.FromHex("#222222"), anchor: TextAnchor.MiddleLeft);
        input.Placeholder = UiBuilder.Label(box, "Placeholder", Vector2.Zero, new Vector2(840, 90), "Type your e-mail…", 40, Color.FromHex("#9A9A9A"),
            anchor: TextAnchor.MiddleLeft);
        // Comes after both labels are assigned, so that the refresh can reach them.
        input.UpdateLabel();
    }

    private static void BuildDropdowns(SceneObject root)
    {
        string[] options = ["USDC", "ZUQ", "BNB"];
        var closed = UiBuilder.Panel(root, "Asset", new Vector2(-250, -90), new Vector2(400, 100), Color.White).SceneObject;
        var d1 = closed.AddComponent<Dropdown>();
        // The caption is 320 wide and shifted 20 to the left in a box of 400, so it covers x -180
        // to 140 and leaves 60 units free on the right but 20 on the left.
        d1.CaptionText = UiBuilder.Label(closed, "Caption", new Vector2(-20, 0), new Vector2(320, 90), "", 40, Color.FromHex("#222222"), anchor: TextAnchor.MiddleLeft);
        d1.Options = options.Select(o => new Dropdown.OptionData { Text = o }).ToList();
        // The caption was created empty; refreshing after the options are set gives it its text.
        d1.RefreshShownValue();

        var open = UiBuilder.Panel(root, "Network", new Vector2(250, -90), new Vector2(400, 100), Color.White).SceneObject;
        var d2 = open.AddComponent<Dropdown>();
        d2.CaptionText = UiBuilder.Label(open, "Caption", new Vector2(-20, 0), new Vector2(320, 90), "", 40, Color.FromHex("#222222"), anchor: TextAnchor.MiddleLeft);
        d2.Options = new[] { "Ethereum", "BSC", "Polygon" }.Select(o => new Dropdown.OptionData { Text = o }).ToList();
        d2.Value = 1;
        d2.RefreshShownValue();
        // This drop-down is open from the start. The masked list stays in the left half of the
        // canvas, so the space below this box is free down to the button's top edge at y -475.
        d2.Show();
    }

    private static void BuildList(SceneObject root)
    {
        var view = UiBuilder.Panel(root, "List", new Vector2(-250, -340), new Vector2(400, 260), Color.FromHex("#00000040")).SceneObject;
        view.AddComponent<RectMask>();
        // The mask shows local y -130 to 130. Row 0 is centred at 140 and row 4 at -140, so each
        // shows only a 20-unit strip; rows 1 to 3 fit whole, and row 5 at -210 is hidden entirely.
        // Changing the spacing or the view height changes which clipping cases are seen.
        for (var i = 0; i < 6; i++)
        {
            var row = UiBuilder.Panel(view, $"Row{i}", new Vector2(0, 140 - i * 70), new Vector2(380, 60), i % 2 == 0 ? Color.FromHex("#FFFFFF30") : Color.FromHex("#FFFFFF18")).SceneObject;
            UiBuilder.Label(row, "Text", Vector2.Zero, new Vector2(360, 60), $"Masked row {i + 1}", 34, Color.White, anchor: TextAnchor.MiddleLeft);
        }
    }

    private static void BuildButton(SceneObject root)
    {
        var face = UiBuilder.Panel(root, "StartButton", StartButtonCentre, StartButtonSize, StartButtonColor, 30);
        // No handler is passed here because it writes to the caption, which is created next; the
        // listener is added after that.
        var button = UiBuilder.Button(face.SceneObject, face, null);
        var caption = UiBuilder.Label(face.SceneObject, "Text", Vector2.Zero, new Vector2(600, 150), "START", 64, Color.White, bold: true);
        var clicks = 0;
        // The lambda captures the counter, so the count outlives this method and begins at 0 for
        // each Build. It is raised before it is shown: the first click gives "CLICKED 1".
        button.OnClick.AddListener(() => caption.Value = $"CLICKED {++clicks}");
    }

    private static Image Sprite(SceneObject parent, string name, Vector2 at, Vector2 size, Sprite sprite)
    {
        // White leaves the sprite's own colours untinted; a caller can set another colour on the
        // returned image.
        var image = UiBuilder.Panel(parent, name, at, size, Color.White);
        image.Sprite = sprite;
        return image;
    }

    private static Sprite Checker()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            // Pixels are stored row by row, four bytes each, so pixel (8, 0) starts at byte 32.
            var i = (y * n + x) * 4;
            // Integer division groups the pixels into cells of 8 x 8, and the parity of the sum
            // alternates them: (0, 0) gives 0 and is red, (8, 0) gives 1 and is blue, (8, 8) gives
            // 2 and is red again.
            var dark = ((x / 8) + (y / 8)) % 2 == 0;
            px[i] = dark ? (byte)230 : (byte)40;
            px[i + 1] = dark ? (byte)80 : (byte)160;
            px[i + 2] = dark ? (byte)60 : (byte)220;
            px[i + 3] = 255;
        }
        return new Sprite("RenderCheck/checker", n, n, px);
    }

    // A white frame 6 pixels thick inside a 48-pixel square, sliced at 16 pixels.
    private static Sprite Frame()
    {
        const int n = 48;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            var i = (y * n + x) * 4;
            // True for columns and rows 0 to 5 and 42 to 47. Those pixels are opaque, while the
            // inside keeps a faint alpha of 40 out of 255.
            var edge = x < 6 || y < 6 || x >= n - 6 || y >= n - 6;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = edge ? (byte)255 : (byte)40;
        }
        // The 16-pixel border is wider than the 6-pixel edge, so the edge lies wholly in the outer
        // slices and the middle 16 x 16 pixels are uniform and can stretch without distortion.
        return new Sprite("RenderCheck/frame", n, n, px) { Border = (16, 16, 16, 16) };
    }

    /// <summary>Sweeps an image's fill from empty to full and over again.</summary>
    private sealed class FillSweep : Component
    {
        protected override void Update()
        {
            var image = GetComponent<Image>()!;
            // The sine is mapped to 0..1 and then to 0.15..1, so the fill never drops below 0.15.
            // At time 0 it is 0.575, and a full cycle takes 2π / 1.3, about 4.8 seconds.
            image.FillAmount = (float)(0.15 + 0.85 * (0.5 + 0.5 * Math.Sin(Time.Time * 1.3)));
        }
    }

    /// <summary>Throws the burst again every second and a half.</summary>
    private sealed class RepeatBurst : Component
    {
        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                // The wait comes before the burst, so this loop first emits 1.5 seconds after
                // Start. The loop has no end of its own and runs until its routine is stopped.
                yield return Wait.Seconds(1.5f);
                GetComponent<ParticleBurst>()!.Emit();
            }
        }

        protected override void Start() => StartRoutine(Loop());
    }

    /// <summary>The immediate-mode pass, as the game's test label uses it.</summary>
    private sealed class RenderCheckLabel : Component
    {
        /// <summary>
        /// Drawn through the immediate GUI on each OnGUI step, with no Text component, so it checks
        /// a different path from the labels above.
        /// </summary>
        protected override void OnGUI(IImmediateGui gui) => gui.Label(8, 8, 240, 40, "render check", 18, Color.FromHex("#FFFFFFB0"));
    }
}
