using Raylib_cs;

namespace Crewfall.Desktop.Render;

/// <summary>The window's icon, painted with the game's other pictures.</summary>
internal static class WindowIcon
{
    public const string Picture = "app/icon";

    public static void Set(SpriteAtlas atlas)
    {
        if (!atlas.TryGetPaintingNow(Picture, out var texture)) return;
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The icon as a PNG file (for the desktop entry of an installed game).</summary>
    public static bool Save(SpriteAtlas atlas, string path)
    {
        if (!atlas.TryGetPaintingNow(Picture, out var texture)) return false;
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
