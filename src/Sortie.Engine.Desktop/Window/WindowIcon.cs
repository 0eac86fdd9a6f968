using Raylib_cs;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Desktop.Window;

/// <summary>Gives the open window its icon, in every size offered, so the desktop picks the sharpest one.</summary>
internal static class WindowIcon
{
    public static unsafe void Set(IReadOnlyList<string> files)
    {
        if (files.Count == 0) return;
        var images = new Image[files.Count];
        int loaded = 0;
        try
        {
            foreach (var file in files)
            {
                if (!File.Exists(file))
                {
                    // A build without its icons still plays; the desktop shows its generic one.
                    Log.Info($"No window icon {file}");
                    continue;
                }
                var image = Raylib.LoadImage(file);
                if (image.Width == 0) continue;
                // The window system takes 8-bit RGBA only.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images[loaded++] = image;
            }
            if (loaded == 0) return;
            fixed (Image* first = images)
                Raylib.SetWindowIcons(first, loaded);
        }
        finally
        {
            for (int i = 0; i < loaded; i++) Raylib.UnloadImage(images[i]);
        }
    }
}
