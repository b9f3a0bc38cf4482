/*
 * Builds the daily popup's node tree in code and wires it to DailyRewardPU. Build loads the reward
 * data, lays out seven cards through Card, which has Items turn a reward's calls into icons and
 * amounts, and then adds the two button sets. The nodes and texts that change later are stored in
 * the popup's fields, where RefreshWindow toggles and fills them. The card contents are fixed at
 * build time from the loaded data. If the data can't be loaded, the cards are still built, with no
 * items on them.
 */
using System.Globalization;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>
/// The daily popup's template: the title, six day cards in two rows and the wide seventh, the claim
/// buttons (Claim, and Claim for an ad with its bonus) and the claim-more button with its close button.
/// Each card shows what its day's reward calls grant.
/// </summary>
public static class DailyRewardWindow
{
    public static readonly NodeTemplate Popup = new("DailyRewardPU", Build);

    public const string Title = "Daily Reward";
    public const string Info = "Come back every day for a bigger reward!";

    private static readonly Vector2 CardSize = new(196, 250);

    public static Node Build(Node? parent)
    {
        // May be null, so each later use of data has its own fallback.
        var data = HostServices.TryLoad<DailyRewardData>(DailyRewardData.ResourcePath);
        var w = WindowLook.Frame<DailyRewardPU>(parent, "DailyRewardPU", new Vector2(680, 1120), out var panel);
        w.txtTitle = WindowLook.Title(panel, Title);
        WindowLook.Label(panel.Node, "Info", Info, new Vector2(0.5f, 0.095f), new Vector2(600, 50), 28f);
        // ToArray gives the popup its own arrays, so replacing a slot leaves the loaded data
        // alone; the Gift objects inside are still shared.
        w.arrGiftsBonus = data?.arrGiftsBonus.ToArray() ?? [];
        w.arrIconBonus = data?.arrIconBonus.ToArray() ?? [];

        var rows = new Node("Days", panel.Node);
        rows.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(640, 780), new Vector2(0.5f, 0f));
        var lines = new List<DailyRewardLine>();
        for (int day = 0; day < 7; day++)
        {
            // A day the data doesn't cover gets a null reward, which leaves its card without
            // icons.
            var reward = data != null && day < data.rewards.Count ? data.rewards[day] : null;
            bool wide = day == 6;
            // Days 0 to 5 fill a grid of three columns: day 4 gets x = (4 % 3 - 1) * 212 = 0 and y
            // = 135 + 1 * 264 = 399. Steps of 212 and 264 leave gaps of 16 and 14 between cards of
            // 196 by 250, so a change to CardSize has to be matched here.
            var pos = wide ? new Vector2(0, 652) : new Vector2((day % 3 - 1) * 212f, 135f + day / 3 * 264f);
            var size = wide ? new Vector2(620, 220) : CardSize;
            lines.Add(Card(rows, day, pos, size, reward, data?.lstBoosterPack ?? new List<BoosterPack>()));
        }
        // The order must stay by day, because RefreshWindow pairs row i with reward i.
        w.dailyRewardLines = lines.ToArray();

        // Groups Claim and ClaimByAd under one node, so that RefreshWindow can show or hide both
        // with a single SetActive.
        var normal = new Node("Normal", panel.Node);
        normal.AddComponent<RectTransform>().Stretch();
        w.objsNormal = normal;
        WindowLook.Button(normal, "Claim", "Claim", new Vector2(0.27f, 0.925f), new Vector2(280, 110)).onClick += w.Apply_Click;
        var byAd = WindowLook.Button(normal, "ClaimByAd", "", new Vector2(0.72f, 0.925f), new Vector2(340, 110), WindowLook.Pill.Blue);
        byAd.onClick += w._OnClickApplyByAds;
        WindowLook.Picture(byAd.Node, "Video", WheelArt.Video, new Vector2(0.13f, 0.45f), Vector2.Zero, new Vector2(60, 60));
        Outlined(byAd.Node, "Label", "Claim", new Vector2(0.38f, 0.44f), new Vector2(120, 60), 36f);
        Outlined(byAd.Node, "Plus", "+", new Vector2(0.6f, 0.44f), new Vector2(30, 60), 34f);
        // With no icons in the data the sprite name is null, and RefreshWindow then leaves it so.
        w.imgIconBonus = WindowLook.Picture(byAd.Node, "BonusIcon", w.arrIconBonus.FirstOrDefault(), new Vector2(0.7f, 0.45f), Vector2.Zero, new Vector2(46, 46));
        w.txtValueBonus = Outlined(byAd.Node, "BonusValue", "", new Vector2(0.85f, 0.44f), new Vector2(70, 60), 34f);

        // Placed on the panel rather than under Normal, since it shows when Normal is hidden; it
        // takes the same height, 0.925.
        var more = WindowLook.Button(panel.Node, "ClaimMore", "", new Vector2(0.5f, 0.925f), new Vector2(380, 110), WindowLook.Pill.Blue);
        more.onClick += w._OnClickClaimMore;
        WindowLook.Picture(more.Node, "Video", WheelArt.Video, new Vector2(0.17f, 0.45f), Vector2.Zero, new Vector2(62, 62));
        Outlined(more.Node, "Label", "Claim again", new Vector2(0.58f, 0.44f), new Vector2(260, 60), 36f);
        w.objBtnClaimMore = more.Node;

