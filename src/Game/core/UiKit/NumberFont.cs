/*
 * Shows an integer as a row of digit images sized to sizeHight, rebuilt whenever Number is
 * assigned. Rebuild turns the value into sprites, brings the count of images in imgTexts level
 * with them through the spares in trashs, then measures the digits and places them. Only the
 * Number setter starts this, so a change to alignment, sizeHight, space, bitmaps or the number
 * field itself shows at the next assignment.
 */
using System.Globalization;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

public enum Alignment { Left = 0, Center = 1, Right = 2 }

/// <summary>
/// Draws a whole number with one sprite per digit, laid out left, centred or right. Digit images are
/// children that are reused; at most ten spares wait hidden.
/// </summary>
public sealed class NumberFont : Component
{
    public const string FORMAT_NAME = "BitmapFont {0}";

    /// <summary>Spare digit images kept at most.</summary>
    public const int MaxSpares = 10;

    /// <summary>Template of one digit (an image); a plain image when none is set.</summary>
    public NodeTemplate? prefabText;

    /// <summary>The digit sprites by digit, 0 to 9.</summary>
    public string[] bitmaps = [];
    public Alignment alignment = Alignment.Center;
    public int sizeHight = 1;
    public int space;
    public int number;
    public List<Image> trashs = new();
    public List<Image> imgTexts = new();
    public float textWidth;

    public int TextHight => sizeHight;

    public float TextWidth => textWidth;

    public int Number
    {
        get => number;
        set
        {
            number = value;
            Rebuild();
        }
    }

    private void Rebuild()
    {
        var sprites = new List<string?>();
        // The minus sign is skipped, so -42 draws as 42. A digit with no entry in bitmaps adds
        // null and still takes up a slot.
        foreach (char ch in number.ToString(CultureInfo.InvariantCulture))
            if (ch is >= '0' and <= '9') sprites.Add(ch - '0' < bitmaps.Length ? bitmaps[ch - '0'] : null);

        while (imgTexts.Count > sprites.Count)
        {
            var first = imgTexts[0];
            imgTexts.RemoveAt(0);
            GiveToPool(first);
        }
        while (imgTexts.Count < sprites.Count) imgTexts.Add(TakeFromPool());

        var anchor = alignment switch
        {
            Alignment.Left => new Vector2(0f, 0.5f),
            Alignment.Center => new Vector2(0.5f, 0.5f),
            Alignment.Right => new Vector2(1f, 0.5f),
            _ => Vector2.Zero,
        };
        textWidth = 0f;
        var widths = new float[sprites.Count];
        for (int i = 0; i < sprites.Count; i++)
        {
            var img = imgTexts[i];
            img.spriteName = sprites[i];
            img.Node.Name = string.Format(CultureInfo.InvariantCulture, FORMAT_NAME, sprites[i]);
            var rt = img.Node.GetOrAddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = anchor;
            rt.pivot = new Vector2(0f, 0.5f);
            var sprite = img.sprite;
            // Keeps the sprite's proportions: sizeHight 40 with a sprite 30 wide and 60 high gives
            // a width of 20. With no sprite, or one of zero height, the digit is a square, which
            // also avoids a division by zero.
            float width = sprite is { Height: > 0 } ? sizeHight / (float)sprite.Height * sprite.Width : sizeHight;
            rt.sizeDelta = new Vector2(width, sizeHight);
            widths[i] = width;
            textWidth += width + (i > 0 ? space : 0);
        }

        // The left edge of the first digit, as each pivot is at the left. It needs the full width,
        // hence a second loop: three digits 20 wide with space 2 make 64, so centred they start at
        // -32, -10 and 12.
        float x = alignment switch
        {
            Alignment.Center => -textWidth / 2f,
            Alignment.Right => -textWidth,
            _ => 0f,
        };
        for (int i = 0; i < imgTexts.Count; i++)
        {
            imgTexts[i].Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(x, 0f);
            x += widths[i] + space;
        }
    }

    private void GiveToPool(Image img)
    {
        if (trashs.Count >= MaxSpares)
        {
            Node.Destroy(img.Node);
            return;
        }
        img.Node.SetActive(false);
        trashs.Add(img);
    }

    private Image TakeFromPool()
    {
        Image img;
        if (trashs.Count > 0)
        {
            img = trashs[0];
            trashs.RemoveAt(0);
        }
        else img = MakeDigit();
        img.Node.SetActive(true);
        return img;
    }

    private Image MakeDigit()
    {
        var node = prefabText?.Instantiate(Node);
        if (node == null)
        {
            node = new Node("Digit", Node);
            node.AddComponent<RectTransform>();
        }
        // A template without an Image gets one here, so Rebuild can set a sprite on whatever it
        // receives.
        return node.GetComponent<Image>() ?? node.AddComponent<Image>();
    }
}
