/*
 * Draws soft-edged shapes into a byte array, four bytes a pixel in the order r, g, b, a, row after
 * row, with straight rather than premultiplied alpha. A shape method walks the pixels its shape
 * may touch, works out how much of each is covered, and hands that to Blend, which mixes the
 * colour into what is already there. SetPixel overwrites instead. The pixel array is the only
 * state, so the order of calls decides what lies on top.
 */
using System.Numerics;
using Tessaril.Engine.Core;

namespace Tessaril.Engine.Render;

/// <summary>An RGBA pixel buffer with the few drawing operations the procedural art needs.</summary>
public sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        // A side below 1 is raised to 1, so asking for 0 x 0 gives one transparent pixel of 4
        // bytes.
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new byte[Width * Height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>
    /// Does no range check of its own, unlike SetPixel: x must be in 0..Width-1 and y in
    /// 0..Height-1, since an x of Width would land on the first pixel of the next row.
    /// </summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        // The cast to uint turns a negative coordinate into a huge one, so one comparison covers
        // both ends and drawing outside does nothing.
        if ((uint)x >= Width || (uint)y >= Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.r);
        Pixels[i + 1] = ToByte(c.g);
        Pixels[i + 2] = ToByte(c.b);
        Pixels[i + 3] = ToByte(c.a);
    }

    /// <summary>Source-over blend of a colour with extra coverage in 0..1.</summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        float sa = Math.Clamp(c.a * coverage, 0f, 1f);
        if (sa <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = Pixels[i + 3] / 255f;
        // The old pixel keeps only the share the new colour lets through. Dividing by the
        // resulting alpha in Mix keeps the stored colour straight: half-transparent white over
        // opaque black gives 0.5, stored as 128 with alpha 255, while over an empty pixel the
        // colour stays as given.
        float oa = sa + da * (1 - sa);
        if (oa <= 0f) return;
        float Mix(float s, byte d) => (s * sa + d / 255f * da * (1 - sa)) / oa;
        Pixels[i] = ToByte(Mix(c.r, Pixels[i]));
        Pixels[i + 1] = ToByte(Mix(c.g, Pixels[i + 1]));
        Pixels[i + 2] = ToByte(Mix(c.b, Pixels[i + 2]));
        Pixels[i + 3] = ToByte(oa);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Runs a shader over every pixel: it gets the pixel centre and returns the colour to blend.</summary>
    public void Shade(Func<Vector2, Color?> shader)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = shader(new Vector2(x + 0.5f, y + 0.5f));
                if (c is { } col) Blend(x, y, col);
            }
    }

    /// <summary>Anti-aliased filled circle.</summary>
    public void FillCircle(Vector2 centre, float radius, Color c)
    {
        int x0 = (int)MathF.Floor(centre.X - radius - 1), x1 = (int)MathF.Ceiling(centre.X + radius + 1);
        int y0 = (int)MathF.Floor(centre.Y - radius - 1), y1 = (int)MathF.Ceiling(centre.Y + radius + 1);
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
                // Coverage falls from 1 to 0 over one pixel centred on the edge: for a radius of
                // 5, a distance of 4.5 gives 1, 5 gives 0.5 and 5.5 gives 0. The loop box is a
                // pixel wider than the radius to hold this ramp.
                float cov = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                if (cov > 0) Blend(x, y, c, cov);
            }
    }

    /// <summary>Anti-aliased filled rounded rectangle.</summary>
    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color c)
    {
        // Half the shorter side is the limit, as beyond it the clamps below would get a minimum
        // above their maximum, which Math.Clamp throws on.
        radius = Math.Min(radius, Math.Min(w, h) / 2f);
        for (int py = Math.Max(0, (int)y); py < Math.Min(Height, (int)MathF.Ceiling(y + h)); py++)
            for (int px = Math.Max(0, (int)x); px < Math.Min(Width, (int)MathF.Ceiling(x + w)); px++)
            {
                // The nearest point of the rectangle shrunk by the radius: beside a straight edge
                // the distance runs square to it, and in a corner it runs from the arc's centre.
                float cx = Math.Clamp(px + 0.5f, x + radius, x + w - radius);
                float cy = Math.Clamp(py + 0.5f, y + radius, y + h - radius);
                float d = Vector2.Distance(new Vector2(px + 0.5f, py + 0.5f), new Vector2(cx, cy));
                float cov = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                // With no radius the distance inside is 0 and the ramp would give 0.5 everywhere,
                // so square corners take full coverage.
                if (radius <= 0) cov = 1f;
                if (cov > 0) Blend(px, py, c, cov);
            }
    }

    /// <summary>Vertical gradient over the whole canvas.</summary>
    public void VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            // Dividing by Height - 1 makes the last row exactly the bottom colour; a single row
            // takes the top colour and avoids 0 / 0.
            var c = Color.Lerp(top, bottom, Height == 1 ? 0 : y / (float)(Height - 1));
            for (int x = 0; x < Width; x++) Blend(x, y, c);
        }
    }

    /// <summary>Anti-aliased line of the given thickness.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        float r = thickness / 2f;
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) - r - 1), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r + 1);
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r - 1), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r + 1);
        var ab = b - a;
        // The floor avoids dividing by zero when both ends coincide; the line then becomes a dot.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Where the pixel falls along the segment, held to its ends, which makes the caps
                // round.
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t);
                float cov = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (cov > 0) Blend(x, y, c, cov);
            }
    }

    /// <summary>Filled polygon (even-odd), with 4x vertical supersampling for soft edges.</summary>
    public void FillPolygon(IReadOnlyList<Vector2> pts, Color c)
    {
        if (pts.Count < 3) return;
        float minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        // Coverage of one pixel row, summed over its four sample rows before blending, so a
        // translucent polygon blends each pixel once.
        var cover = new float[Width];
        var xs = new List<float>();
        for (int y = Math.Max(0, (int)minY); y < Math.Min(Height, (int)MathF.Ceiling(maxY)); y++)
        {
            Array.Clear(cover);
            for (int s = 0; s < 4; s++)
            {
                float sy = y + (s + 0.5f) / 4f;
                xs.Clear();
                for (int i = 0; i < pts.Count; i++)
                {
                    var p = pts[i];
                    var q = pts[(i + 1) % pts.Count];
                    // One end counts as inside and the other not, so a corner shared by two edges
                    // is not counted twice, and a level edge never reaches the division by q.Y -
                    // p.Y.
                    if ((p.Y <= sy && q.Y > sy) || (q.Y <= sy && p.Y > sy))
                        xs.Add(p.X + (sy - p.Y) / (q.Y - p.Y) * (q.X - p.X));
                }
                xs.Sort();
                // Sorted crossings pair up as entry and exit, which leaves holes where the outline
                // overlaps itself.
                for (int k = 0; k + 1 < xs.Count; k += 2)
                    for (int x = Math.Max(0, (int)xs[k]); x < Math.Min(Width, (int)MathF.Ceiling(xs[k + 1])); x++)
                    {
                        // The exact width covered: a span from 2.25 to 4 adds 0.75 / 4 to pixel 2
                        // and 1 / 4 to pixel 3.
                        float l = MathF.Max(x, xs[k]), r = MathF.Min(x + 1, xs[k + 1]);
                        if (r > l) cover[x] += (r - l) / 4f;
                    }
            }
            for (int x = 0; x < Width; x++)
                if (cover[x] > 0) Blend(x, y, c, MathF.Min(1f, cover[x]));
        }
    }
}
