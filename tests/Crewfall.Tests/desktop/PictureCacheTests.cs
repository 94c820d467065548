/*
 * Writes a picture cache to a temporary file and reads it back, checking that intact files return
 * the same pictures and that altered ones are refused whole. Each test builds pictures with the
 * Picture helper, stores them under a build stamp with PictureCache.Write, and reads them through
 * the Read helper, which gives null on refusal. xUnit makes a new instance for each test case, so
 * the folder is not shared between them.
 */
using Crewfall.Desktop.Render;
using Xunit;

namespace Crewfall.Tests.Desktop;

public sealed class PictureCacheTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "crewfall-cache-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// No test creates the "state" folder, so they all count on Write to make it. The property
    /// hides the File class here, which is why System.IO.File is written out.
    /// </summary>
    string File => Path.Combine(_dir, "state", "pictures.cache");

    public void Dispose()
    {
        // A test that wrote nothing leaves no folder, and the DirectoryNotFoundException this
        // raises is an IOException, so it is swallowed too.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    static PictureCache.Picture Picture(string name, int w, int h, int mipmaps, byte seed)
    {
        var pixels = new byte[PictureCache.LevelsLength(w, h, mipmaps)];
        // The sum wraps at 256: seed 3 gives 3, 10, 17 and so on up to 255, then 6. As 7 is odd,
        // 256 bytes pass before the pattern repeats, so shifted or swapped data shows.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(seed + i * 7);
        return new PictureCache.Picture(name, w, h, mipmaps, pixels, [seed, 1, 2]);
    }

    List<PictureCache.Picture>? Read(string stamp)
    {
        var read = new List<PictureCache.Picture>();
        bool ok = PictureCache.TryRead(File, stamp, (name, w, h, mipmaps, pixels, extra) =>
        {
            read.Add(new PictureCache.Picture(name, w, h, mipmaps, pixels.ToArray(), extra.ToArray()));
            return true;
        });
        // Pictures collected before a refusal are dropped, so a partial read can't pass for a good
        // one.
        return ok ? read : null;
    }

    [Fact]
    public void PicturesComeBackAsTheyWereWrittenWithEveryMipmapLevel()
    {
        // A square with its full chain of levels, and a long thin one whose height runs out first.
        var written = new[] { Picture("ui/ring", 256, 256, 9, 3), Picture("bar/back", 512, 104, 10, 9) };
        PictureCache.Write(File, "build-1", written);

        var read = Read("build-1");

        Assert.NotNull(read);
        Assert.Equal(written.Select(p => (p.Name, p.Width, p.Height, p.Mipmaps)), read.Select(p => (p.Name, p.Width, p.Height, p.Mipmaps)));
        for (int i = 0; i < written.Length; i++)
        {
            Assert.Equal(written[i].Pixels, read[i].Pixels);
            Assert.Equal(written[i].Extra, read[i].Extra);
        }
        // Each side halves rounding down but stays at least 1: 104 falls through 13, 6 and 3 to 1,
        // while the width goes on to 4, 2 and 1.
        Assert.Equal(512 * 104 * 4 + 256 * 52 * 4 + 128 * 26 * 4 + 64 * 13 * 4 + 32 * 6 * 4 + 16 * 3 * 4 + 8 * 1 * 4 + 4 * 4 + 2 * 4 + 1 * 4,
            PictureCache.LevelsLength(512, 104, 10));
    }

    /// <summary>
    /// Each action spoils a file that was valid just before; the text names the case in the failure
    /// message.
    /// </summary>
    public static TheoryData<string, Action<string>> Unusable => new()
    {
        { "missing", path => System.IO.File.Delete(path) },
        { "cut short", path => { var b = System.IO.File.ReadAllBytes(path); System.IO.File.WriteAllBytes(path, b[..^10]); } },
        { "longer", path => System.IO.File.AppendAllText(path, "more") },
        { "not a cache", path => System.IO.File.WriteAllText(path, "hello, this is some other file") },
        { "empty", path => System.IO.File.WriteAllBytes(path, []) },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void AFileThatIsNotWhatWasWrittenIsNotUsed(string what, Action<string> spoil)
    {
        PictureCache.Write(File, "build-1", [Picture("ui/ring", 64, 64, 7, 1)]);
        spoil(File);
        Assert.True(Read("build-1") is null, what);
    }

    [Fact]
    public void PicturesAreKeptPackedAndADamagedOneIsRefused()
    {
        // A painted picture: blank but for a disc of one colour, with every level.
        var pixels = new byte[PictureCache.LevelsLength(256, 256, 9)];
        for (int y = 0; y < 256; y++)
        for (int x = 0; x < 256; x++)
            if ((x - 128) * (x - 128) + (y - 128) * (y - 128) < 90 * 90) pixels.AsSpan((y * 256 + x) * 4, 4).Fill(200);
        PictureCache.Write(File, "build-1", [new PictureCache.Picture("ui/circle", 256, 256, 9, pixels, [])]);
        Assert.True(new FileInfo(File).Length < pixels.Length / 20, $"{new FileInfo(File).Length} bytes kept for {pixels.Length}");
        Assert.Equal(pixels, Assert.Single(Read("build-1")!).Pixels);

        // A byte of the packed pixels changed: the picture does not unpack whole, and is not used.
        var bytes = System.IO.File.ReadAllBytes(File);
        // XOR with a nonzero value is sure to change the byte, and the file keeps its length, so a
        // length check alone would not notice.
        bytes[^40] ^= 0x5A;
        System.IO.File.WriteAllBytes(File, bytes);
        Assert.Null(Read("build-1"));
    }

    [Fact]
    public void AnotherBuildsFileIsNotUsedAndARefusedPictureRefusesTheFile()
    {
        PictureCache.Write(File, "build-1", [Picture("ui/ring", 64, 64, 1, 1), Picture("ui/knob", 64, 64, 1, 2)]);
        Assert.Null(Read("build-2"));
        // The callback accepts the first picture and turns down the second, which is enough to
        // make the whole read fail.
        Assert.False(PictureCache.TryRead(File, "build-1", (name, _, _, _, _, _) => name != "ui/knob"));
        // Written anew by the other build, it serves that build.
        PictureCache.Write(File, "build-2", [Picture("ui/ring", 64, 64, 1, 5)]);
        // The seed is stored as the first extra byte, so 5 proves the new picture replaced the one
        // with seed 1.
        Assert.Equal(5, Assert.Single(Read("build-2")!).Extra[0]);
    }
}
