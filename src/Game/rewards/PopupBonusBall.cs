using System.Collections;
using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Play;

namespace Tessaril.Game.Rewards;

/// <summary>
/// The in-level comeback bonus-ball panel over the board: when the comeback balls are due it shows, its
/// sparks burst, and when they end the balls go into the level one by one as moves; closing it adds the
/// rest at once. Either way the stored count drops by one for the next level. It gives the balls at most
/// once a level attempt, however many of the level's opening windows ask for them.
/// </summary>
public class PopupBonusBall : Component
{
    public static PopupBonusBall? instance { get => S.instance; set => S.instance = value; }

    /// <summary>Seconds between two balls.</summary>
    public const float BallInterval = 0.05f;

    /// <summary>Seconds the panel takes to shrink away.</summary>
    public const float HideTime = 0.15f;

    public Text? txtMoveTf;
    public UiParticleBurst? eff;
    public float speedEffMove = 1f;
    public Node? popup;
    public int ballBonus;

    /// <summary>How often the level's windows asked for the panel.</summary>
    public int showRequests;

    // The count shown on the panel.
    internal Text? countText;

    private bool _grantedThisLevel;

    /// <summary>The balls of this level attempt were given (or are going in).</summary>
    public bool GrantedThisLevel => _grantedThisLevel;
    private bool _showing;
    private Routine? _routine;
    private UiParticleBurst? _listened;

    protected override void Awake()
    {
        if (LiveObject.IsLive(instance) && instance != this) return;
        instance = this;
    }

    protected override void OnEnable()
    {
        if (eff != null && _listened == null)
        {
            _listened = eff;
            eff.Finished += OnParticleFinish;
        }
    }

    protected override void OnDestroy()
    {
        if (popup != null) SimpleTween.ForceCancel(popup);
        if (_listened != null) _listened.Finished -= OnParticleFinish;
        if (instance == this) instance = null;
    }

    private static BonusBallController? Controller => LiveObject.IsLive(BonusBallController.instance) ? BonusBallController.instance : null;

    public virtual void Show()
    {
        showRequests++;
        if (_grantedThisLevel) return;
        var controller = Controller;
        if (controller == null || !controller.isBonus)
        {
            popup?.SetActive(false);
            return;
        }
        _grantedThisLevel = true;
        _showing = true;
        ballBonus = controller.BallBonus;
        if (countText != null) countText.text = "+" + ballBonus.ToString(CultureInfo.InvariantCulture);
        if (popup != null)
        {
            popup.SetActive(true);
            var panel = popup;
            SimpleTween.Cancel(panel, false);
            SimpleTween.Value(panel, 0.3f, 1f, 0.25f).SetEase(EaseAnim.EaseOutBack)
                .SetOnUpdate((float v) => panel.LocalScale = new Vector2(v, v));
        }
        if (eff != null) eff.Play();
        else OnParticleFinish();
    }

    /// <summary>The sparks have ended: the balls go in one by one.</summary>
    public void OnParticleFinish()
    {
        if (!_showing || _routine != null) return;
        _routine = StartCoroutine(IeBonusAndHide());
    }

    public IEnumerator IeBonusAndHide()
    {
        while (ballBonus > 0)
        {
            ballBonus--;
            GameBoard.Instance?.OnBonusBall(1);
            yield return new WaitForSeconds(BallInterval);
        }
        _routine = null;
        Hide();
    }

    /// <summary>The close button: the balls not given yet go in at once.</summary>
    public void OnClickClose()
    {
        if (!_showing) return;
        StopCoroutine(_routine);
        _routine = null;
        GameBoard.Instance?.OnBonusBall(ballBonus);
        ballBonus = 0;
        Hide();
    }

