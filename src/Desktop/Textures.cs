using System.Runtime.CompilerServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RImage = Raylib_cs.Image;

namespace Tessaril.Desktop;

/// <summary>
/// Uploads pixels as a texture: level 0 alone with bilinear filtering, or with a mipmap chain built
/// here (box filter) and trilinear filtering for pictures drawn much smaller than they were painted.
/// The driver's own mipmap path, slow the first time, is never used.
/// </summary>
internal static unsafe class Textures
{
    /// <summary>Drawn at less than this share of its painted size, a picture gets mipmaps.</summary>
    public const float MipmapsBelow = 0.5f;

    /// <summary>Straight alpha to premultiplied, in place (RGBA).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Premultiply(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>Bytes of level 0 and every halved level down to 1 x 1, and how many levels that is.</summary>
    public static int ChainLength(int w, int h, int channels, out int levels)
    {
        int total = 0;
        levels = 0;
        for (int lw = w, lh = h; ; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            total += lw * lh * channels;
            levels++;
            if (lw == 1 && lh == 1) break;
        }
        return total;
    }

    /// <summary>Level 0 followed by every halved level, each one after the other.</summary>
    public static byte[] MipChain(ReadOnlySpan<byte> level0, int w, int h, int channels, out int levels)
    {
        var chain = new byte[ChainLength(w, h, channels, out levels)];
        level0[..(w * h * channels)].CopyTo(chain);
        FillMipmaps(chain, w, h, channels, levels);
        return chain;
    }

    /// <summary>Computes levels 1 and down of a chain whose level 0 is already in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FillMipmaps(byte[] chain, int w, int h, int channels, int levels)
    {
        int src = 0, dst = w * h * channels;
        for (int l = 1; l < levels; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = src + (y0 * w + x0) * channels, b = src + (y0 * w + x1) * channels;
                    int c = src + (y1 * w + x0) * channels, d = src + (y1 * w + x1) * channels;
                    int o = dst + (y * nw + x) * channels;
                    for (int k = 0; k < channels; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) / 4);
                }
            }
            src = dst;
            dst += nw * nh * channels;
            w = nw;
            h = nh;
        }
    }

    private const int Texture2DTarget = 0x0DE1, SwizzleA = 0x8E45, Red = 0x1903;

    /// <summary>
    /// Uploads a chain of coverage (one byte a pixel) that is drawn as premultiplied white: colour and
    /// alpha alike read the coverage (main thread). Half the memory of gray and alpha side by side.
    /// </summary>
    public static Texture2D UploadCoverage(byte[] chain, int width, int height, int levels)
    {
        // Single-channel textures read as (c, c, c, 1); their alpha is pointed at the coverage too.
        var tex = Upload(chain, width, height, PixelFormat.UncompressedGrayscale, levels);
        try
        {
            Rlgl.EnableTexture(tex.Id);
            TexParameter(Texture2DTarget, SwizzleA, Red);
            Rlgl.DisableTexture();
            return tex;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            UnloadTexture(tex);
            var pairs = new byte[chain.Length * 2];
            for (int i = 0; i < chain.Length; i++) pairs[2 * i] = pairs[2 * i + 1] = chain[i];
            return Upload(pairs, width, height, PixelFormat.UncompressedGrayAlpha, levels);
        }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void TexParameter(int target, int name, int value);

    /// <summary>Uploads level 0, or a whole chain of <paramref name="levels"/> (main thread).</summary>
    public static Texture2D Upload(byte[] pixels, int width, int height, PixelFormat format, int levels = 1)
    {
        Texture2D tex;
        fixed (byte* data = pixels)
        {
            var img = new RImage { Data = data, Width = width, Height = height, Mipmaps = levels, Format = format };
            tex = LoadTextureFromImage(img);
        }
        SetTextureFilter(tex, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }
}
