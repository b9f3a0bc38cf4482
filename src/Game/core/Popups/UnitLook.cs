using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

/// <summary>
/// The look of the windows that live on their own canvas across scenes (the result popup, the store
/// window): a full-view canvas, the dim that takes the pointer, and a panel that grows in and shrinks away
/// on unscaled time (they may show while an ad has stopped game time).
/// </summary>
public static class UnitLook
{
    public const float GrowTime = 0.2f;

    /// <summary>The unit's root, inactive until shown, with its canvas and dim; the component is added before the panel.</summary>
    public static T Root<T>(Node? parent, string name, int sortingOrder, out Node root) where T : Component, new()
    {
        root = new Node(name, parent);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var unit = root.AddComponent<T>();
        UiTree.Dim(root);
        return unit;
    }

    /// <summary>Grows the panel from nothing to the scale with an overshoot, then runs done.</summary>
    public static void GrowIn(Node panel, float scale = 1f, Action? done = null)
    {
        panel.KillTweens();
        panel.LocalScale = Vector2.Zero;
        var t = panel.ScaleTo(scale, GrowTime).SetEase(Ease.OutBack).SetUpdate(true);
        if (done != null) t.OnComplete(done);
    }

    /// <summary>Shrinks the panel away, then runs done.</summary>
    public static void ShrinkOut(Node panel, Action done)
    {
        panel.KillTweens();
        panel.ScaleTo(0f, GrowTime * 0.75f).SetEase(Ease.InBack).SetUpdate(true).OnComplete(done);
    }
}
