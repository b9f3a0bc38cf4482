using Raylib_cs;
using static Raylib_cs.Raylib;
using RImage = Raylib_cs.Image;

namespace Tessaril.Desktop;

/// <summary>
/// Uploads RGBA pixels as a texture with its whole mipmap chain built here (box filter), so that the
/// driver's own mipmap path, slow the first time, is never used.
/// </summary>
internal static unsafe class Textures
{
    /// <summary>Straight alpha to premultiplied, into a new buffer.</summary>
    public static byte[] Premultiply(byte[] rgba, int count)
    {
        var pre = new byte[count * 4];
        for (int i = 0; i < pre.Length; i += 4)
        {
            int a = rgba[i + 3];
            pre[i] = (byte)((rgba[i] * a + 127) / 255);
            pre[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            pre[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            pre[i + 3] = (byte)a;
        }
        return pre;
    }

    /// <summary>Pixels ready to upload: premultiplied, with their mipmap chain.</summary>
    public sealed record Prepared(byte[] Chain, int Width, int Height, int Levels);

    /// <summary>The CPU half of an upload; safe on any thread.</summary>
    public static Prepared Prepare(byte[] premultiplied, int width, int height)
    {
        var chain = MipChain(premultiplied, width, height, out int levels);
        return new Prepared(chain, width, height, levels);
    }

    /// <summary>Uploads prepared pixels with trilinear filtering (main thread).</summary>
    public static Texture2D Upload(Prepared p)
    {
        Texture2D tex;
        fixed (byte* data = p.Chain)
        {
            var img = new RImage { Data = data, Width = p.Width, Height = p.Height, Mipmaps = p.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = LoadTextureFromImage(img);
        }
        SetTextureFilter(tex, p.Levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Level 0 followed by every halved level down to 1 x 1, each one after the other.</summary>
    private static byte[] MipChain(byte[] level0, int w, int h, out int levels)
    {
        int total = 0;
        levels = 0;
        for (int lw = w, lh = h; ; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            total += lw * lh * 4;
            levels++;
            if (lw == 1 && lh == 1) break;
        }
        var chain = new byte[total];
        Buffer.BlockCopy(level0, 0, chain, 0, w * h * 4);
        int src = 0, dst = w * h * 4;
        for (int l = 1; l < levels; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = src + (y0 * w + x0) * 4, b = src + (y0 * w + x1) * 4;
                    int c = src + (y1 * w + x0) * 4, d = src + (y1 * w + x1) * 4;
                    int o = dst + (y * nw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) / 4);
                }
            }
            src = dst;
            dst += nw * nh * 4;
            w = nw;
            h = nh;
        }
        return chain;
    }
}
