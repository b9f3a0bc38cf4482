using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The piggy bank drawn by code, with its timelines: "1_star" to "3_star", each also with "_full", in which
/// that many coins fall into the slot one after another. Each coin raises the fall event as it starts to
/// fall and the drop event as it goes in; the pig squashes on every coin, and a full one wiggles and shuts
/// its eyes happily at the last coin.
/// </summary>
public sealed class PiggyFigure : Component
{
    public const string EventCoinDrop = "coin_drop";
    public const string EventCoinFall = "coin_fall";
    public const string FullSuffix = "_full";

    /// <summary>Seconds from the start to the first coin, between two coins, and of one coin's fall.</summary>
    public const float FirstCoin = 0.15f, CoinStep = 0.4f, FallTime = 0.35f;

    /// <summary>Seconds the pig settles after the last coin (and wiggles, when full).</summary>
    public const float Settle = 0.6f;

    public const int MaxStars = 3;

    public TimelinePlayer? player;
    public Image? body;
    public Image? eyes;
    public readonly List<Image> coins = new();

    /// <summary>Where a coin starts (above the slot) and where it has gone in (behind the head).</summary>
    public Vector2 coinFrom = new(0, -200), coinIn = new(0, -70);

    /// <summary>A timeline's name: stars and "_star", with "_full" for a full bank.</summary>
    public static string ClipName(int stars, bool full) =>
        stars.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_star" + (full ? FullSuffix : "");

    /// <summary>Length of a timeline of that many coins.</summary>
    public static float Length(int stars) => FirstCoin + (stars - 1) * CoinStep + FallTime + Settle;

    /// <summary>Shows the eyes of a full or not full bank.</summary>
    public void SetFull(bool full)
    {
        if (eyes != null) eyes.spriteName = full ? PiggyArt.EyesFull : PiggyArt.Eyes;
    }

    private void Pose(int stars, bool full, float t)
    {
        if (body?.Node is { } pig)
        {
            float squash = 0f;
            for (int i = 0; i < stars; i++)
            {
                float since = t - (FirstCoin + i * CoinStep + FallTime);
                if (since >= 0f && since < 0.3f) squash = MathF.Max(squash, MathF.Sin(since / 0.3f * MathF.PI) * (1f - since / 0.3f));
            }
            pig.LocalScale = new Vector2(1f + 0.08f * squash, 1f - 0.08f * squash);
            float last = FirstCoin + (stars - 1) * CoinStep + FallTime;
            float wiggle = full && t > last ? MathF.Sin((t - last) * 30f) * 6f * MathF.Max(0f, 1f - (t - last) / Settle) : 0f;
            pig.LocalRotation = wiggle;
            SetFull(full && t >= last);
        }
        for (int i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            float start = FirstCoin + i * CoinStep;
            float k = (t - start) / FallTime;
            bool falling = i < stars && k >= 0f && k < 1.15f;
            coin.Node.SetActive(falling);
            if (!falling) continue;
            float e = Math.Clamp(k, 0f, 1f);
            coin.rectTransform!.anchoredPosition = Vector2.Lerp(coinFrom, coinIn, e * e);
            coin.Node.LocalRotation = 200f * e;
        }
    }

    /// <summary>Adds the six timelines to the player.</summary>
    public void AddTimelines()
    {
        if (player == null) return;
        for (int stars = 1; stars <= MaxStars; stars++)
            foreach (bool full in (ReadOnlySpan<bool>)[false, true])
            {
                int n = stars;
                var line = player.Add(new Timeline(ClipName(n, full), Length(n), t => Pose(n, full, t)));
                for (int i = 0; i < n; i++)
                {
                    line.AddEvent(FirstCoin + i * CoinStep, EventCoinFall);
                    line.AddEvent(FirstCoin + i * CoinStep + FallTime, EventCoinDrop);
                }
            }
    }

    /// <summary>The piggy (coins behind the body, eyes on it) centred at an anchor of the parent.</summary>
    public static PiggyFigure Build(Node parent, Vector2 anchor, float scale = 1f)
    {
        var root = new Node("Piggy", parent);
        root.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, new Vector2(PiggyArt.Width, PiggyArt.Height));
        root.LocalScale = new Vector2(scale);
        var figure = root.AddComponent<PiggyFigure>();
        for (int i = 0; i < MaxStars; i++)
        {
            var coin = Picture(root, "Coin" + i, RewardArt.Coin, new Vector2(72, 72));
            coin.Node.SetActive(false);
            figure.coins.Add(coin);
        }
        figure.body = Picture(root, "Body", PiggyArt.Body, new Vector2(PiggyArt.Width, PiggyArt.Height));
        figure.eyes = Picture(figure.body.Node, "Eyes", PiggyArt.Eyes, new Vector2(PiggyArt.Width, PiggyArt.Height));
        figure.player = root.AddComponent<TimelinePlayer>();
        figure.AddTimelines();
        return figure;
    }

    private static Image Picture(Node parent, string name, string sprite, Vector2 size)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var img = node.AddComponent<Image>();
        img.spriteName = sprite;
        img.raycastTarget = false;
        return img;
    }
}
