using Tessaril.Game.Art;

namespace Vantor;

public partial class MapController
{
    /// <summary>The home pages' snap scroller.</summary>
    public PageSnapScroller? scrollMainUI;

    /// <summary>The home input switch: with its ray-cast blocking off the home screen takes no touches.</summary>
    public CanvasGroup? cvGrMain;

    public Image? imgBtnPlay;
    public string[] arrSprPlay = [CommonArt.ButtonPill, WindowArt.PillRed];

    public CanvasGroup? CanvasGroupHome => cvGrMain;

    protected override void Start()
    {
        TweenExt.DelayAction(Node, 0.1f, InitMap);
    }

    protected override void Update()
    {
        CheckScrollEnd();
    }

    private void OnDestroyHome()
    {
    }
}
