using Vantor;

/// <summary>The piggy bank's collect window of the win chain (a plain stand-in): the level's stars, then Continue.</summary>
public sealed class PopupShowPiggy : ChainWindow
{
    public static PopupShowPiggy? instance;

    public static readonly NodeTemplate Template = new("PopupShowPiggy", p => Build<PopupShowPiggy>(p, "PopupShowPiggy", "Piggy bank").Node);

    public int countStar;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }

    /// <summary>Shows the stars the level added to the piggy bank.</summary>
    public void OnShow(int countStar)
    {
        this.countStar = countStar;
        string coins = (DadorudIdavud.Instance?.CoinCollectedPiggyBank ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowValue($"Stars {countStar.ToString(System.Globalization.CultureInfo.InvariantCulture)}\nCoins saved {coins}");
    }

    protected override void HandOn() => GameBoard.Instance?.OnWinPopupClosed(WinPopup.Piggy);
}
