using Tessaril.Game.Art;

namespace Vantor;

/// <summary>
/// The in-level comeback bonus-ball panel (a stand-in until the rewards are built): when the comeback
/// balls are due it shows the stored count, then gives the balls one by one as moves. It gives them at
/// most once a level, however many of the level's opening windows ask for it.
/// </summary>
public class PopupBonusBall : Component
{
    public static PopupBonusBall? instance;

    /// <summary>Seconds the panel shows before the first ball, and between balls.</summary>
    public const float ShowTime = 0.8f, BallInterval = 0.05f;

    public Node? popup;
    public Text? txtMoveTf;
    public int ballBonus;
    public int showRequests;

    private bool _grantedThisLevel;

    protected override void Awake()
    {
        if (LiveObject.IsLive(instance) && instance != this) return;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public virtual void Show()
    {
        showRequests++;
        var controller = BonusBallController.instance;
        if (controller == null || !controller.isBonus || _grantedThisLevel)
        {
            if (!_grantedThisLevel) popup?.SetActive(false);
            return;
        }
        _grantedThisLevel = true;
        ballBonus = controller.BallBonus;
        if (txtMoveTf != null) txtMoveTf.text = "+" + ballBonus.ToString(System.Globalization.CultureInfo.InvariantCulture) + " moves";
        popup?.SetActive(true);
        StartCoroutine(BonusAndHide(controller));
    }

    private System.Collections.IEnumerator BonusAndHide(BonusBallController controller)
    {
        yield return new WaitForSeconds(ShowTime);
        while (ballBonus > 0)
        {
            ballBonus--;
            GameBoard.Instance?.OnBonusBall(1);
            yield return new WaitForSeconds(BallInterval);
        }
        Hide(controller);
    }

    /// <summary>The panel hides and the stored count goes down by one for the next level.</summary>
    private void Hide(BonusBallController controller)
    {
        popup?.SetActive(false);
        int stored = controller.BallBonus;
        controller.BallBonus = stored >= 2 ? stored - 1 : 0;
    }

    /// <summary>The panel on the level's canvas: a ball and the count to give.</summary>
    public static PopupBonusBall Build(Node canvas)
    {
        var node = new Node("PopupBonusBall", canvas);
        node.AddComponent<RectTransform>().Stretch();
        var b = node.AddComponent<PopupBonusBall>();
        var panel = new Node("Panel", node);
        panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(360, 130));
        var img = panel.AddComponent<Image>();
        img.spriteName = WindowArt.Panel;
        img.SliceBorder = WindowArt.PanelBorder;
        img.raycastTarget = false;
        WindowLook.Label(panel, "Caption", "Welcome back!", new Vector2(0.5f, 0.3f), new Vector2(320, 50), 30f);
        b.txtMoveTf = WindowLook.Label(panel, "Moves", "", new Vector2(0.5f, 0.68f), new Vector2(320, 56), 40f);
        b.popup = panel;
        panel.SetActive(false);
        return b;
    }
}