    /// <summary>The panel hides and the stored count goes down by one for the next level.</summary>
    public void Hide()
    {
        if (popup != null && popup.ActiveSelf && _showing)
        {
            var panel = popup;
            SimpleTween.Cancel(panel, false);
            SimpleTween.Value(panel, 1f, 0f, HideTime).SetEase(EaseAnim.EaseInBack)
                .SetOnUpdate((float v) => panel.LocalScale = new Vector2(v, v))
                .AddCompleteCallBack(() => panel.SetActive(false));
        }
        else popup?.SetActive(false);
        if (!_showing) return;
        _showing = false;
        var controller = Controller;
        if (controller == null) return;
        int stored = controller.BallBonus;
        controller.BallBonus = stored >= 2 ? stored - 1 : 0;
    }

    /// <summary>The panel over the board: a glowing ball, the count, sparks and a close button.</summary>
    public static PopupBonusBall Build(Node canvas)
    {
        var node = new Node("PopupBonusBall", canvas);
        node.AddComponent<RectTransform>().Stretch();
        node.SetActive(false);
        var b = node.AddComponent<PopupBonusBall>();
        node.AddComponent<BonusBallPU>();
        var panel = WindowLook.Panel(node, new Vector2(0.5f, 0.42f), new Vector2(520, 330));
        panel.Node.GetComponent<Image>()!.raycastTarget = false;
        WindowLook.Label(panel.Node, "Caption", "Welcome back!", new Vector2(0.5f, 0.17f), new Vector2(460, 60), 42f);
        var glow = new Node("Glow", panel.Node);
        glow.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(230, 230));
        var glowImage = glow.AddComponent<Image>();
        glowImage.spriteName = RewardArt.Glow;
        glowImage.raycastTarget = false;
        var ball = new Node("Ball", panel.Node);
        ball.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.55f), new Vector2(-70, 0), new Vector2(120, 120));
        var ballImage = ball.AddComponent<Image>();
        ballImage.spriteName = ChestArt.BonusBall;
        ballImage.raycastTarget = false;
        var burst = new Node("Sparks", ball);
        burst.AddComponent<RectTransform>().Stretch();
        b.eff = burst.AddComponent<UiParticleBurst>();
        b.eff.SpriteName = ChestArt.Spark;
        b.eff.Count = 12;
        b.eff.Radius = 150f;
        b.eff.Size = 40f;
        b.eff.Lifetime = 0.9f;
        b.eff.PlayOnStart = false;
        b.eff.DestroyWhenDone = false;
        b.countText = WindowLook.Label(panel.Node, "Count", "", new Vector2(0.5f, 0.55f), new Vector2(200, 90), 72f, onLight: false);
        b.countText.rectTransform!.anchoredPosition = new Vector2(80, 0);
        b.txtMoveTf = WindowLook.Label(panel.Node, "Moves", "Bonus moves!", new Vector2(0.5f, 0.86f), new Vector2(460, 50), 34f);
        var closeButton = WindowLook.CloseButton(panel);
        closeButton.onClick += b.OnClickClose;
        b.popup = panel.Node;
        panel.Node.SetActive(false);
        node.SetActive(true);
        return b;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public PopupBonusBall? instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>The home screen's announcement of a comeback bonus, shown once when it is granted, in its turn among the windows.</summary>
public sealed class PopupBonusBallHome : Component, IWindowOnScreen
{
    public Node? popup;
    public Text? txtBonusBall;

    public bool IsOnScreen => popup is { ActiveInHierarchy: true };

    protected override void Start()
    {
        popup?.SetActive(false);
        var controller = LiveObject.IsLive(BonusBallController.instance) ? BonusBallController.instance : null;
        if (controller is not { IsShowPopupBonus: true }) return;
        controller.IsShowPopupBonus = false;
        if (txtBonusBall != null) txtBonusBall.text = "+" + controller.BallBonus.ToString(CultureInfo.InvariantCulture);
        var gui = BubblesGuiController.Instance;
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
        icon.txtBonusBall.rectTransform!.anchoredPosition = new Vector2(30, 0);
        icon.txtBonusBall.wrap = false;
        return icon;
    }
}

/// <summary>Marks the home announcement's object.</summary>
public sealed class BonusBallGUI : Component { }

/// <summary>Marks the in-level panel's object.</summary>
public sealed class BonusBallPU : Component { }
