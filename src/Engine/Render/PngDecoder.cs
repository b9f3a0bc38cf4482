/*
 * Turns the bytes of a PNG file into a PixelCanvas in two stages. The first walks the chunks,
 * keeping the header fields, palette and palette alphas and joining the compressed data; the
 * second inflates that data, undoes each row's filter and spreads its samples to RGBA. Rows must
 * be handled from the top, because a filter may refer to the finished row above. Unsupported
 * formats return null directly, while damage mostly surfaces as an exception that Decode turns
 * into null.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tessaril.Engine.Render;

/// <summary>
/// Reads a PNG picture (8-bit grey, grey and alpha, RGB, RGBA or palette; not interlaced) into RGBA pixels, for
/// pictures downloaded at run time. Anything else, or a damaged file, gives null.
/// </summary>
public static class PngDecoder
{
    /// <summary>Larger pictures are refused (an icon is far smaller).</summary>
    public const int MaxSide = 2048;

    /// <summary>The longest file a picture within <see cref="MaxSide"/> can take, stored without compression, with room for its chunks.</summary>
    public const int MaxFileBytes = (MaxSide * 4 + 1) * MaxSide + (1 << 20);

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static PixelCanvas? Decode(byte[] data)
    {
        // Parsing leans on these exceptions instead of checking every read: a slice past a short
        // chunk, an index past the palette or a data stream that ends early all arrive here.
        try { return DecodeOrThrow(data); }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or IOException or OverflowException)
        {
            return null;
        }
    }

    private static PixelCanvas? DecodeOrThrow(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int width = 0, height = 0, depth = 0, colour = 0, interlace = 0;
        byte[]? palette = null, alphas = null;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            // A length that does not fit an int throws OverflowException, which Decode reports as
            // null.
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos)));
            string kind = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // A chunk takes 12 bytes besides its body: length, kind and a trailing checksum, which
            // is stepped over unread.
            if (pos + 12 + length > data.Length) return null;
            var body = data.AsSpan(pos + 8, length);
            switch (kind)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    depth = body[8];
                    colour = body[9];
                    interlace = body[12];
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": alphas = body.ToArray(); break;
                // The compressed stream may be split over several chunks at any byte, so the
                // pieces are joined before inflating.
                case "IDAT": idat.Write(body); break;
            }
            if (kind == "IEND") break;
            pos += 12 + length;
        }
        // Samples per pixel for each colour type; 0 marks an unknown type, refused below. A
        // palette pixel is one index.
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        // Must come before the allocations: with both sides at most 2048 and four channels, the
        // raw buffer stays within (8192 + 1) * 2048 bytes. A missing header leaves the depth at 0
        // and is refused here too.
        if (depth != 8 || channels == 0 || interlace != 0 || width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return null;
        if (colour == 3 && palette == null) return null;

        int stride = width * channels;
        // Each row is preceded by one filter byte, so an RGB picture 10 wide takes 31 bytes a row.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);

        var canvas = new PixelCanvas(width, height);
        // Starts as zeros, which is what the filters expect above the first row. After each row
        // the two buffers swap, so this one holds the finished row and the other is overwritten.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            Unfilter(filter, line, prev, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, i = x * channels;
                byte r, g, b, a = 255;
                switch (colour)
                {
                    case 0: r = g = b = line[i]; break;
                    case 4: r = g = b = line[i]; a = line[i + 1]; break;
                    case 2: r = line[i]; g = line[i + 1]; b = line[i + 2]; break;
                    case 6: r = line[i]; g = line[i + 1]; b = line[i + 2]; a = line[i + 3]; break;
                    default:
                        // Palette entries are three bytes each, so index 2 starts at byte 6. The
                        // alpha list may be shorter than the palette; entries past its end stay
                        // opaque.
                        int p = line[i] * 3;
                        r = palette![p]; g = palette[p + 1]; b = palette[p + 2];
                        if (alphas != null && line[i] < alphas.Length) a = alphas[line[i]];
                        break;
                }
                canvas.Pixels[o] = r;
                canvas.Pixels[o + 1] = g;
                canvas.Pixels[o + 2] = b;
                canvas.Pixels[o + 3] = a;
            }
            (prev, line) = (line, prev);
        }
        return canvas;
    }

    private static void Unfilter(int filter, byte[] line, byte[] prev, int bpp)
    {
        // Works in place from left to right, so the byte one pixel back is already restored when
        // it is read. Neighbours left of the row count as 0, and sums wrap at 256: 200 + 100 gives
        // 44.
        for (int x = 0; x < line.Length; x++)
        {
            int a = x >= bpp ? line[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
            line[x] = (byte)(filter switch
            {
                0 => line[x],
                1 => line[x] + a,
                2 => line[x] + b,
                3 => line[x] + ((a + b) >> 1),
                4 => line[x] + Paeth(a, b, c),
                _ => throw new InvalidDataException("unknown PNG filter"),
            });
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks whichever of left, above and above-left is nearest to a + b - c, ties going in
        // that order. For 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and the
        // result is 20.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
