/*
 * Announces a granted comeback bonus on the home screen and shows a small icon with its ball
 * count. Each Build method makes the nodes and hands the count label to its component, whose Start
 * then reads BonusBallController once. The announcement uses up the controller's IsShowPopupBonus
 * flag and waits its turn through BubblesGuiController, while the icon only reads isBonus and
 * BallBonus. Neither changes the stored ball count.
 */
using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Play;

namespace Tessaril.Game.Rewards;

/// <summary>The home screen's announcement of a comeback bonus, shown once when it is granted, in its turn among the windows.</summary>
public sealed class PopupBonusBallHome : Component, IWindowOnScreen
{
    public Node? popup;
    public Text? txtBonusBall;

    /// <summary>
    /// False when popup is null, and also while a parent node is inactive even if popup itself is
    /// switched on.
    /// </summary>
    public bool IsOnScreen => popup is { ActiveInHierarchy: true };

    protected override void Start()
    {
        popup?.SetActive(false);
        var controller = LiveObject.IsLive(BonusBallController.instance) ? BonusBallController.instance : null;
        if (controller is not { IsShowPopupBonus: true }) return;
        // Cleared before the window is queued, so a later Start that finds the same controller
        // returns early and the announcement is not repeated. The count below is also fixed now: a
        // BallBonus of 3 gives "+3" even if the window opens later.
        controller.IsShowPopupBonus = false;
        if (txtBonusBall != null) txtBonusBall.text = "+" + controller.BallBonus.ToString(CultureInfo.InvariantCulture);
        var gui = BubblesGuiController.Instance;
        // The popup stays hidden until the queue runs this callback; without a gui controller it
        // opens at once.
        if (gui != null) gui.ShowInTurn("bonus balls", () => popup?.SetActive(true));
        else popup?.SetActive(true);
    }

    public void _OnClickClose()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        popup?.SetActive(false);
    }

    /// <summary>The announcement over the map: a dim, a panel with the ball and the count, and OK.</summary>
    public static PopupBonusBallHome Build(Node parent)
    {
        var node = new Node("PopupBonusBallHome", parent);
        node.AddComponent<RectTransform>().Stretch();
        // Kept inactive while the tree is assembled, because Start reads popup and txtBonusBall,
        // which are assigned further down.
        node.SetActive(false);
        var home = node.AddComponent<PopupBonusBallHome>();
        node.AddComponent<BonusBallGUI>();
        var root = new Node("Popup", node);
        root.AddComponent<RectTransform>().Stretch();
        UiTree.Dim(root);
        var panel = WindowLook.Panel(root, new Vector2(0.5f, 0.5f), new Vector2(600, 560));
        WindowLook.Title(panel, "Welcome back!");
        var ball = new Node("Ball", panel.Node);
        ball.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.42f), new Vector2(-80, 0), new Vector2(150, 150));
        var img = ball.AddComponent<Image>();
        img.spriteName = ChestArt.BonusBall;
        img.raycastTarget = false;
        home.txtBonusBall = WindowLook.Label(panel.Node, "Count", "", new Vector2(0.5f, 0.42f), new Vector2(220, 100), 80f, onLight: false);
        home.txtBonusBall.rectTransform!.anchoredPosition = new Vector2(90, 0);
        WindowLook.Label(panel.Node, "Text", "Bonus moves for your next levels!", new Vector2(0.5f, 0.64f), new Vector2(520, 90), 34f);
        WindowLook.Button(panel.Node, "Ok", "OK", new Vector2(0.5f, 0.84f), new Vector2(260, 96)).onClick += home._OnClickClose;
        WindowLook.CloseButton(panel).onClick += home._OnClickClose;
        // The popup is the child holding both the dim and the panel, so closing hides the two
        // together and leaves the component's own node active.
        home.popup = root;
        root.SetActive(false);
        node.SetActive(true);
        return home;
    }
}

/// <summary>The home screen's small bonus-ball icon, with the balls still to give, while a bonus lasts.</summary>
public sealed class ImgBallBonus : Component
{
    public Text? txtBonusBall;

    protected override void Start()
    {
        var controller = LiveObject.IsLive(BonusBallController.instance) ? BonusBallController.instance : null;
        // A missing controller fails this pattern as well, so the icon hides both without a
        // controller and without a running bonus.
        if (controller is { isBonus: true })
        {
            if (txtBonusBall != null) txtBonusBall.text = "+" + controller.BallBonus.ToString(CultureInfo.InvariantCulture);
            Node.SetActive(true);
        }
        else Node.SetActive(false);
    }

    /// <summary>The icon at a place of the parent: the ball with its count below.</summary>
    public static ImgBallBonus Build(Node parent, Vector2 anchor, Vector2 position)
    {
        var node = new Node("ImgBallBonus", parent);
        node.AddComponent<RectTransform>().Place(anchor, position, new Vector2(76, 76));
        var img = node.AddComponent<Image>();
        img.spriteName = ChestArt.BonusBall;
        img.raycastTarget = false;
        var icon = node.AddComponent<ImgBallBonus>();
        icon.txtBonusBall = WindowLook.Label(node, "Count", "", new Vector2(1f, 0.5f), new Vector2(80, 40), 30f, onLight: false);
        // The label is anchored to the middle of the icon's right edge and then moved 30 units
        // further right.
        icon.txtBonusBall.rectTransform!.anchoredPosition = new Vector2(30, 0);
        icon.txtBonusBall.wrap = false;
        return icon;
    }
}

/// <summary>Marks the home announcement's object.</summary>
public sealed class BonusBallGUI : Component { }
