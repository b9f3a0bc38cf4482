/*
 * Fits a node's position and scale, and optionally its sprite, to the window's width ÷ height,
 * using a list of entries that each hold the values for one ratio. Enabling and each update run
 * Check, which compares the entries, the sprite switch and the window size with remembered copies
 * and sets dirty on a difference. Fit then sorts the entries, picks two neighbours around the
 * current ratio, and applies what Blend computes from them. Check must run before Fit, since it
 * stores the ratio that Fit reads.
 */
using System.Globalization;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

/// <summary>A screen shape (width ÷ height) and the local scale, position and sprite an image takes at it.</summary>
public sealed class RatioToImage
{
    public float ratio;
    public float lScale = 1f;
    public Vector3 lPosition;
    public string? sprite;

    public RatioToImage(RatioToImage other)
    {
        ratio = other.ratio;
        lScale = other.lScale;
        lPosition = other.lPosition;
        sprite = other.sprite;
    }

    public RatioToImage(float ratio, float lScale, float x, float y, float z, string? sprite)
    {
        this.ratio = ratio;
        this.lScale = lScale;
        lPosition = new Vector3(x, y, z);
        this.sprite = sprite;
    }

    public RatioToImage(float ratio, string? sprite) : this(ratio, 1f, 1f, 1f, 1f, sprite) { }

    /// <summary>
    /// Ratio, scale and sprite must match exactly; positions count as equal when less than 0.00001
    /// apart.
    /// </summary>
    public bool IsEqual(RatioToImage? other) =>
        other != null && other.sprite == sprite && other.ratio == ratio && other.lScale == lScale
        && (other.lPosition - lPosition).LengthSquared() < 1e-10f;

    public override string ToString() => sprite != null
        ? string.Create(CultureInfo.InvariantCulture, $"ratio: {ratio} ;sprite: {sprite}")
        : string.Create(CultureInfo.InvariantCulture, $"ratio: {ratio} ;sprite: none sprite ;scale: {lScale} ;position{lPosition}");
}

/// <summary>
/// Places, scales and (optionally) re-skins one image or sprite by the screen's shape, interpolating
/// between the two nearest of its entries (extrapolating past the ends). It fits when it is enabled and
/// again whenever an entry, the sprite switch or the window's size changes; a window without area is waited out.
/// </summary>
public sealed class ImageAspectRatioBehavior : Component
{
    public List<RatioToImage> ratios = new();
    public bool updateSprites;
    public float currRatio;
    public int width, height;
    public bool debug;
    public Image? image;
    public SpriteRenderer? spriteRenderer;
    /// <summary>
    /// Copies of the entries as last seen, matched to ratios by index.
    /// </summary>
    public List<RatioToImage> ratiosOld = new();
    public bool updateSpritesOld;
    public bool dirty;
    public RatioToImage? p, n, c;

    protected override void OnEnable() => CheckAndFit();

    protected override void Update() => CheckAndFit();

    private void CheckAndFit()
    {
        Check();
        if (dirty) Fit();
    }

    private void Check()
    {
        dirty = false;
        // Returns at once; entry edits made at the same time still differ from their copies and
        // are found by the next call.
        if (updateSprites != updateSpritesOld)
        {
            updateSpritesOld = updateSprites;
            dirty = true;
            return;
        }
        for (int i = 0; i < ratios.Count; i++)
        {
            if (i < ratiosOld.Count && ratios[i].IsEqual(ratiosOld[i])) continue;
            // Entries can be edited in place, so a copy is stored; a shared reference would always
            // compare equal to itself.
            var copy = new RatioToImage(ratios[i]);
            if (i < ratiosOld.Count) ratiosOld[i] = copy;
            else ratiosOld.Add(copy);
            dirty = true;
        }
        if (dirty) return;
        var screen = Host.Screen;
        // Without area the old size is kept, which avoids dividing by a zero height and lets a
        // later valid size still register as a change.
        if (!screen.HasArea || (screen.Width == width && screen.Height == height)) return;
        width = screen.Width;
        height = screen.Height;
        dirty = true;
        // The cast avoids integer division: 720 by 1280 gives 0.5625, not 0.
        currRatio = width / (float)height;
    }

    private void Fit()
    {
        if (ratios.Count == 0) return;
        // Sorts into a new list, leaving the order of ratios alone because Check compares by
        // index.
        var sorted = ratios.OrderBy(r => r.ratio).ToList();
        RatioToImage fit;
        if (sorted.Count == 1) fit = sorted[0];
        else
        {
            // Finds the pair enclosing the ratio, or the first or last pair when it lies outside.
            // With entries at 0.5, 0.6 and 0.75, a ratio of 0.7 gives lo = 1, as does 0.9, while
            // 0.4 gives lo = 0.
            int lo = 0;
            if (currRatio >= sorted[^1].ratio) lo = sorted.Count - 2;
            else if (currRatio > sorted[0].ratio)
                while (lo < sorted.Count - 2 && !(sorted[lo].ratio <= currRatio && currRatio < sorted[lo + 1].ratio)) lo++;
            p = sorted[lo];
            n = sorted[lo + 1];
            fit = c = Blend(currRatio, p, n);
        }

        if (updateSprites)
        {
            image ??= GetComponent<Image>();
            if (image != null)
            {
                image.spriteName = fit.sprite;
                // Read after the name is set, so the rect takes the new sprite's own size; with no
                // sprite the size stays as it was.
                if (image.sprite is { } s && image.rectTransform is { } rt) rt.sizeDelta = new Vector2(s.Width, s.Height);
            }
            else
            {
                spriteRenderer ??= GetComponent<SpriteRenderer>();
                if (spriteRenderer != null) spriteRenderer.spriteName = fit.sprite;
            }
        }
        Node.LocalPosition = new Vector2(fit.lPosition.X, fit.lPosition.Y);
        Node.LocalScale = new Vector2(fit.lScale, fit.lScale);
        dirty = false;
    }

    /// <summary>The entry at a ratio on the line through two entries; the sprite of the nearer one.</summary>
    public static RatioToImage Blend(float ratio, RatioToImage? a, RatioToImage? b)
    {
        if (a == null) return b!;
        // Equal ratios would make the division below divide by zero, so the first entry is used.
        if (b == null || a.ratio == b.ratio) return a;
        var (lo, hi) = a.ratio < b.ratio ? (a, b) : (b, a);
        // Not clamped, so outer ratios extrapolate. For scale 1 at 0.5 and 2 at 0.75, a ratio of
        // 0.625 gives t = 0.5, scale 1.5 and the higher entry's sprite; a ratio of 1 gives t = 2
        // and scale 3.
        float t = (ratio - lo.ratio) / (hi.ratio - lo.ratio);
        var pos = lo.lPosition + t * (hi.lPosition - lo.lPosition);
        return new RatioToImage(ratio, lo.lScale + t * (hi.lScale - lo.lScale), pos.X, pos.Y, pos.Z, t < 0.5f ? lo.sprite : hi.sprite);
    }
}
