using System.Diagnostics;
using Raylib_cs;
using PlatformLog = Crewfall.Platform.PlatformLog;

namespace Crewfall.Desktop.Render;

/// <summary>
/// The painted pictures, one texture each (no image files). They are painted once and kept,
/// with their smaller mipmap levels, in <see cref="PictureCache"/> next to the log, so later
/// windows upload them as they are instead of painting them and making their mipmaps again
/// (both slow with software OpenGL). From the kept file a picture goes up when it is first
/// drawn, or in the spare time after a frame (<see cref="UploadWaiting"/>): the first screen
/// shows a handful of the pictures, and uploading them all came to a tenth of a start.
/// Panels and buttons are not pictures: they are drawn as shapes in their rectangles so their
/// corners stay round at any size (see <see cref="IsPanelShape"/>).
/// </summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    // Kept pictures not uploaded yet, each with the file it is read from, and those files.
    readonly Dictionary<string, (PictureCache.Opened File, PictureCache.Entry Entry)> _waiting = new(StringComparer.Ordinal);
    readonly List<PictureCache.Opened> _keptFiles = new();
    byte[] _pixels = [];
    // What paints the pictures of words (given with them).
    TextDrawer? _words;
    // Pictures the kept file failed to give after all: painted at the next safe moment.
    readonly List<string> _lost = new();

    public const string CacheFile = "pictures.cache";
    /// <summary>The pictures of words, kept apart: they depend on the font file too, and on what the scene asks for.</summary>
    public const string WordsCacheFile = "words.cache";

    readonly string? _cacheFolder;
    readonly string? _shippedFolder;

    /// <summary>The folder, inside the game's data folder, of the pictures painted when the game was published.</summary>
    public const string ShippedFolder = "painted";

    /// <param name="cacheFolder">Where the painted pictures are kept between runs; null paints them every time.</param>
    /// <param name="shippedFolder">Where the pictures painted at publishing are, if anywhere: used when they are of this build.</param>
    public SpriteAtlas(string? cacheFolder = null, string? shippedFolder = null)
    {
        _cacheFolder = cacheFolder;
        _shippedFolder = shippedFolder;
        string? cache = cacheFolder is null ? null : Path.Combine(cacheFolder, CacheFile);
        bool kept = (cache is not null && Open(cache)) || (shippedFolder is not null && Open(Path.Combine(shippedFolder, CacheFile)));
        if (!kept) PaintAll(cache);
        _textures["fx/glow"] = Glow();
    }

    void PaintAll(string? cache)
    {

        var painted = new List<PictureCache.Picture>(Painters.Table.Count);
        foreach (var (name, paint) in Painters.Table)
        {
            var (w, h) = Painters.CanvasOf(name);
            var texture = Paint(paint, w, h);
            _textures[name] = texture;
            var levels = TextureReadback.AllLevels(texture);
            if (levels is not null) painted.Add(new PictureCache.Picture(name, w, h, texture.Mipmaps, levels, []));
        }
        if (cache is not null)
        {
            if (painted.Count == _textures.Count) PictureCache.Write(cache, PictureCache.BuildStamp, painted);
            else PlatformLog.Info("the painted pictures cannot be read back from this OpenGL, so they are painted at every start");
        }
    }

    /// <summary>Takes every picture the cache holds as waiting to go up; false (and nothing taken) when it cannot serve.</summary>
    bool Open(string cache)
    {
        var file = PictureCache.TryOpen(cache, PictureCache.BuildStamp);
        if (file is null) return false;
        foreach (var entry in file.Entries)
        {
            if (Painters.Table.ContainsKey(entry.Name) && Painters.CanvasOf(entry.Name) == (entry.Width, entry.Height) && _waiting.TryAdd(entry.Name, (file, entry))) continue;
            _waiting.Clear();
            break;
        }
        if (_waiting.Count != Painters.Table.Count)
        {
            _waiting.Clear();
            file.Dispose();
            return false;
        }
        _keptFiles.Add(file);
        return true;
    }

    /// <summary>Whether kept pictures are still to go up.</summary>
    public bool Waiting => _waiting.Count > 0 || _lost.Count > 0;

    /// <summary>
    /// Uploads waiting pictures, one after another, while the next one is expected to be done
    /// before <paramref name="until"/> (a <see cref="Stopwatch"/> timestamp); a lost picture is
    /// painted here, outside any frame's drawing.
    /// </summary>
    public void UploadWaiting(long until, UploadPace pace)
    {
        while (_lost.Count > 0)
        {
            string name = _lost[^1];
            _lost.RemoveAt(_lost.Count - 1);
            _textures[name] = PaintAfresh(name);
        }
        while (_waiting.Count > 0)
        {
            string? next = null;
            foreach (var name in _waiting.Keys)
            {
                next = name;
                break;
            }
            int bytes = _waiting[next!].Entry.Length;
            if (!pace.Fits(bytes, until)) return;
            long started = Stopwatch.GetTimestamp();
            TryUploadWaiting(next!, out _);
            pace.Took(bytes, started);
        }
    }

    /// <summary>Uploads a waiting picture now (it is about to be drawn).</summary>
    bool TryUploadWaiting(string name, out Texture2D texture)
    {
        texture = default;
        if (!_waiting.Remove(name, out var kept)) return false;
        var entry = kept.Entry;
        if (_pixels.Length < entry.Length) _pixels = new byte[entry.Length];
        bool read = kept.File.TryReadPixels(entry, _pixels);
        if (read) _textures[name] = texture = Upload(entry.Width, entry.Height, entry.Mipmaps, _pixels.AsSpan(0, entry.Length));
        else _lost.Add(name);
        if (_waiting.Count == 0)
        {
            // Every kept picture is up: the files and the buffer are done with.
            foreach (var file in _keptFiles) file.Dispose();
            _keptFiles.Clear();
            _pixels = [];
        }
        return read;
    }

    /// <summary>A picture painted anew, by its painter or, for words, in the game's font.</summary>
    Texture2D PaintAfresh(string name)
    {
        if (!name.StartsWith(WordsPrefix, StringComparison.Ordinal))
        {
            var (w, h) = Painters.CanvasOf(name);
            return Paint(Painters.Table[name], w, h);
        }
        var text = _words!;
        string words = name[WordsPrefix.Length..];
        return Paint(() => text.Draw(words, new Rectangle(8, 8, WordsWidth - 16, WordsHeight - 16), 150f, Platform.TextAlign.Center, new Color(255, 255, 255, 255), false), WordsWidth, WordsHeight);
    }

    /// <summary>A texture of RGBA pixels with all its mipmap levels given, smoothed as the pictures are.</summary>
    public static Texture2D Upload(int width, int height, int mipmaps, ReadOnlySpan<byte> pixels)
    {
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Finish(texture);
            return texture;
        }
    }

    /// <summary>The pictures there are, uploaded or waiting.</summary>
    public int Count => _textures.Count + _waiting.Count;

    /// <summary>The prefix of pictures of words (a room's name on its floor), painted in the game's font.</summary>
    public const string WordsPrefix = "sign/";
    const int WordsWidth = 1024, WordsHeight = 205;

    /// <summary>
    /// Paints the pictures of words that the scene's sprites ask for (white letters, tinted by
    /// the game), once, before the first frame is drawn. They are kept in their own cache file,
    /// stamped with the font's stamp, and go up from it as the other kept pictures do; a word
    /// the file lacks is painted and the file written anew.
    /// </summary>
    public void PaintWords(Platform.Scene scene, TextDrawer text)
    {
        _words = text;
        var wanted = new List<string>();
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            string? name = objects[i].GetComponent<Platform.SpriteRenderer>()?.Sprite?.Name;
            if (name is null || !name.StartsWith(WordsPrefix, StringComparison.Ordinal) || _textures.ContainsKey(name) || _waiting.ContainsKey(name) || wanted.Contains(name)) continue;
            wanted.Add(name);
        }
        if (wanted.Count == 0) return;

        string? cache = _cacheFolder is null ? null : Path.Combine(_cacheFolder, WordsCacheFile);
        if (cache is not null) LoadWords(cache, text.Stamp, wanted);
        if (_shippedFolder is not null) LoadWords(Path.Combine(_shippedFolder, WordsCacheFile), text.Stamp, wanted);
        bool painted = false;
        foreach (string name in wanted)
        {
            if (_waiting.ContainsKey(name)) continue;
            _textures[name] = PaintAfresh(name);
            painted = true;
        }
        if (cache is null || !painted) return;

        // The file is written anew with every word: the kept ones go up first, to be read back.
        var kept = new List<PictureCache.Picture>(wanted.Count);
        foreach (string name in wanted)
        {
            if (!TryGet(name, out var texture) || TextureReadback.AllLevels(texture) is not { } levels) return;
            kept.Add(new PictureCache.Picture(name, WordsWidth, WordsHeight, texture.Mipmaps, levels, []));
        }
        PictureCache.Write(cache, text.Stamp, kept);
    }

    /// <summary>Takes the wanted words the cache holds as waiting to go up; a file that cannot serve gives none.</summary>
    void LoadWords(string cache, string stamp, List<string> wanted)
    {
        var file = PictureCache.TryOpen(cache, stamp);
        if (file is null) return;
        foreach (var entry in file.Entries)
        {
            if (entry.Name.StartsWith(WordsPrefix, StringComparison.Ordinal) && (entry.Width, entry.Height) == (WordsWidth, WordsHeight)) continue;
            file.Dispose();
            return;
        }
        bool any = false;
        foreach (var entry in file.Entries)
        {
            if (!wanted.Contains(entry.Name) || _textures.ContainsKey(entry.Name) || !_waiting.TryAdd(entry.Name, (file, entry))) continue;
            any = true;
        }
        if (any) _keptFiles.Add(file);
        else file.Dispose();
    }

    /// <summary>Pictures made otherwise than by a painter: the glow, and pictures of words.</summary>
    public static bool IsMadeApart(string name) => name == "fx/glow" || name.StartsWith(WordsPrefix, StringComparison.Ordinal);

    /// <summary>A soft round glow: white, fading from its middle to nothing at its rim.</summary>
    static Texture2D Glow()
    {
        var image = Raylib.GenImageGradientRadial(128, 128, 0f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        // A softer curve than the straight fade: square the alpha.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        byte* px = (byte*)image.Data;
        for (int i = 0; i < 128 * 128; i++) px[i * 4 + 3] = (byte)(px[i * 4 + 3] * px[i * 4 + 3] / 255);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public bool TryGet(string? name, out Texture2D texture)
    {
        if (name is not null && (_textures.TryGetValue(name, out texture) || (_waiting.Count > 0 && TryUploadWaiting(name, out texture)))) return true;
        texture = default;
        return false;
    }

    /// <summary>Pictures drawn as shapes fitted to their rectangles: panels, buttons, the interface's bars, soft bands and full-screen shades.</summary>
    public static bool IsPanelShape(string? name) => name is "ui/panel" or "ui/button" or "ui/bar" or "ui/band" or "ui/shade";

    static Texture2D Paint(Action paint, int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(255, 255, 255, 0));
        Rlgl.DisableBackfaceCulling();
        paint();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        BleedEdges(image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Finish(texture);
        return texture;
    }

    public static void Finish(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    /// <summary>
    /// Gives see-through pixels the colour of their painted neighbours, so that smoothing and
    /// smaller mip levels do not mix the edges with the canvas's blank colour.
    /// </summary>
    static void BleedEdges(Image image)
    {
        byte* px = (byte*)image.Data;
        int w = image.Width, h = image.Height;
        var filled = new bool[w * h];
        for (int i = 0; i < w * h; i++) filled[i] = px[i * 4 + 3] > 0;
        var next = new bool[w * h];
        for (int pass = 0; pass < 6; pass++)
        {
            Array.Copy(filled, next, filled.Length);
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (filled[i]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int xx = x + dx, yy = y + dy;
                    if (xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                    int j = yy * w + xx;
                    if (!filled[j]) continue;
                    r += px[j * 4]; g += px[j * 4 + 1]; b += px[j * 4 + 2]; n++;
                }
                if (n == 0) continue;
                px[i * 4] = (byte)(r / n); px[i * 4 + 1] = (byte)(g / n); px[i * 4 + 2] = (byte)(b / n);
                next[i] = true;
            }
            (filled, next) = (next, filled);
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        _waiting.Clear();
        foreach (var file in _keptFiles) file.Dispose();
        _keptFiles.Clear();
    }
}
