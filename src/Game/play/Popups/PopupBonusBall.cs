using System.Collections;
using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>
/// The in-level comeback bonus-ball panel over the board: when the comeback balls are due it shows, its
/// sparks burst, and when they end the balls go into the level one by one as moves; closing it adds the
/// rest at once. Either way the stored count drops by one for the next level. It gives the balls at most
/// once a level attempt, however many of the level's opening windows ask for them.
/// </summary>
public class PopupBonusBall : Component, IBonusBallPanel
{
    public static PopupBonusBall? instance
    {
        get => S.instance;
        set
        {
            S.instance = value;
            BubblesGuiController.BonusBallPanel = value;
        }
    }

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

/// <summary>Marks the in-level panel's object.</summary>
public sealed class BonusBallPU : Component { }
