/*
 * Decoding walks the file's chunks, takes size and colour type from IHDR, and joins the IDAT data
 * into one zlib stream. That stream unpacks to rows that each begin with a filter byte. The
 * filters are undone from the top row down, since a row may be predicted from the one above, and
 * the result is widened to four bytes a pixel. Checksums are not compared, and files in other
 * formats end in InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Crewfall.Tests.Desktop;

/// <summary>
/// Reads the PNG files the game saves: 8-bit RGB or RGBA, not interlaced. Pixels come out as
/// RGBA, top row first.
/// </summary>
internal sealed class PngFile
{
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    PngFile(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>
    /// Only the array's own bounds are checked: x must be below Width, or the index runs on into
    /// the next row.
    /// </summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public static PngFile Read(string path) => Decode(File.ReadAllBytes(path));

    public static PngFile Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // A zlib stream may be split anywhere between IDAT chunks, so the pieces are joined before
        // unpacking.
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                // Colour type 2 is RGB and 6 is RGBA. Palette and grey pictures are refused,
                // because the code below takes each sample as one whole colour byte.
                if (depth != 8 || interlace != 0 || colour is not (2 or 6))
                    throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colour}, interlace {interlace}");
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, and the
            // length counts only the data.
            at += 12 + length;
        }
        if (channels == 0) throw new InvalidDataException("no IHDR chunk");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // One extra byte a row for its filter number. ReadExactly throws if the stream holds less
        // than the size in the header calls for.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters must see above the first row.
        var prev = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, row, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Row is decoded in place, so the byte one pixel to the left already has its final
                // value. Left of the first pixel counts as 0.
                int left = i >= channels ? row[i - channels] : 0;
                int up = prev[i];
                int upLeft = i >= channels ? prev[i - channels] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"bad filter {filter} in row {y}"),
                };
                // The sum wraps at 256, as the filters require: 200 + 100 gives 44.
                row[i] = (byte)(row[i] + add);
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = row[x * channels];
                rgba[o + 1] = row[x * channels + 1];
                rgba[o + 2] = row[x * channels + 2];
                rgba[o + 3] = channels == 4 ? row[x * channels + 3] : (byte)255;
            }
            (prev, row) = (row, prev);
        }
        return new PngFile(width, height, rgba);
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is nearest to a + b - c, with ties going in that
    /// order. For 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and the result is
    /// 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
