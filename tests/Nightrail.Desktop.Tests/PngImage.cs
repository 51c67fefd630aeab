/*
 * Decodes a PNG file into plain RGB bytes so that tests can look at single pixels. Load walks the
 * chunks, takes the size and colour type from IHDR and gathers the IDAT data, which it
 * decompresses and hands to Unfilter. Unfilter undoes the row filters, with Paeth as the predictor
 * for one of them, and drops any alpha. The finished image does not change, and the indexer only
 * reads from it.
 */
using System.IO.Compression;

namespace Nightrail.Desktop.Tests;

/// <summary>Reads the 8-bit RGB and RGBA PNG files the game's screenshots are, to look at their pixels.</summary>
public sealed class PngImage
{
    /// <summary>
    /// Three bytes per pixel, row after row from the top with no padding. In an image 64 wide,
    /// pixel (2, 1) starts at (1 * 64 + 2) * 3 = 198.
    /// </summary>
    private readonly byte[] rgb;

    private PngImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at (x, y), y counted from the top as the file stores it.</summary>
    public (int r, int g, int b) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException($"{path} is not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // Chunks begin after the 8-byte signature. Each has a 4-byte big-endian length, a 4-byte
        // type, the body and a 4-byte checksum, hence the step of 12 + length; the checksum is
        // skipped unread.
        for (int pos = 8; pos + 8 <= data.Length;)
        {
            int length = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = (body[0] << 24) | (body[1] << 16) | (body[2] << 8) | body[3];
                height = (body[4] << 24) | (body[5] << 16) | (body[6] << 8) | body[7];
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNG files are read");
                // Colour type 2 is RGB and 6 is RGBA; others, such as palette images, are refused
                // here because Unfilter needs at least three channels.
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]} is not read") };
            }
            else if (type == "IDAT") idat.Write(body);
            pos += 12 + length;
        }
        // The IDAT bodies together form one zlib stream, so they are joined before decompression,
        // and the stream is rewound because writing left it at its end.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgb = new byte[width * height * 3];
        // In the raw data each row is one filter byte followed by stride bytes, and i moves past
        // both.
        for (int y = 0, i = 0; y < height; y++)
        {
            byte filter = raw[i++];
            Array.Copy(raw, i, line, 0, stride);
            i += stride;
            for (int x = 0; x < stride; x++)
            {
                // The neighbours are the same channel of the pixel to the left (a), above (b) and
                // above left (c). Outside the image they count as 0, which prev, all zeros at
                // first, provides for the top row. The left one must already be decoded, so x has
                // to run upwards.
                int a = x >= bpp ? line[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                int predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps modulo 256 as the filters require: 200 + 100 gives 44.
                line[x] = (byte)(line[x] + predicted);
            }
            // Copying three of the bpp bytes leaves out alpha. The swap afterwards makes this row
            // the next one's prev and reuses the older buffer, which is overwritten in full.
            for (int x = 0; x < width; x++)
                for (int k = 0; k < 3; k++) rgb[(y * width + x) * 3 + k] = line[x * bpp + k];
            (prev, line) = (line, prev);
        }
        return rgb;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 10 the estimate is 20, the distances are 10, 0 and 10, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
