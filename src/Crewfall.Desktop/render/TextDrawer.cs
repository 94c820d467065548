using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Crewfall.Platform;
using Crewfall.Platform.Storage;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Crewfall.Desktop.Render;

/// <summary>
/// Text in the bundled DejaVu Sans Bold, loaded at two sizes with smoothing. Text is laid out in
/// its rectangle: lines split at '\n', centred vertically, aligned left, centre or right, and
/// shrunk to fit when it would spill out. Glyphs are drawn one by one so nothing is allocated
/// per frame. Nothing in making one touches OpenGL (the sheets go up when first drawn), so it is
/// made on another thread while the window opens (<see cref="Begin"/>).
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    public const string FontFile = "DejaVuSans-Bold.ttf";
    const float LineSpacing = 1.12f;
    const int MaxLines = 16;

    Font _small;
    Font _large;
    readonly float[] _lineWidth = new float[MaxLines];
    readonly int[] _lineStart = new int[MaxLines];
    readonly int[] _lineEnd = new int[MaxLines];
    readonly string _path;
    // Sheets whose textures have not gone up yet (the first screen writes only small letters;
    // the large sheet alone is 11 MB of texture), and the kept file they may come from.
    Pending? _smallWaiting;
    Pending? _largeWaiting;
    PictureCache.Opened? _kept;
    // The cache file being written with the sheets made at this start.
    Task? _writing;

    /// <summary>A sheet not uploaded yet: its size, and its pixels, made at this start or read from the kept file on another thread.</summary>
    sealed class Pending(int width, int height, int mipmaps, int length, byte[]? made = null)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public int Mipmaps { get; } = mipmaps;
        public int Length { get; } = length;
        public byte[]? Made { get; } = made;
        // The kept pixels, outside the game's heap, once read; 0 before, or where the reading failed.
        public nint Read;

        public static Pending Of(PictureCache.Entry kept) => new(kept.Width, kept.Height, kept.Mipmaps, kept.Length);
    }

    public const string CacheFile = "fonts.cache";
    const int SmallSize = 32, LargeSize = 96;

    /// <summary>What the letters drawn depend on (this build's drawing code and the font file), for caches of pictures of words.</summary>
    public string Stamp { get; }

    /// <param name="cacheFolder">Where the font sheets are kept between runs (they are slow to make); null makes them every time.</param>
    /// <param name="shippedFolder">Where the sheets made at publishing are, if anywhere: used when they are of this build and font.</param>
    public TextDrawer(string fontsDirectory, string? cacheFolder = null, string? shippedFolder = null)
    {
        string path = Path.Combine(fontsDirectory, FontFile);
        _path = path;
        if (!File.Exists(path)) throw new WindowException($"the font file '{path}' is missing");
        string? cache = cacheFolder is null ? null : Path.Combine(cacheFolder, CacheFile);
        // The sheets depend on this build's drawing code and on the font file itself: on what
        // it holds, not when it was written, as a copy of the game gets new file times.
        byte[] font = ReadFontFile(path);
        string stamp = string.Create(CultureInfo.InvariantCulture, $"{PictureCache.BuildStamp}/{font.Length}/{Fingerprint(font):x16}");
        Stamp = stamp;
        if (cache is not null && TryOpenSheets(cache, stamp)) return;
        if (shippedFolder is not null && TryOpenSheets(Path.Combine(shippedFolder, CacheFile), stamp)) return;

        // Made afresh, the two sizes at once on two cores.
        int[] codepoints = Codepoints();
        var large = Task.Run(() => Make(path, font, LargeSize, codepoints));
        (_small, _smallWaiting) = Make(path, font, SmallSize, codepoints);
        (_large, _largeWaiting) = large.GetAwaiter().GetResult();
        if (cache is null) return;
        PictureCache.Picture[] sheets = [Sheet("font/small", _small, _smallWaiting), Sheet("font/large", _large, _largeWaiting)];
        _writing = Task.Run(() => PictureCache.Write(cache, stamp, sheets));
    }

    /// <summary>Makes a text drawer on another thread (see <see cref="TextDrawer(string, string?, string?)"/>).</summary>
    public static Task<TextDrawer> Begin(string fontsDirectory, string? cacheFolder, string? shippedFolder) =>
        Task.Run(() => new TextDrawer(fontsDirectory, cacheFolder, shippedFolder));

    /// <summary>
    /// One size of the font, made as raylib makes it (its glyphs drawn and packed into a sheet
    /// with four pixels between them), but with the sheet's levels made here, as white RGBA with
    /// the letters in its alpha: its texture goes up later, when first drawn.
    /// </summary>
    static (Font Font, Pending Sheet) Make(string path, byte[] file, int size, int[] codepoints)
    {
        const int Padding = 4;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new WindowException($"the font file '{path}' could not be read");
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        // Each glyph's own picture serves only drawing into images, which the game does not do.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        int w = atlas.Width, h = atlas.Height;
        var rgba = new byte[w * h * 4];
        var greyAlpha = new ReadOnlySpan<byte>(atlas.Data, w * h * 2);
        for (int i = 0; i < w * h; i++)
        {
            byte g = greyAlpha[2 * i];
            rgba[4 * i] = g; rgba[4 * i + 1] = g; rgba[4 * i + 2] = g; rgba[4 * i + 3] = greyAlpha[2 * i + 1];
        }
        Raylib.UnloadImage(atlas);
        var levels = PaintedPixels.Levels(rgba, w, h, bleed: false);
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = Padding, Glyphs = glyphs, Recs = recs };
        return (font, new Pending(w, h, PaintedPixels.MipmapCount(w, h), levels.Length, made: levels));
    }

    /// <summary>
    /// A 64-bit FNV-1a hash of the file, eight bytes at a time: enough to tell an edited font
    /// file (the system's hashes would load a cryptography library, 10 ms of a start).
    /// </summary>
    internal static ulong Fingerprint(ReadOnlySpan<byte> bytes)
    {
        ulong hash = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words) hash = (hash ^ w) * 1099511628211UL;
        for (int i = words.Length * 8; i < bytes.Length; i++) hash = (hash ^ bytes[i]) * 1099511628211UL;
        return hash;
    }

    /// <summary>A font's sheet made at this start, with its glyph table, for the cache.</summary>
    static PictureCache.Picture Sheet(string name, Font font, Pending sheet)
    {
        using var table = new MemoryStream();
        using (var w = new BinaryWriter(table))
        {
            w.Write(font.BaseSize);
            w.Write(font.GlyphCount);
            w.Write(font.GlyphPadding);
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                var r = font.Recs[i];
                w.Write(g.Value); w.Write(g.OffsetX); w.Write(g.OffsetY); w.Write(g.AdvanceX);
                w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height);
            }
        }
        return new PictureCache.Picture(name, sheet.Width, sheet.Height, sheet.Mipmaps, sheet.Made!, table.ToArray());
    }

    /// <summary>Both fonts' glyph tables from the kept file, their sheets left waiting in it; false (and nothing kept) when it cannot serve.</summary>
    bool TryOpenSheets(string cache, string stamp)
    {
        var file = PictureCache.TryOpen(cache, stamp);
        if (file is null) return false;
        Font small = default, large = default;
        PictureCache.Entry? smallSheet = null, largeSheet = null;
        bool good = file.Entries.Count == 2;
        foreach (var e in file.Entries)
        {
            if (!good) break;
            if (e.Name == "font/small" && smallSheet is null && Tables(e, out small)) smallSheet = e;
            else if (e.Name == "font/large" && largeSheet is null && Tables(e, out large)) largeSheet = e;
            else good = false;
        }
        if (good && smallSheet is not null && largeSheet is not null)
        {
            (_small, _large, _smallWaiting, _largeWaiting, _kept) = (small, large, Pending.Of(smallSheet), Pending.Of(largeSheet), file);
            _reading = Task.Run(() => ReadSheets(file, smallSheet, largeSheet));
            return true;
        }
        if (small.GlyphCount > 0) FreeTables(small);
        if (large.GlyphCount > 0) FreeTables(large);
        file.Dispose();
        return false;
    }

    /// <summary>A font's glyph table from its kept sheet, its texture not made yet; the tables are raylib's own memory, so raylib frees them with the font.</summary>
    static bool Tables(PictureCache.Entry sheet, out Font font)
    {
        font = default;
        ReadOnlySpan<byte> table = sheet.Extra;
        const int header = 12, perGlyph = 32;
        if (table.Length < header) return false;
        int baseSize = BitConverter.ToInt32(table), count = BitConverter.ToInt32(table[4..]), padding = BitConverter.ToInt32(table[8..]);
        if (count < 1 || count > 4096 || table.Length != header + count * perGlyph) return false;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var e = table.Slice(header + i * perGlyph, perGlyph);
            glyphs[i] = new GlyphInfo
            {
                Value = BitConverter.ToInt32(e), OffsetX = BitConverter.ToInt32(e[4..]),
                OffsetY = BitConverter.ToInt32(e[8..]), AdvanceX = BitConverter.ToInt32(e[12..]),
            };
            recs[i] = new Rectangle(BitConverter.ToSingle(e[16..]), BitConverter.ToSingle(e[20..]), BitConverter.ToSingle(e[24..]), BitConverter.ToSingle(e[28..]));
        }
        font = new Font { BaseSize = baseSize, GlyphCount = count, GlyphPadding = padding, Glyphs = glyphs, Recs = recs };
        return true;
    }

    static void FreeTables(Font font)
    {
        Raylib.MemFree(font.Glyphs);
        Raylib.MemFree(font.Recs);
    }

    /// <summary>Whether a font sheet is still to go up.</summary>
    public bool Waiting => _smallWaiting is not null || _largeWaiting is not null;

    /// <summary>Uploads a waiting sheet if it is expected to be done before <paramref name="until"/> (see <see cref="SpriteAtlas.UploadWaiting"/>).</summary>
    public void UploadWaiting(long until, UploadPace pace)
    {
        var next = _smallWaiting ?? _largeWaiting;
        if (next is null || !pace.Fits(next.Length, until)) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (next == _smallWaiting) UploadSheet(ref _small, ref _smallWaiting, SmallSize);
        else UploadSheet(ref _large, ref _largeWaiting, LargeSize);
        pace.Took(next.Length, started);
    }

    /// <summary>Gives a font its sheet's texture, made at this start or from the kept file, or, should the file have failed, makes the font afresh.</summary>
    void UploadSheet(ref Font font, ref Pending? waiting, int size)
    {
        // What was read is handed to the sheets still waiting, this one among them.
        TakeRead();
        var sheet = waiting!;
        waiting = null;
        if (!Waiting && _kept is not null)
        {
            _kept.Dispose();
            _kept = null;
        }
        if (sheet.Made is { } made)
        {
            font.Texture = SpriteAtlas.Upload(sheet.Width, sheet.Height, sheet.Mipmaps, made);
            return;
        }
        if (sheet.Read != 0)
        {
            font.Texture = SpriteAtlas.Upload(sheet.Width, sheet.Height, sheet.Mipmaps, new ReadOnlySpan<byte>((void*)sheet.Read, sheet.Length));
            NativeMemory.Free((void*)sheet.Read);
            sheet.Read = 0;
            return;
        }
        FreeTables(font);
        font = Load(_path, size, Codepoints());
    }

    // Both kept sheets' pixels, read on another thread as soon as the kept file is opened (the
    // first screen draws both, and reading the large one took 8 ms of it), into memory outside
    // the game's heap (the large sheet would be 11 MB of garbage); 0 where the reading failed.
    Task<(nint Small, nint Large)>? _reading;

    static (nint, nint) ReadSheets(PictureCache.Opened file, PictureCache.Entry small, PictureCache.Entry large) => (Read(file, small), Read(file, large));

    static nint Read(PictureCache.Opened file, PictureCache.Entry sheet)
    {
        byte* pixels = (byte*)NativeMemory.Alloc((nuint)sheet.Length);
        if (file.TryReadPixels(sheet, new Span<byte>(pixels, sheet.Length))) return (nint)pixels;
        NativeMemory.Free(pixels);
        return 0;
    }

    /// <summary>Waits for the kept sheets' reading, if it is still out, and gives each sheet still waiting what was read for it.</summary>
    void TakeRead()
    {
        if (_reading is null) return;
        var (small, large) = _reading.GetAwaiter().GetResult();
        _reading = null;
        Take(_smallWaiting, small);
        Take(_largeWaiting, large);

        // A sheet that went up from a made font (the kept file failed at once) needs none of it.
        static void Take(Pending? sheet, nint read)
        {
            if (sheet is not null) sheet.Read = read;
            else if (read != 0) NativeMemory.Free((void*)read);
        }
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x20AC, 0x2014, 0x2013, 0x00D7]);
        return list.Distinct().ToArray();
    }

    /// <summary>The largest font file read; the bundled one is a small part of it.</summary>
    const long MaxFontBytes = 32 * 1024 * 1024;

    /// <summary>
    /// The font file's bytes, when it is a regular file that begins as a TrueType or OpenType font
    /// does; otherwise the start ends naming the file (raylib would draw with its pixel font instead).
    /// </summary>
    internal static byte[] ReadFontFile(string path)
    {
        byte[] font;
        try
        {
            font = BoundedFile.ReadAllBytes(path, MaxFontBytes);
        }
        catch (FileRefusedException e)
        {
            throw new WindowException($"the font file '{path}' {e.Reason}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new WindowException($"the font file '{path}' could not be read ({e.Message.Trim().TrimEnd('.')})");
        }
        if (!LooksLikeAFont(font)) throw new WindowException($"the font file '{path}' is not a TrueType or OpenType font");
        return font;
    }

    /// <summary>Whether the bytes start with the tag of a TrueType, OpenType or font collection file.</summary>
    internal static bool LooksLikeAFont(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 12 && (bytes.StartsWith((ReadOnlySpan<byte>)[0x00, 0x01, 0x00, 0x00])
            || bytes.StartsWith("true"u8) || bytes.StartsWith("OTTO"u8) || bytes.StartsWith("ttcf"u8));

    static Font Load(string path, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        // A file raylib cannot make glyphs of gives back its own pixel font rather than nothing.
        bool fallback = font.Texture.Id == Raylib.GetFontDefault().Texture.Id;
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || fallback) throw new WindowException($"the font file '{path}' could not be read as a font");
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    Font Pick(float pixelSize) => pixelSize <= 34f ? _small : _large;

    /// <summary>The font for a pixel size, with its sheet uploaded (from the kept file, the first time it is drawn).</summary>
    Font Drawable(float pixelSize)
    {
        if (pixelSize <= 34f)
        {
            if (_smallWaiting is not null) UploadSheet(ref _small, ref _smallWaiting, SmallSize);
            return _small;
        }
        if (_largeWaiting is not null) UploadSheet(ref _large, ref _largeWaiting, LargeSize);
        return _large;
    }

    /// <summary>Width in pixels of a run of text at a pixel size.</summary>
    public float Measure(ReadOnlySpan<char> text, float pixelSize)
    {
        var font = Pick(pixelSize);
        float scale = pixelSize / font.BaseSize;
        float w = 0f;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out Rune rune, out int used);
            i += used;
            w += Advance(font, rune.Value) * scale;
        }
        return w;
    }

    /// <summary>How far a character moves the pen; a character the font lacks takes no room.</summary>
    static float Advance(Font font, int codepoint)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        GlyphInfo g = font.Glyphs[index];
        if (g.Value != codepoint) return 0f;
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
    }

    /// <summary>Whether the loaded font has a glyph of its own for the character (raylib stands in '?' otherwise).</summary>
    static bool Has(Font font, int codepoint) => font.Glyphs[Raylib.GetGlyphIndex(font, codepoint)].Value == codepoint;

    /// <summary>
    /// Draws a text widget's value into its rectangle (raylib pixels, y down).
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Rectangle rect, float pixelSize, TextAlign align, RColor color, bool outline)
    {
        if (text.IsEmpty || pixelSize < 1f || color.A == 0) return;

        int lines = 0, start = 0;
        for (int i = 0; i <= text.Length && lines < MaxLines; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                _lineStart[lines] = start;
                _lineEnd[lines] = i;
                lines++;
                start = i + 1;
            }
        }

        float size = pixelSize;
        float widest = 0f;
        for (int l = 0; l < lines; l++)
        {
            _lineWidth[l] = Measure(text[_lineStart[l].._lineEnd[l]], size);
            widest = MathF.Max(widest, _lineWidth[l]);
        }
        // Text that would spill out of its box is made smaller instead.
        float fit = 1f;
        if (widest > rect.Width && widest > 0f) fit = rect.Width / widest;
        float height = lines * size * LineSpacing;
        if (height * fit > rect.Height * 1.25f && height > 0f) fit = MathF.Min(fit, rect.Height * 1.25f / height);
        if (fit < 1f)
        {
            size *= fit;
            for (int l = 0; l < lines; l++) _lineWidth[l] *= fit;
        }

        var font = Drawable(size);
        float lineH = size * LineSpacing;
        float top = rect.Y + (rect.Height - lines * lineH) * 0.5f + (lineH - size) * 0.5f;
        var shadow = new RColor((byte)20, (byte)20, (byte)30, color.A);
        float o = MathF.Max(1.5f, size * 0.07f);
        for (int l = 0; l < lines; l++)
        {
            float x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - _lineWidth[l],
                _ => rect.X + (rect.Width - _lineWidth[l]) * 0.5f,
            };
            var line = text[_lineStart[l].._lineEnd[l]];
            var at = new Vector2(x, top + l * lineH);
            if (outline)
            {
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    DrawRun(font, line, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, shadow);
                }
            }
            DrawRun(font, line, at, size, color);
        }
    }

    static void DrawRun(Font font, ReadOnlySpan<char> text, Vector2 at, float size, RColor color)
    {
        float scale = size / font.BaseSize;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out Rune rune, out int used);
            i += used;
            int cp = rune.Value;
            // A character the font lacks is left out rather than drawn as raylib's stand-in '?'.
            if (cp != ' ' && cp != '\t' && Has(font, cp)) Raylib.DrawTextCodepoint(font, cp, at, size, color);
            at.X += Advance(font, cp) * scale;
        }
    }

    public void Dispose()
    {
        // A sheet still waiting has only its tables.
        if (_smallWaiting is null) Raylib.UnloadFont(_small);
        else FreeTables(_small);
        if (_largeWaiting is null) Raylib.UnloadFont(_large);
        else FreeTables(_large);
        TakeRead();
        if (_smallWaiting is { Read: not 0 } small) NativeMemory.Free((void*)small.Read);
        if (_largeWaiting is { Read: not 0 } large) NativeMemory.Free((void*)large.Read);
        _kept?.Dispose();
        // The sheets made at this start are kept whole even when the game quits at once.
        _writing?.Wait();
    }
}
