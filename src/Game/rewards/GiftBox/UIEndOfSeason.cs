using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>
/// The season-end window: Continue grants every free reward of the pass levels reached that was not taken
/// (and the premium ones with the premium track unlocked), shows them, and starts the pass afresh for the
/// new season; Close grants nothing and starts the new season from a fresh pass too.
/// </summary>
public sealed class UIEndOfSeason : PopUpsController
{
    public const string CoinFlow = "gift_at_endseason_premium_pass";

    public static readonly NodeTemplate Template = new("UIEndSeasonPassPrefab", Build);

    public static UIEndOfSeason? instance { get => S.instance; set => S.instance = value; }

    public Text? txtDes;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        base.OnDestroy();
    }

    public override void RefreshWindow()
    {
        OnShow();
        base.RefreshWindow();
    }

    public void OnShow()
    {
        int ended = (DadorudIdavud.Instance?.SeasonCurrent ?? 1) - 1;
        if (txtDes != null) txtDes.text = "Season " + ended.ToString(CultureInfo.InvariantCulture) + " is over!\n New season start now!";
    }

    public void _OnClickContinue()
    {
        if (close) return;
        var p = DadorudIdavud.Instance;
        if (p == null)
        {
            CloseWindow(true);
            return;
        }
        p.OnResetGift();
        for (int level = 0; level <= p.LevelPremiumPass; level++)
        {
            var row = PremiumPassData.GetData(level);
            if (row == null) continue;
            if (!p.GiftedPremiumPassAtLevel(PremiumType.Free, level)) Grant(p, row.giftFree, inBox: false);
            if (p.IsUnlockedPremiumPass && !p.GiftedPremiumPassAtLevel(PremiumType.Premium, level)) Grant(p, row.giftPremium, inBox: false);
        }
        if (p.lstGift.Count > 0)
        {
            var gui = BubblesGuiController.Instance;
            gui?.ShowPopupGift(null);
            PopupShowGift.instance?.OnShow(p.lstGift, true, 0, -1, null);
            NewSeason(p);
            CloseWindow(true);
        }
        else
        {
            CloseWindow(true);
            NewSeason(p);
        }
    }

    /// <summary>One reward: coins, boosters, or the contents of a box (a box inside a box grants nothing).</summary>
    private static void Grant(DadorudIdavud p, Gift? gift, bool inBox)
    {
        if (gift == null) return;
        switch (gift.type)
        {
            case GiftType.None:
                break;
            case GiftType.Coins:
                p.AddCoinTo(gift.value, CoinFlow);
                break;
            case GiftType.ItemBoxGift:
                if (inBox) break;
                foreach (var g in gift.giftsBox ?? []) Grant(p, g, inBox: true);
                break;
            default:
                p.AddBoosterPack(gift.type, gift.value);
                break;
        }
    }

    /// <summary>The pass starts afresh: the home shop's pass offer and the pass widget follow.</summary>
    private static void NewSeason(DadorudIdavud p)
    {
        p.OnResetPremiumPass();
        var map = RewardsViews.Map;
        map?.OnResetPremiumInShopHome();
        map?.OnCheckPremiumPass(true);
    }

    /// <summary>Grants nothing; the new season still starts from a fresh pass.</summary>
    public void _OnClickClose()
    {
        if (close) return;
        var p = DadorudIdavud.Instance;
        p?.OnVibrationButton();
        CloseWindow(true);
        if (p != null) NewSeason(p);
    }

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<UIEndOfSeason>(parent, "UIEndSeasonPassPrefab", new Vector2(640, 640), out var panel);
        WindowLook.Title(panel, "Season Pass");
        var icon = new Node("Icon", panel.Node);
        icon.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(170, 170));
        var img = icon.AddComponent<Image>();
        img.spriteName = RewardArt.PremiumPass;
        img.raycastTarget = false;
        w.txtDes = WindowLook.Label(panel.Node, "Description", "", new Vector2(0.5f, 0.62f), new Vector2(560, 110), 38f);
        WindowLook.Button(panel.Node, "Continue", "Continue", new Vector2(0.5f, 0.84f), new Vector2(300, 100)).onClick += w._OnClickContinue;
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        return w.Node;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public UIEndOfSeason? instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
