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
        var image = Raylib.LoadImageFromScreen();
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
}
