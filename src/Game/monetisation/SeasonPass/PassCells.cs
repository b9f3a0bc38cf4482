/*
 * Draws the rows of the season pass and lets the player take their rewards.
 * ItemLevelPremium.SetData gives each of its three ItemGiftPremium cells a level and a gift; a
 * cell works out its look from that and from the player's profile, which holds the pass level, the
 * premium unlock and what was taken. A claim goes from the button, through a rewarded ad on the
 * bonus track, to OnGift, which grants, records and renders again. ItemGift is the icon with an
 * amount, used for the main reward and for a box's contents. Cells keep no claim state themselves,
 * so a change made elsewhere shows only after Refresh or a new SetData.
 */
using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>One small gift icon with its amount, and the "+" that joins it to the next one in a box.</summary>
public sealed class ItemGift : Component
{
    public Image? imgGift;
    public Text? txtGift;
    public Node? objPlus;

    public void SetGift(string? sprite, int value, bool showPlus)
    {
        if (imgGift != null) imgGift.spriteName = sprite;
        if (txtGift != null) txtGift.text = value.ToString(CultureInfo.InvariantCulture);
        objPlus?.SetActive(showPlus);
    }

    /// <summary>
    /// The icon hangs from the top edge and the amount sits near the bottom. With an icon of 84 and
    /// a font of 30 the node is 114 high, the icon is placed at 42 and the text 18 above the
    /// bottom, at 96.
    /// </summary>
    public static ItemGift Build(Node parent, string name, Vector2 anchor, float iconSize, float fontSize, bool withPlus)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, new Vector2(iconSize, iconSize + fontSize));
        var item = node.AddComponent<ItemGift>();
        var icon = new Node("Icon", node).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, iconSize / 2f), new Vector2(iconSize, iconSize));
        item.imgGift = icon.Node.AddComponent<Image>();
        item.imgGift.raycastTarget = false;
        item.txtGift = WindowLook.Label(node, "Value", "", new Vector2(0.5f, 1f), new Vector2(iconSize + 40, fontSize * 1.3f), fontSize, onLight: false);
        item.txtGift.wrap = false;
        item.txtGift.rectTransform!.anchoredPosition = new Vector2(0, -fontSize * 0.6f);
        if (withPlus)
        {
            var plus = WindowLook.Label(node, "Plus", "+", new Vector2(1f, 0.4f), new Vector2(30, 40), fontSize * 1.2f);
            plus.rectTransform!.anchoredPosition = new Vector2(12, 0);
            item.objPlus = plus.Node;
        }
        return item;
    }
}

/// <summary>
/// One reward of a pass level on one track: its gift, or nothing; a Claim while it can be taken (the
/// premium one only with the premium track, the bonus one after a rewarded ad); a lock until the pass
/// reaches the level; a tick once taken; and an info button that shows a box's contents for 2 s, or
/// offers the premium track on a locked premium reward.
/// </summary>
public sealed class ItemGiftPremium : Component
{
    public const string PlacementBonus = "Rw_GiftPremiumPass";
    public const string CoinFlow = "gift_at_premium_pass";
    public const float InfoSeconds = 2f;

    /// <summary>Canvas units between two items of a box's contents.</summary>
    public const float BoxItemSpacing = 74f;

    public Node? objFrameItem, objNothing, objBtnClaim, objBtnInfo;
    /// <summary>
    /// Indexed by the numeric value of GiftType. GiftSprites fills it in the order of
    /// Enum.GetValues, so the kinds have to run from 0 without gaps for the indexes to agree.
    /// </summary>
    public string[] arrSprGifts = [];
    public Node? objLock, objGifted, objObjGiftInfo;
    public ItemGift? itemGiftMain;
    public ItemGift[] arrItemGiftInfo = [];
    public PremiumType type;
    public Gift giftData = new() { type = GiftType.None };
    public int level;

    /// <summary>
    /// Null when the profile is missing or no longer live; each reader supplies its own fallback.
    /// </summary>
    private static DadorudIdavud? Profile => LiveObject.IsLive(DadorudIdavud.Instance) ? DadorudIdavud.Instance : null;

    private bool IsNothing => giftData.type == GiftType.None;

    private bool IsGifted => Profile?.GiftedPremiumPassAtLevel(type, level) ?? false;

    /// <summary>Not taken yet on this track, reached by the pass, and a reward is there.</summary>
    public bool IsClaimable => !IsGifted && (Profile?.LevelPremiumPass ?? -1) >= level && !IsNothing;

    /// <summary>
    /// A cell can be given another level later, so a pending info timer is cancelled first; it
    /// would otherwise close a panel opened for the new level. A null gift becomes one of kind
    /// None, which lets the rest of the class read giftData without null checks.
    /// </summary>
    public void _Init(int lv, Gift? gift)
    {
        SimpleTween.Cancel(Node, false);
        level = lv;
        giftData = gift ?? new Gift { type = GiftType.None };
        OnRenderData();
    }

