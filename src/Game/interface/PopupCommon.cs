using Tessaril.Game.Art;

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

/// <summary>The tutorial's info window: a picture, a text and one button that moves the lesson on.</summary>
public class PopupCommon : PopupBase
{
    public Image? imgInformation;
    public Text? txtInformation;

    /// <summary>Set by the tutorial panel whose lesson this window belongs to; it counts as an open lesson.</summary>
    public Action<bool>? TutorialOpen;

    protected override void OnEnable() => TutorialOpen?.Invoke(true);

    protected override void OnDisable() => TutorialOpen?.Invoke(false);

    public void OnShow(string? _strInfo, string? _sprInfo)
    {
        if (imgInformation != null) imgInformation.spriteName = _sprInfo;
        if (txtInformation != null) txtInformation.text = _strInfo ?? "";
        Open();
    }

    public void _OnclickButton()
    {
        Vantor.TutorialLink.CloseTutorial();
        var popup = Vantor.PopupBonusBall.instance;
        if (Vantor.LiveObject.IsLive(popup)) popup!.Show();
    }

    /// <summary>The info window: a panel with the picture over the text and an OK button; hidden until shown.</summary>
    public static PopupCommon Build(Node parent)
    {
        var root = new Node("PopupCommon", parent);
        root.AddComponent<RectTransform>().Stretch();
        var w = root.AddComponent<PopupCommon>();
        UiTree.Dim(root);
        var panel = new Node("Panel", root).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 520));
        var image = panel.Node.AddComponent<Image>();
        image.spriteName = WindowArt.Panel;
        image.SliceBorder = WindowArt.PanelBorder;
        var pic = new Node("Information", panel.Node);
        pic.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.32f), Vector2.Zero, new Vector2(200, 200));
        w.imgInformation = pic.AddComponent<Image>();
        w.imgInformation.raycastTarget = false;
        w.imgInformation.preserveAspect = true;
        w.txtInformation = Vantor.WindowLook.Label(panel.Node, "Text", "", new Vector2(0.5f, 0.64f), new Vector2(500, 110), 34f);
        Vantor.WindowLook.Button(panel.Node, "Ok", "OK", new Vector2(0.5f, 0.86f), new Vector2(220, 86)).onClick += w._OnclickButton;
        root.SetActive(false);
        return w;
    }
}