        var closeButton = WindowLook.CloseButton(panel);
        closeButton.onClick += w._OnClickClose;
        // Kept so that RefreshWindow can hide it outside claim-more mode.
        w.objClose = closeButton.Node;
        return w.Node;
    }

    /// <summary>
    /// Wrapping is off so that short labels and amounts stay on one line in their narrow boxes.
    /// </summary>
    private static Text Outlined(Node parent, string name, string text, Vector2 anchor, Vector2 size, float fontSize)
    {
        var t = WindowLook.Label(parent, name, text, anchor, size, fontSize, onLight: false);
        t.wrap = false;
        return t;
    }

    /// <summary>One day's card: its background, today's frame, the day's name, what it grants, the check and the badge.</summary>
    private static DailyRewardLine Card(Node parent, int day, Vector2 pos, Vector2 size, GameReward? reward, List<BoosterPack> pool)
    {
        var node = new Node("Day" + (day + 1), parent);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), pos, size);
        var bg = node.AddComponent<Image>();
        bg.spriteName = WheelArt.DayCard;
        bg.SliceBorder = 30f;
        bg.raycastTarget = false;
        var line = node.AddComponent<DailyRewardLine>();

        // The frame is 16 larger than the card both ways, so it stands out by 8 on each side. It
        // starts hidden and is handed to the line, as are the check and the badge below.
        var today = WindowLook.Picture(node, "Today", WheelArt.DayToday, new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(16, 16));
        today.SliceBorder = 34f;
        today.Node.SetActive(false);
        line.currentRewardImage = today;

        line.dayText = WindowLook.Label(node, "DayText", "Day " + Num(day + 1), new Vector2(0.5f, 0f), new Vector2(size.X - 20, 44), 32f);
        line.dayText.rectTransform!.anchoredPosition = new Vector2(0, 30);

        var items = Items(reward, pool);
        var area = new Node("Items", node);
        area.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(size.X - 20, size.Y - 90));
        // Several items on a narrow card get smaller icons; a single item, or the wide seventh
        // card, keeps 88.
        float icon = items.Count > 1 && size.X < 300 ? 64f : 88f;
        // Items sit 24 apart unless the card is too narrow. Two on a 196-wide card give min(64 +
        // 24, 166 / 2) = 83; three on the 620-wide card give min(112, 196.7) = 112. Max keeps the
        // divisor at 1 or more for an empty card.
        float step = Math.Min(icon + 24f, (size.X - 30) / Math.Max(1, items.Count));
        for (int i = 0; i < items.Count; i++)
        {
            // Centres the row on the card: two items at step 83 land at -41.5 and 41.5, and a
            // single one at 0.
            float x = (i - (items.Count - 1) / 2f) * step;
            WindowLook.Picture(area, "Icon" + i, items[i].Sprite, new Vector2(0.5f, 0.42f), new Vector2(x, 0), new Vector2(icon, icon));
            var amount = WindowLook.Label(area, "Amount" + i, items[i].Amount, new Vector2(0.5f, 0.42f), new Vector2(step, 40), 28f);
            // Puts the amount under its icon: half the icon's height plus 20, so 52 below the
            // centre of a 64 icon.
            amount.rectTransform!.anchoredPosition = new Vector2(x, icon / 2f + 20f);
            amount.wrap = false;
        }

        var check = WindowLook.Picture(node, "CheckOverlay", WheelArt.DayCheck, new Vector2(1f, 0f), new Vector2(-30, 30), new Vector2(56, 56));
        check.Node.SetActive(false);
        line.rewardReceivedImage = check;

        var badge = WindowLook.Picture(node, "GetBadge", WheelArt.DayBadge, new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(150, 50));
        Outlined(badge.Node, "Label", "Collect", new Vector2(0.5f, 0.42f), new Vector2(140, 40), 26f);
        badge.Node.SetActive(false);
        line.getButton = badge.Node;
        return line;
    }

    /// <summary>What a reward's calls grant, as icons and amounts: coins, booster packs and gift boxes.</summary>
    internal static List<(string? Sprite, string Amount)> Items(GameReward? reward, List<BoosterPack> pool)
    {
        var items = new List<(string?, string)>();
        if (reward == null) return items;
        foreach (var c in reward.ApplyRewardEvent)
        {
            // The data's call names are matched against the controller's method names through
            // nameof, so renaming one of those methods changes which data entries get an icon. A
            // null entry or another name adds nothing to the card.
            switch (c?.call)
            {
                case nameof(DailyRewardController.AddCoins):
                    items.Add((RewardData.GetSprite(GiftType.Coins), Num(c.value)));
                    break;
                // Here value is an index into the pool, not an amount; the amount shown is the
                // pack's count. An index outside the pool, such as 2 with two packs, fails the
                // guard and shows nothing.
                case nameof(DailyRewardController.AddBoosterPack) when c.value >= 0 && c.value < pool.Count:
                    var pack = pool[c.value];
                    items.Add((RewardData.GetSprite(BoosterPacks.KindOf(pack.boosterId)), "x" + Num(pack.count)));
                    break;
                case nameof(DailyRewardController.AddGiftBox):
                    items.Add((RewardData.GetSprite(GiftType.ItemBoxGift), "x" + Num(c.value)));
                    break;
            }
        }
        return items;
    }

    /// <summary>
    /// The invariant culture keeps the digits and sign the same whatever the device's regional
    /// settings.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