    /// <summary>
    /// A kind outside the table gives a null sprite name instead of an index error.
    /// </summary>
    private string? SpriteOf(GiftType t) => (int)t >= 0 && (int)t < arrSprGifts.Length ? arrSprGifts[(int)t] : null;

    public void OnRenderData()
    {
        var p = Profile;
        objObjGiftInfo?.SetActive(false);
        objNothing?.SetActive(IsNothing);
        objFrameItem?.SetActive(!IsNothing);
        bool claimable = IsClaimable;
        // IsClaimable ignores who owns the premium track, so that is added here: a reached premium
        // reward without the track shows neither Claim nor lock.
        objBtnClaim?.SetActive(type == PremiumType.Premium ? claimable && (p?.IsUnlockedPremiumPass ?? false) : claimable);
        // Exact opposite of the level test in IsClaimable, so lock and Claim, which share a place
        // in the cell, cannot show together. At pass level 3, level 3 can be claimed and level 4
        // is locked. Without a profile the fallback of 0 leaves level 0 without a lock, yet
        // nothing is claimable because IsClaimable falls back to -1.
        objLock?.SetActive((p?.LevelPremiumPass ?? 0) < level && !IsNothing);
        objGifted?.SetActive(IsGifted);
        objBtnInfo?.SetActive(true);
        // The old icon and amount may stay behind, but they sit inside the frame that was just
        // hidden.
        if (IsNothing) return;
        itemGiftMain?.SetGift(SpriteOf(giftData.type), giftData.value, false);
        if (giftData.type != GiftType.ItemBoxGift) return;
        var box = giftData.giftsBox ?? [];
        // Fills the fixed slots and hides the spare ones; items beyond the slots are not drawn,
        // though OnGift still grants them. Positions spread evenly around the middle: three items
        // land at -74, 0 and 74, four at -111, -37, 37 and 111.
        for (int i = 0; i < arrItemGiftInfo.Length; i++)
        {
            bool shown = i < box.Length;
            arrItemGiftInfo[i].Node.SetActive(shown);
            if (!shown) continue;
            arrItemGiftInfo[i].SetGift(SpriteOf(box[i].type), box[i].value, i < box.Length - 1);
            // Centred on the panel, one after another.
            if (arrItemGiftInfo[i].Node.GetComponent<RectTransform>() is { } rt)
                rt.anchoredPosition = new Vector2((i - (Math.Min(box.Length, arrItemGiftInfo.Length) - 1) / 2f) * BoxItemSpacing, 0f);
        }
    }

