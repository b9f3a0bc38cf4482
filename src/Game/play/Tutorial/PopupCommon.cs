using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>A light window of its own: opened and closed by switching its object on and off.</summary>
public class PopupBase : Component
{
    public bool isOpened;

    public virtual void Open()
    {
        isOpened = true;
        Node.SetActive(true);
    }

    public virtual void Close()
    {
        isOpened = false;
        Node.SetActive(false);
    }
}

/// <summary>
/// The info window of a lesson's step: a picture, a text and OK, which moves the lesson on. While it
/// is shown the lesson counts as open.
/// </summary>
public class PopupCommon : PopupBase
{
    public Image? imgInformation;
    public Text? txtInformation;
    public Button? btnOk;
    public RectTransform? panel;

    /// <summary>Shows the window with a short grow-in.</summary>
    public override void Open()
    {
        base.Open();
        HoldTutorial(true);
        if (panel == null) return;
        panel.Node.KillTweens();
        panel.Node.LocalScale = new Vector2(0.8f);
        panel.Node.ScaleTo(1f, WindowLook.TransitionTime).SetEase(Ease.OutBack);
    }

    /// <summary>Shows the picture and the text (none when none is given) and opens the window.</summary>
    public void OnShow(string? _strInfo, string? _sprInfo)
    {
        if (imgInformation != null)
        {
            imgInformation.spriteName = _sprInfo;
            imgInformation.Node.SetActive(!string.IsNullOrEmpty(_sprInfo));
        }
        if (txtInformation != null) txtInformation.text = _strInfo ?? "";
        Open();
    }

    protected override void OnEnable() => HoldTutorial(true);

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
        var root = new Node("PopupCommon", parent);
        root.AddComponent<RectTransform>().Stretch();
        var w = root.AddComponent<PopupCommon>();
        UiTree.Dim(root);
        var p = new Node("Panel", root).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 620));
        var image = p.Node.AddComponent<Image>();
        image.spriteName = WindowArt.Panel;
        image.SliceBorder = WindowArt.PanelBorder;
        w.panel = p;
        WindowLook.Title(p, "Tip");
        var pic = new Node("Picture", p.Node);
        pic.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(300, 210));
        w.imgInformation = pic.AddComponent<Image>();
        w.imgInformation.preserveAspect = true;
        w.imgInformation.raycastTarget = false;
        w.txtInformation = WindowLook.Label(p.Node, "Text", "", new Vector2(0.5f, 0.67f), new Vector2(540, 130), 32f);
        w.btnOk = WindowLook.Button(p.Node, "Ok", "OK", new Vector2(0.5f, 0.88f), new Vector2(220, 84));
        w.btnOk.onClick += w._OnclickButton;
        root.SetActive(false);
        return w;
    }
}
