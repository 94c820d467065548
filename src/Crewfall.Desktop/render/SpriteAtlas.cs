using System.Diagnostics;
using Raylib_cs;
using PlatformLog = Crewfall.Platform.PlatformLog;

namespace Crewfall.Desktop.Render;

/// <summary>
/// The painted pictures, one texture each (no image files). They are painted once and kept,
/// with their smaller mipmap levels, in <see cref="PictureCache"/> next to the log, so later
/// windows upload them as they are instead of painting them again (slow with software OpenGL).
/// From the kept file a picture goes up when it is first drawn, or in the spare time after a
/// frame (<see cref="UploadWaiting"/>): the first screen shows a handful of the pictures, and
/// uploading them all came to a tenth of a start. With no kept file, a start paints only what
/// its first frame shows (<see cref="PaintShown"/>) and the rest in the spare time after the
/// frames, and keeps them all once all are painted.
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
    // Pictures still to paint: none kept served them, or the kept file failed to give them after all.
    readonly HashSet<string> _unpainted = new(StringComparer.Ordinal);
    // The pictures a frame is about to show that are still to paint (kept, so a frame allocates nothing).
    readonly List<string> _shown = new();
    // What this start painted, for its cache files, until each can be written whole; null when nothing is to be written.
    List<PictureCache.Picture>? _paintedPictures;
    List<PictureCache.Picture>? _paintedWords;
    int _wordsToPaint;
    readonly List<Task> _writes = new();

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
        if (!kept)
        {
            foreach (var name in Painters.Table.Keys) _unpainted.Add(name);
            if (cache is not null) _paintedPictures = new List<PictureCache.Picture>(Painters.Table.Count);
        }
        _textures["fx/glow"] = Glow();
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

    /// <summary>Whether pictures are still to go up or to be painted.</summary>
    public bool Waiting => _waiting.Count > 0 || _unpainted.Count > 0;

    /// <summary>Whether a picture is still to be painted: drawn now it would show as a blank shape, so it is left out until it is.</summary>
    public bool IsUnpainted(string? name) => name is not null && _unpainted.Contains(name);

    /// <summary>Whether pictures are still to be painted.</summary>
    public bool Painting => _unpainted.Count > 0;

    /// <summary>
    /// Paints the pictures still to paint that the scene shows now (on its active objects; in the
    /// world, those <paramref name="mayShow"/> lets through, none without it), so that the frame
    /// about to be drawn has them all. Called outside a frame's drawing; costs nothing once every
    /// picture is painted.
    /// </summary>
    public void PaintShown(Platform.Scene scene, Func<Platform.SpriteRenderer, bool>? mayShow)
    {
        if (_unpainted.Count == 0) return;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy) continue;
            var components = obj.Components;
            for (int c = 0; c < components.Count; c++)
            {
                string? name = components[c] switch
                {
                    Platform.Image { Enabled: true } image => image.Sprite?.Name,
                    Platform.SpriteRenderer { Enabled: true, Sprite: not null } sprite when mayShow is not null && mayShow(sprite) => sprite.Sprite.Name,
                    _ => null,
                };
                if (name is not null && _unpainted.Contains(name) && !_shown.Contains(name)) _shown.Add(name);
            }
        }
        if (_shown.Count > 0) PaintNow(_shown);
        _shown.Clear();
    }

    /// <summary>Paints one picture still to paint, the interface's first; false when none is left.</summary>
    public bool PaintNext()
    {
        foreach (var name in _unpainted)
        {
            _shown.Add(name);
            break;
        }
        if (_shown.Count == 0) return false;
        PaintNow(_shown);
        _shown.Clear();
        return true;
    }

    /// <summary>Paints every picture still to paint (a start that must leave nothing for later).</summary>
    public void PaintRest()
    {
        _shown.AddRange(_unpainted);
        PaintNow(_shown);
        _shown.Clear();
    }

    /// <summary>
    /// Uploads waiting pictures and paints pictures still to paint, one after another, while the
    /// next one is expected to be done before <paramref name="until"/> (a <see cref="Stopwatch"/>
    /// timestamp), outside any frame's drawing. One picture is painted even when none fits, so
    /// that a busy machine's start keeps them all within a second or two all the same.
    /// </summary>
    public void UploadWaiting(long until, UploadPace uploads, UploadPace paints)
    {
        while (_waiting.Count > 0)
        {
            string? next = null;
            foreach (var name in _waiting.Keys)
            {
                next = name;
                break;
            }
            int bytes = _waiting[next!].Entry.Length;
            if (!uploads.Fits(bytes, until)) break;
            long started = Stopwatch.GetTimestamp();
            TryUploadWaiting(next!, out _);
            uploads.Took(bytes, started);
        }
        bool first = true;
        while (_unpainted.Count > 0)
        {
            int bytes = NextToPaintBytes();
            if (!paints.Fits(bytes, until) && !first) return;
            first = false;
            long started = Stopwatch.GetTimestamp();
            PaintNext();
            paints.Took(bytes, started);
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
        else _unpainted.Add(name);
        if (_waiting.Count == 0)
        {
            // Every kept picture is up: the files and the buffer are done with.
            foreach (var file in _keptFiles) file.Dispose();
            _keptFiles.Clear();
            _pixels = [];
        }
        return read;
    }

    int NextToPaintBytes()
    {
        foreach (var name in _unpainted)
        {
            var (w, h) = CanvasOf(name);
            return w * h * 4;
        }
        return 0;
    }

    static (int Width, int Height) CanvasOf(string name) => name.StartsWith(WordsPrefix, StringComparison.Ordinal) ? (WordsWidth, WordsHeight) : Painters.CanvasOf(name);

    /// <summary>
    /// Paints the pictures named: each is drawn on its canvas here (OpenGL), finished on the
    /// processor (<see cref="PaintedPixels"/>; several at once on other cores), and uploaded
    /// with every level. Once all of a cache file's pictures are painted, the file is written
    /// on another thread.
    /// </summary>
    void PaintNow(List<string> names)
    {
        var canvases = new byte[names.Count][];
        for (int i = 0; i < names.Count; i++) canvases[i] = Canvas(names[i]);
        var levels = new byte[names.Count][];
        if (names.Count == 1) levels[0] = Finish(names[0], canvases[0]);
        else Parallel.For(0, names.Count, i => levels[i] = Finish(names[i], canvases[i]));
        for (int i = 0; i < names.Count; i++)
        {
            string name = names[i];
            var (w, h) = CanvasOf(name);
            int mipmaps = PaintedPixels.MipmapCount(w, h);
            _textures[name] = Upload(w, h, mipmaps, levels[i]);
            _unpainted.Remove(name);
            var picture = new PictureCache.Picture(name, w, h, mipmaps, levels[i], []);
            if (name.StartsWith(WordsPrefix, StringComparison.Ordinal)) KeepWhenAllPainted(ref _paintedWords, picture, _wordsToPaint, WordsCacheFile, _words?.Stamp);
            else KeepWhenAllPainted(ref _paintedPictures, picture, Painters.Table.Count, CacheFile, PictureCache.BuildStamp);
        }
    }

    static byte[] Finish(string name, byte[] canvas)
    {
        var (w, h) = CanvasOf(name);
        return PaintedPixels.Finish(canvas, w, h);
    }

    void KeepWhenAllPainted(ref List<PictureCache.Picture>? painted, PictureCache.Picture picture, int all, string file, string? stamp)
    {
        if (painted is null || stamp is null) return;
        painted.Add(picture);
        if (painted.Count < all) return;
        var pictures = painted;
        painted = null;
        string path = Path.Combine(_cacheFolder!, file);
        _writes.Add(Task.Run(() => PictureCache.Write(path, stamp, pictures)));
    }

    /// <summary>A picture drawn on its canvas, by its painter or, for words, in the game's font: its RGBA pixels, rows from the top.</summary>
    byte[] Canvas(string name)
    {
        var (w, h) = CanvasOf(name);
        if (!name.StartsWith(WordsPrefix, StringComparison.Ordinal)) return Canvas(Painters.Table[name], w, h);
        var text = _words!;
        string words = name[WordsPrefix.Length..];
        return Canvas(() => text.Draw(words, new Rectangle(8, 8, WordsWidth - 16, WordsHeight - 16), 150f, Platform.TextAlign.Center, new Color(255, 255, 255, 255), false), w, h);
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

    /// <summary>The pictures there are, uploaded, waiting or still to paint.</summary>
    public int Count => _textures.Count + _waiting.Count + _unpainted.Count;

    /// <summary>The prefix of pictures of words (a room's name on its floor), painted in the game's font.</summary>
    public const string WordsPrefix = "sign/";
    const int WordsWidth = 1024, WordsHeight = 205;

    /// <summary>
    /// Takes the pictures of words that the scene's sprites ask for (white letters, tinted by the
    /// game), before the first frame is drawn. They are kept in their own cache file, stamped
    /// with the font's stamp, and go up from it as the other kept pictures do; when neither the
    /// kept file nor the shipped one holds every word asked for, they are all painted as the
    /// other pictures are (those shown first) and the file is written anew.
    /// </summary>
    public void TakeWords(Platform.Scene scene, TextDrawer text)
    {
        _words = text;
        var wanted = new List<string>();
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            string? name = objects[i].GetComponent<Platform.SpriteRenderer>()?.Sprite?.Name;
            if (name is null || !name.StartsWith(WordsPrefix, StringComparison.Ordinal) || _textures.ContainsKey(name) || _waiting.ContainsKey(name) || _unpainted.Contains(name) || wanted.Contains(name)) continue;
            wanted.Add(name);
        }
        if (wanted.Count == 0) return;

        string? cache = _cacheFolder is null ? null : Path.Combine(_cacheFolder, WordsCacheFile);
        if (cache is not null && TakeKeptWords(cache, text.Stamp, wanted)) return;
        if (_shippedFolder is not null && TakeKeptWords(Path.Combine(_shippedFolder, WordsCacheFile), text.Stamp, wanted)) return;
        foreach (string name in wanted) _unpainted.Add(name);
        if (cache is null) return;
        _wordsToPaint = wanted.Count;
        _paintedWords = new List<PictureCache.Picture>(wanted.Count);
    }

    /// <summary>Takes the wanted words as waiting to go up from the cache, if it holds them all; false (and nothing taken) when it cannot serve.</summary>
    bool TakeKeptWords(string cache, string stamp, List<string> wanted)
    {
        var file = PictureCache.TryOpen(cache, stamp);
        if (file is null) return false;
        var entries = new Dictionary<string, PictureCache.Entry>(StringComparer.Ordinal);
        foreach (var entry in file.Entries)
        {
            if (entry.Name.StartsWith(WordsPrefix, StringComparison.Ordinal) && (entry.Width, entry.Height) == (WordsWidth, WordsHeight) && entries.TryAdd(entry.Name, entry)) continue;
            file.Dispose();
            return false;
        }
        if (!wanted.TrueForAll(entries.ContainsKey))
        {
            file.Dispose();
            return false;
        }
        foreach (string name in wanted) _waiting.Add(name, (file, entries[name]));
        _keptFiles.Add(file);
        return true;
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

    /// <summary>A picture's texture, uploaded now if it was waiting; false for a picture not painted yet, or not one of the pictures.</summary>
    public bool TryGet(string? name, out Texture2D texture)
    {
        if (name is not null && (_textures.TryGetValue(name, out texture) || (_waiting.Count > 0 && TryUploadWaiting(name, out texture)))) return true;
        texture = default;
        return false;
    }

    /// <summary>A picture's texture, painted now if it is still to paint; only outside a frame's drawing.</summary>
    public bool TryGetPaintingNow(string name, out Texture2D texture)
    {
        if (_unpainted.Contains(name))
        {
            _shown.Add(name);
            PaintNow(_shown);
            _shown.Clear();
        }
        return TryGet(name, out texture);
    }

    /// <summary>Pictures drawn as shapes fitted to their rectangles: panels, buttons, the interface's bars, soft bands and full-screen shades.</summary>
    public static bool IsPanelShape(string? name) => name is "ui/panel" or "ui/button" or "ui/bar" or "ui/band" or "ui/shade";

    static byte[] Canvas(Action paint, int width, int height)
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
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // OpenGL gives the rows from the bottom.
        var pixels = new byte[width * height * 4];
        var read = new ReadOnlySpan<byte>(image.Data, pixels.Length);
        int row = width * 4;
        for (int y = 0; y < height; y++) read.Slice((height - 1 - y) * row, row).CopyTo(pixels.AsSpan(y * row, row));
        Raylib.UnloadImage(image);
        return pixels;
    }

    public static void Finish(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    public void Dispose()
    {
        // The cache files being written are finished: a quit right after a first start keeps them.
        Task.WaitAll(_writes);
        _writes.Clear();
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        _waiting.Clear();
        foreach (var file in _keptFiles) file.Dispose();
        _keptFiles.Clear();
    }
}