    public void _OnClickClaim()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        if (!IsClaimable) return;
        if (type != PremiumType.Bonus)
        {
            // Repeats the condition of the Claim button, since IsClaimable does not cover the
            // premium track and OnGift does not check it either. A missing profile also stops
            // here.
            if (type == PremiumType.Premium && Profile?.IsUnlockedPremiumPass != true) return;
            OnGift();
            return;
        }
        var facade = Nx_Interface.current;
        if (!LiveObject.IsLive(facade))
        {
            Log.Warning("season pass: no services facade; the bonus reward waits for a rewarded ad");
            return;
        }
        // Nothing is granted yet; the reward depends on the callback. The middle argument is the
        // level after the highest passed one: 11 gives 12, and no profile gives 0.
        facade!.ShowRewardAds(PlacementBonus, (Profile?.TopPassedLevel ?? -1) + 1, OnCallbackReward);
    }

    public void OnCallbackReward(bool success)
    {
        // The ad can end after the cell was destroyed, hence the IsAlive test.
        if (success && IsAlive) OnGift();
    }

    /// <summary>Grants the reward (each item of a box), marks it taken and shows it in the reward window.</summary>
    public void OnGift()
    {
        var p = Profile;
        // Tested again because time may have passed since the click, for example during an ad; a
        // reward recorded as taken in the meantime is not granted twice.
        if (p == null || !IsClaimable) return;
        // Has to come before the grants, because the profile's lstGift is what the reward window
        // is given below.
        p.OnResetGift();
        // A single gift is wrapped in a list so that boxes and plain rewards share one loop.
        var items = giftData.type == GiftType.ItemBoxGift ? giftData.giftsBox ?? [] : [giftData];
        foreach (var g in items)
        {
            if (g.type == GiftType.Coins) p.AddCoinTo(g.value, CoinFlow);
            else p.AddBoosterPack(g.type, g.value);
        }
        // Recorded before rendering, since OnRenderData reads it back to replace Claim with the
        // tick.
        p.SetGiftPremiumPassAtLv(type, level, true);
        OnRenderData();
        var gui = BubblesGuiController.Instance;
        // By now the reward is granted and recorded; without the GUI controller only its display
        // is skipped.
        if (gui == null) return;
        gui.ShowPopupGift(null);
        if (LiveObject.IsLive(PopupShowGift.instance)) PopupShowGift.instance!.OnShow(p.lstGift, true, 0, -1, null);
    }

    public void _OnClickInfo()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        // Matches only while the panel is hidden, so clicking again during the 2 seconds does not
        // start a second timer.
        if (giftData.type == GiftType.ItemBoxGift && objObjGiftInfo is { ActiveSelf: false } info)
        {
            // Over the neighbouring cells and rows.
            Node.SetAsLastSibling();
            // Moving this node only orders it among the cells of its own row. The climb finds the
            // nearest list cell above, which is the row, and raises that over the other rows.
            for (Node? n = Node.Parent; n != null; n = n.Parent)
                if (n.GetComponent<ScrollListCell>() != null)
                {
                    n.SetAsLastSibling();
                    break;
                }
            info.SetActive(true);
            TweenExt.DelayAction(Node, InfoSeconds, () => info.SetActive(false));
        }
        // Not an alternative to the branch above: a box on the locked premium track shows its
        // contents and opens the purchase window as well. Without a profile the pattern fails and
        // nothing opens.
        if (type == PremiumType.Premium && Profile is { IsUnlockedPremiumPass: false })
            BubblesGuiController.Instance?.ShowPopupBuyPremiumPass();
    }

    protected override void OnDisable()
    {
        // Cancelling also drops the callback that would have hidden the panel, so it is hidden by
        // hand, or it would still be open when the cell returns.
        SimpleTween.Cancel(Node, false);
        objObjGiftInfo?.SetActive(false);
    }

    /// <summary>The reward sprites by kind, from the reward table.</summary>
    public static string[] GiftSprites() =>
        Enum.GetValues<GiftType>().Select(t => t == GiftType.None ? "" : RewardData.GetSprite(t) ?? "").ToArray();

    public static ItemGiftPremium Build(Node parent, string name, PremiumType type, Vector2 anchor, string[] sprites)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, new Vector2(156, 184));
        var bg = node.AddComponent<Image>();
        bg.spriteName = type switch { PremiumType.Bonus => PassArt.CellBonus, PremiumType.Premium => PassArt.CellPremium, _ => PassArt.CellFree };
        bg.raycastTarget = false;
        var cell = node.AddComponent<ItemGiftPremium>();
        cell.type = type;
        cell.arrSprGifts = sprites;

        var frame = new Node("Frame", node);
        frame.AddComponent<RectTransform>().Stretch();
        cell.objFrameItem = frame;
        cell.itemGiftMain = ItemGift.Build(frame, "Gift", new Vector2(0.5f, 0.4f), 84f, 30f, withPlus: false);

        cell.objNothing = Picture(node, "Nothing", PassArt.Nothing, new Vector2(0.5f, 0.45f), new Vector2(80, 80)).Node;
        cell.objLock = Picture(node, "Lock", LevelUiArt.Lock, new Vector2(0.5f, 0.84f), new Vector2(46, 46)).Node;
        var gifted = Picture(node, "Gifted", LevelUiArt.Tick, new Vector2(0.5f, 0.45f), new Vector2(90, 90));
        cell.objGifted = gifted.Node;

        var claim = WindowLook.Button(node, "Claim", "Claim", new Vector2(0.5f, 0.84f), new Vector2(132, 50),
            type == PremiumType.Bonus ? WindowLook.Pill.Blue : WindowLook.Pill.Green);
        claim.onClick += cell._OnClickClaim;
        cell.objBtnClaim = claim.Node;
        if (type == PremiumType.Bonus)
        {
            // Relies on WindowLook.Button naming its text node "Label"; the text moves right to
            // make room for the ad icon.
            var label = claim.Node.Find("Label")!.GetComponent<RectTransform>()!;
            label.anchoredPosition = new Vector2(14, 0);
            Picture(claim.Node, "Ad", LevelUiArt.AdIcon, new Vector2(0.17f, 0.45f), new Vector2(34, 34));
        }

        var info = new Node("Info", node);
        info.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(-22, 22), new Vector2(44, 44));
        info.AddComponent<Image>().spriteName = PassArt.Info;
        info.AddComponent<Button>().onClick += cell._OnClickInfo;
        cell.objBtnInfo = info;

        // The box's contents, shown above the cell.
        var panel = WindowLook.Panel(node, new Vector2(0.5f, 0f), new Vector2(310, 120), "BoxInfo");
        panel.anchoredPosition = new Vector2(-40, 64);
        // The panel spreads over neighbouring cells, so it must not take the clicks meant for
        // them.
        panel.Node.GetComponent<Image>()!.raycastTarget = false;
        cell.objObjGiftInfo = panel.Node;
        // Sets how many box items can be shown. Four at 74 units apart reach 137 from the centre,
        // inside the panel's half width of 155; a fifth would not fit.
        cell.arrItemGiftInfo = new ItemGift[4];
        for (int i = 0; i < cell.arrItemGiftInfo.Length; i++)
            cell.arrItemGiftInfo[i] = ItemGift.Build(panel.Node, "Item" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.4f), 52f, 24f, withPlus: true);
        panel.Node.SetActive(false);
        return cell;
    }

    internal static Image Picture(Node parent, string name, string sprite, Vector2 anchor, Vector2 size)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, size);
        var img = node.AddComponent<Image>();
        img.spriteName = sprite;
        img.raycastTarget = false;
        return img;
    }
}

