/*
 * Encode builds a PNG in memory from a sample function, with a filter chosen for each row, and
 * PngFile must decode it to the same samples. Since the encoder applies the filters itself, the
 * tests need no picture files and can reach every filter in both RGB and RGBA. A last test checks
 * that bytes without the PNG signature are refused.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Xunit;

namespace Crewfall.Tests.Desktop;

/// <summary>The test's own PNG reader, checked on files written here with every row filter.</summary>
public sealed class PngFileTests
{
    static byte[] Encode(int width, int height, int channels, Func<int, int, int, byte> sample, Func<int, int> filterOfRow)
    {
        int stride = width * channels;
        // The unfiltered rows are kept whole, because predictions are made from true neighbouring
        // values, the same ones the decoder has recovered by then.
        var raw = new byte[height][];
        for (int y = 0; y < height; y++)
        {
            raw[y] = new byte[stride];
            for (int x = 0; x < width; x++)
            for (int c = 0; c < channels; c++) raw[y][x * channels + c] = sample(x, y, c);
        }
        using var body = new MemoryStream();
        // Disposing the zlib stream writes out its last bytes, so the block must end before body
        // is read. leaveOpen keeps body itself open.
        using (var z = new ZLibStream(body, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                int f = filterOfRow(y);
                z.WriteByte((byte)f);
                for (int i = 0; i < stride; i++)
                {
                    // Neighbours outside the picture count as 0, to the left of the first pixel
                    // and above the first row, matching the decoder.
                    int a = i >= channels ? raw[y][i - channels] : 0, b = y > 0 ? raw[y - 1][i] : 0;
                    int c = i >= channels && y > 0 ? raw[y - 1][i - channels] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    int predict = f switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                    // Stores the difference modulo 256, which the decoder's wrapping addition
                    // undoes: 10 - 20 is stored as 246, and 246 + 20 wraps back to 10.
                    z.WriteByte((byte)(raw[y][i] - predict));
                }
            }
        }
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        void Chunk(string type, byte[] data)
        {
            Span<byte> len = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            file.Write(len);
            file.Write(System.Text.Encoding.ASCII.GetBytes(type));
            file.Write(data);
            file.Write(new byte[4]); // the reader does not check CRCs
        }
        // The bytes not set here stay 0, among them the last one, which tells the decoder the
        // picture is not interlaced.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk("IHDR", header);
        byte[] all = body.ToArray();
        // Cut in two so that the decoder has to join IDAT chunks before unpacking.
        Chunk("IDAT", all[..(all.Length / 2)]);
        Chunk("IDAT", all[(all.Length / 2)..]);
        Chunk("IEND", []);
        return file.ToArray();
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryFilterDecodesToTheSamePixels(int channels)
    {
        // The factors make samples change with column, row and channel, so swapped channels or
        // shifted rows would not pass.
        static byte Sample(int x, int y, int c) => (byte)(x * 37 + y * 91 + c * 53 + x * y * 7);
        // Ten rows with y % 5 use each of the filters 0 to 4 twice.
        var png = PngFile.Decode(Encode(7, 10, channels, Sample, y => y % 5));
        Assert.Equal((7, 10), (png.Width, png.Height));
        for (int y = 0; y < 10; y++)
        for (int x = 0; x < 7; x++)
        {
            var expected = (Sample(x, y, 0), Sample(x, y, 1), Sample(x, y, 2), channels == 4 ? Sample(x, y, 3) : (byte)255);
            Assert.Equal(expected, png.Pixel(x, y));
        }
    }

    [Fact]
    public void OtherFilesAreRefused()
    {
        // Nine bytes pass the length check, so it is the signature comparison that refuses them.
        Assert.Throws<InvalidDataException>(() => PngFile.Decode([1, 2, 3, 4, 5, 6, 7, 8, 9]));
    }
}
