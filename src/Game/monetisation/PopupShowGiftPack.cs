using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The pack contents popup of the booster packs: the pack's name and one cell per kind (bomb, rainbow,
/// beam, fire row, coins). Closed in a running level it continues the loss after the lost-level pack
/// offer, or hands the pack to the out-of-moves popup.
/// </summary>
public sealed class PopupShowGiftPack : PopUpsController
{
    public const int CellCoins = 4;

    public static PopupShowGiftPack? instance { get => S.instance; set => S.instance = value; }

    /// <summary>Cells 0 bomb, 1 rainbow, 2 beam, 3 fire row, 4 coins.</summary>
    public GiftItem[] arrGiftItems = [];
    public RectTransform? cellArea;
    public Text? txtTitle;
    public AudioClip? clip;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        base.OnDestroy();
    }

    /// <summary>The cell of a kind: the four boosters in gift order, coins and anything else in the last.</summary>
    public static int CellOf(GiftType type) => type is >= GiftType.ItemBomb and <= GiftType.ItemLightning ? (int)type - 1 : CellCoins;

    public void OnShow(List<Gift>? lstGifts, string namePack)
    {
        if (txtTitle != null) txtTitle.text = namePack;
        foreach (var gift in lstGifts ?? new List<Gift>())
        {
            if (gift == null) continue;
            int i = CellOf(gift.type);
            if (i >= arrGiftItems.Length) continue;
            var cell = arrGiftItems[i];
            if (gift.value > 0) cell.Node.SetActive(true);
            cell.OnShow(gift.value);
        }
        LayoutCells();
        Sound?.PlayClip(0f, clip);
    }

    /// <summary>The shown cells in centred rows of three.</summary>
    private void LayoutCells()
    {
        if (cellArea == null) return;
        var shown = arrGiftItems.Where(c => c.Node.ActiveSelf).ToList();
        var points = PopupShowGift.Layout(shown.Count, cellArea.Size.X, new Vector2(16, 16), 3, out float w);
        for (int i = 0; i < shown.Count; i++)
        {
            var rt = shown[i].Rect ?? shown[i].GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.sizeDelta = new Vector2(w, w);
            rt.anchoredPosition = points[i];
        }
    }

    public void _OnClickOK()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(true, false);
        var board = ShopLevel.Board;
        if (board == null) return;
        if (board.IsLost && board.IsShowPackWhenLoseGame)
            board.OnLoseGame();
        else if (!board.IsEndGame && !board.IsShowPackWhenLoseGame && !board.IsShowShopIngame)
            Nx_Interface.current?.OnBoughtAndGiftedIAP();
    }

    public static Node Build(Node? parent)
    {
        var window = WindowLook.Frame<PopupShowGiftPack>(parent, "PopupShowGiftPack", new Vector2(620, 640), out var panel);
        window.txtTitle = WindowLook.Title(panel, "");
        window.clip = Sounds.Gift;
        WindowLook.Label(panel.Node, "Subtitle", "In your pack:", new Vector2(0.5f, 0.2f), new Vector2(520, 60), 34f);
        var area = new Node("Cells", panel.Node).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 300));
        window.cellArea = area;
        var cells = new GiftItem[5];
        var kinds = new[] { GiftType.ItemBomb, GiftType.ItemRainbow, GiftType.ItemBeamShoot, GiftType.ItemLightning, GiftType.Coins };
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = GiftItem.Build(area.Node, "GiftItem" + i);
            cells[i].OnShow(new Gift(kinds[i], 0));
            cells[i].Node.SetActive(false);
        }
        window.arrGiftItems = cells;
        var ok = WindowLook.Button(panel.Node, "Ok", "OK", new Vector2(0.5f, 0.86f), new Vector2(240, 90));
        ok.onClick += window._OnClickOK;
        return window.Node;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public PopupShowGiftPack? instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