/// <summary>One pass level in the pass window: its number and its free, bonus and premium rewards.</summary>
public sealed class ItemLevelPremium : ScrollListCell
{
    public const string Identifier = "ItemLevelPremium";

    public int ID;
    public ItemGiftPremium[] arrItemGift = [];
    public Node? objBorderCur, objLockUnder;
    public Text? txtLevel;
    public Image? imgBadge;
    public DataPremiumPack? dataPack;

    /// <summary>
    /// Ids count from 0 and the label from 1. With the pass at level 3, ids 0 to 3, labelled 1 to
    /// 4, get the open badge and only id 3 gets the current border. Null data is allowed and makes
    /// all three cells empty.
    /// </summary>
    public void SetData(int id, DataPremiumPack? data)
    {
        ID = id;
        dataPack = data;
        int current = DadorudIdavud.Instance?.LevelPremiumPass ?? 0;
        if (txtLevel != null) txtLevel.text = (id + 1).ToString(CultureInfo.InvariantCulture);
        if (imgBadge != null) imgBadge.spriteName = id <= current ? PassArt.Badge : PassArt.BadgeLocked;
        objBorderCur?.SetActive(id == current);
        objLockUnder?.SetActive(id == current);
        // Must keep the order in which Build fills arrItemGift: free, bonus, premium. The two are
        // matched by index alone, so swapping one side would put rewards on the wrong track.
        Gift?[] gifts = [data?.giftFree, data?.giftReward, data?.giftPremium];
        for (int i = 0; i < arrItemGift.Length && i < gifts.Length; i++) arrItemGift[i]._Init(id, gifts[i]);
    }

    /// <summary>Re-renders the three cells (after a claim elsewhere or the premium track's purchase).</summary>
    public void Refresh() => SetData(ID, dataPack);

    public static ItemLevelPremium Build(Node parent, string[] sprites)
    {
        var node = new Node(Identifier, parent);
        node.AddComponent<RectTransform>();
        var row = node.AddComponent<ItemLevelPremium>();
        var bg = new Node("Row", node).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 210));
        var bgImage = bg.Node.AddComponent<Image>();
        bgImage.spriteName = PassArt.Row;
        bgImage.raycastTarget = false;
        row.objBorderCur = ItemGiftPremium.Picture(node, "Current", PassArt.RowCurrent, new Vector2(0.5f, 0.5f), new Vector2(640, 210)).Node;

        row.imgBadge = ItemGiftPremium.Picture(bg.Node, "Badge", PassArt.Badge, new Vector2(0f, 0.5f), new Vector2(96, 96));
        row.imgBadge.rectTransform!.anchoredPosition = new Vector2(64, -8);
        row.txtLevel = WindowLook.Label(row.imgBadge.Node, "Level", "1", new Vector2(0.5f, 0.48f), new Vector2(90, 60), 40f, onLight: false);
        row.txtLevel.wrap = false;
        var under = ItemGiftPremium.Picture(bg.Node, "LockUnder", LevelUiArt.ArrowDown, new Vector2(0f, 0.5f), new Vector2(48, 48));
        under.rectTransform!.anchoredPosition = new Vector2(64, 66);
        row.objLockUnder = under.Node;

        // The anchors are a quarter of the 640-unit row apart, which is 160 units for cells 156
        // wide, so a wider cell would overlap the next. The sprite table is shared by the three
        // cells.
        row.arrItemGift =
        [
            ItemGiftPremium.Build(bg.Node, "Free", PremiumType.Free, new Vector2(0.345f, 0.5f), sprites),
            ItemGiftPremium.Build(bg.Node, "Bonus", PremiumType.Bonus, new Vector2(0.595f, 0.5f), sprites),
            ItemGiftPremium.Build(bg.Node, "Premium", PremiumType.Premium, new Vector2(0.845f, 0.5f), sprites),
        ];
        return row;
    }
}
