namespace Vantor;

/// <summary>
/// The info window of a lesson's step (a plain stand-in until the level interface builds its own): a
/// picture and a text, and OK. While it is shown the lesson's step counts as open.
/// </summary>
public class PopupCommon : PopUpsController
{
    public Image? imgInfo;
    public Text? txtInfo;
    public Button? btnOk;
    public RectTransform? panel;

    /// <summary>Shows the window with a short grow-in.</summary>
    public override void Open()
    {
        base.Open();
        if (panel == null) return;
        panel.Node.KillTweens();
        panel.Node.LocalScale = new Vector2(0.8f);
        panel.Node.ScaleTo(1f, WindowLook.TransitionTime).SetEase(Ease.OutBack);
    }

    /// <summary>Shows the picture and the text (none when none is given) and opens the window.</summary>
    public void OnShow(string? _strInfo, string? _sprInfo)
    {
        if (txtInfo != null) txtInfo.text = _strInfo ?? "";
        if (imgInfo != null)
        {
            imgInfo.spriteName = _sprInfo;
            imgInfo.Node.SetActive(!string.IsNullOrEmpty(_sprInfo));
        }
        Open();
        HoldTutorial(true);
    }

    protected override void Update() => HoldTutorial(true);

    protected override void OnDisable() => HoldTutorial(false);

    private static void HoldTutorial(bool open)
    {
        var t = TutorialGui.instance;
        if (LiveObject.IsLive(t)) t!.isOpenTutorial = open;
    }

    public void _OnclickButton()
    {
        if (!Node.ActiveSelf) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        TutorialGui.instance?.CloseTutorial();
        TutorialGui.ShowBonusBall();
    }

    /// <summary>The window under the tutorial panel, hidden until a step opens it.</summary>
    public static PopupCommon Build(Node parent)
    {
        var w = WindowLook.Frame<PopupCommon>(parent, "PopupCommon", new Vector2(600, 620), out var panel);
        // A scene window: it shows and hides without the dispatcher's transition.
        Destroy(w.GetComponent<GuiFader_v2>());
        w.panel = panel;
        WindowLook.Title(panel, "Tip");
        var pic = new Node("Picture", panel.Node);
        pic.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(300, 210));
        w.imgInfo = pic.AddComponent<Image>();
        w.imgInfo.preserveAspect = true;
        w.imgInfo.raycastTarget = false;
        w.txtInfo = WindowLook.Label(panel.Node, "Text", "", new Vector2(0.5f, 0.67f), new Vector2(540, 130), 32f);
        w.btnOk = WindowLook.Button(panel.Node, "Ok", "OK", new Vector2(0.5f, 0.88f), new Vector2(220, 84));
        w.btnOk.onClick += w._OnclickButton;
        w.Node.SetActive(false);
        return w;
    }
}
