/*
 * Decodes a PNG file into plain RGB bytes that tests index by pixel. Read walks the chunks, joins
 * the compressed data, inflates it and then undoes the filter of each row, with Paeth serving one
 * of the filter types. Rows must be decoded from the top down, because a row may be stored as
 * differences from the one above it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace HarborFerry.Tests.Window;

/// <summary>Just enough of PNG to read the game's own screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] _rgb; // 3 bytes a pixel, rows top first

    internal Png(int w, int h, byte[] rgb) { Width = w; Height = h; _rgb = rgb; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        // With a width of 10, pixel 2,1 starts at byte (1 * 10 + 2) * 3 = 36.
        get { int i = (y * Width + x) * 3; return (_rgb[i], _rgb[i + 1], _rgb[i + 2]); }
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        // Starting at 8 skips the PNG signature.
        int pos = 8, w = 0, h = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, which is
            // not verified. The length covers the body only, hence the step of 12 + len: a 13-byte
            // header chunk at 8 puts the next one at 33.
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException($"{path}: only 8-bit, non-interlaced PNG");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"{path}: colour type {body[9]}") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        // The IDAT bodies form one zlib stream that may be cut anywhere, so they are inflated only
        // after being joined.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = w * channels;
        // Each row carries one filter byte ahead of its pixels. ReadExactly throws if the data is
        // shorter than the header promises.
        var raw = new byte[(stride + 1) * h];
        z.ReadExactly(raw);
        var rgb = new byte[w * h * 3];
        // Starts as zeros, which is what the format prescribes for the row above the first.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel one pixel to the left, already decoded, b the byte above
                // and c the one above a. Left of the first pixel both a and c count as 0.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int add = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The sum wraps at 256, as the format requires: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + add);
            }
            // Copies three channels, so the alpha of an RGBA picture is dropped.
            for (int x = 0; x < w; x++)
                for (int k = 0; k < 3; k++) rgb[(y * w + x) * 3 + k] = cur[x * channels + k];
            (prev, cur) = (cur, prev);
        }
        return new Png(w, h, rgb);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a 10, b 20, c 10
    /// the estimate is 20, so b is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
