using Raylib_cs;
using Zembo.Engine.Platform;

namespace Zembo.Desktop.Rendering;

/// <summary>Saves what has been drawn this frame as a PNG; call it after drawing and before the frame ends.</summary>
internal static class Screenshot
{
    public static bool Save(string file)
    {
        var path = Path.GetFullPath(file);
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot not saved: cannot create the folder of {path}: {e.Message}");
            return false;
        }
        // Flush the pending batch so the back buffer holds the whole frame before it is read.
        Rlgl.DrawRenderBatchActive();
        var image = FrameImage();
        try
        {
            if (Raylib.ExportImage(image, path))
            {
                Log.Info($"Screenshot saved to {path}");
                return true;
            }
            Log.Error($"Screenshot not saved: raylib could not write {path}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // raylib's LoadImageFromScreen multiplies the size by the monitor's scale, as if the frame had been drawn
    // at that many pixels; this window draws at its own size on any monitor, so that read would run past the frame.
    private static unsafe Image FrameImage() => new()
    {
        Width = Raylib.GetRenderWidth(),
        Height = Raylib.GetRenderHeight(),
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
        Data = Rlgl.ReadScreenPixels(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()),
    };
}
