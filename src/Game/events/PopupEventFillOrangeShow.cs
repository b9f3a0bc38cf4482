using Vantor;

/// <summary>The Fill Orange collect window of the win chain (a plain stand-in): the orange balls collected, then Continue.</summary>
public sealed class PopupEventFillOrangeShow : ChainWindow
{
    public static PopupEventFillOrangeShow? instance;

    public static readonly NodeTemplate Template =
        new("PopupShowGiftEvenFillOrange", p => Build<PopupEventFillOrangeShow>(p, "PopupShowGiftEvenFillOrange", "Fill Orange").Node);

    public int ballAdded;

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

    public void OnAddBall(int ball)
    {
        ballAdded = ball;
        ShowValue("Orange balls +" + ball.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void HandOn() => GameBoard.Instance?.OnWinPopupClosed(WinPopup.FillOrange);
}
