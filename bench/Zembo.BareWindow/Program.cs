using Raylib_cs;

// The least a Raylib-cs program does to show a frame: open a 540x960 window, draw one frame, save it
// as a PNG (the start-up bench waits for that file, as it does for the game's screenshot) and close.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Zembo.BareWindow SCREENSHOT.png");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.DrawRectangle(20, 20, 500, 920, new Color(24, 24, 28, 255));
Raylib.DrawText("bare window", 40, 40, 20, Color.White);
Rlgl.DrawRenderBatchActive();
var image = Raylib.LoadImageFromScreen();
var saved = Raylib.ExportImage(image, Path.GetFullPath(args[0]));
Raylib.UnloadImage(image);
Raylib.EndDrawing();
Raylib.CloseWindow();
return saved ? 0 : 1;
