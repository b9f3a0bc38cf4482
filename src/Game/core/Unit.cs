using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

/// <summary>A screen unit that is shown, then hidden with a result handed to its owner.</summary>
public abstract class Unit<T> : Component
{
    private static readonly Action<T> NoResult = _ => { };
    private static readonly Action Nothing = () => { };

    public Action<T> onHided = NoResult;
    public Action onShowed = Nothing;

    public virtual void Show(Action<T>? onHided = null, Action? onShowed = null)
    {
        this.onHided = onHided ?? NoResult;
        this.onShowed = onShowed ?? Nothing;
    }

    public virtual void Hided(T result) => onHided(result);

    public virtual void Showed() => onShowed();
}

/// <summary>A unit on its own canvas, kept across scenes, drawn above the windows (sorting order 160).</summary>
public abstract class UIUnit<T> : Unit<T>, IWindowOnScreen
{
    public Canvas? canvas;

    public bool IsOnScreen => Node.ActiveInHierarchy;

    protected override void Awake()
    {
        Node.DontDestroyOnLoad(Node);
        canvas = Node.GetComponent<Canvas>();
    }

    public override void Show(Action<T>? onHided = null, Action? onShowed = null)
    {
        base.Show(onHided, onShowed);
        Node.SetActive(true);
        if (canvas != null) canvas.sortingOrder = 160;
    }

    public override void Hided(T result)
    {
        Node.SetActive(false);
        base.Hided(result);
    }

    /// <summary>Units are closed with <see cref="Hided"/>.</summary>
    public virtual void Hide(T result) { }
}

/// <summary>The empty result of units that have nothing to report.</summary>
public sealed class UnitResult;

/// <summary>A full-screen wait overlay, one copy for the whole run.</summary>
public class UILoading : UIUnit<UnitResult?>
{
    public const string TemplatePath = "Game/GUI/LoadingPurchase";

    public static readonly ResourcePrefab<UILoading> Prefab = new(TemplatePath);

    static UILoading()
    {
        if (!NodeTemplates.Contains(TemplatePath)) NodeTemplates.Register(TemplatePath, BuildOverlay);
    }

    private static Node BuildOverlay(Node? parent)
    {
        var root = new Node("LoadingPurchase", parent);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>();
        root.AddComponent<Image>().color = new Color(0, 0, 0, 0.6f);
        var label = new Node("Text", root);
        label.AddComponent<RectTransform>().Stretch();
        var text = label.AddComponent<Text>();
        text.text = "Loading...";
        text.fontSize = 40;
        text.outline = Color.black;
        root.AddComponent<UILoading>();
        return root;
    }

    public void Show() => base.Show(null, null);

    public void Hide() => Hided(null);
}
