using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Rewards;

/// <summary>One slice of the prize wheel: its background fill, its edge line, its label and item faces.</summary>
public class PrizeWheel_Reward : MiniGame_Reward
{
    public RectTransform? _Content;
    public bool _RotateContent = true;
    public RectTransform? _Separator;
    public Node? objItem1, objItem2;
    public Text? txtCount;
    public Action<float>? _OnBackgroundSetFillAmount;

    /// <summary>Slices always stay visible.</summary>
    public override void Show(Node? parent) { }

    public override void Hide() { }

    /// <summary>Turns the slice to start at angle with the given size; its content sits on the slice's middle.</summary>
    public virtual void ApplyLayout(float angle, float size, PrizeWheel wheel)
    {
        float dir = (int)wheel.selectorDirection * 90f;
        var rt = GetComponent<RectTransform>();
        Node.LocalRotation = -angle - dir;
        var at = PrizeWheel.Ray(-angle - dir - size / 2f, wheel.elementsOffset);
        if (rt != null) PrizeWheel.SetLocal(rt, at);
        Listeners.Raise(_OnBackgroundSetFillAmount, size / 360f, $"slice '{Node.Name}' fill listener");
        if (_Separator != null)
        {
            _Separator.Node.LocalRotation = Node.LocalRotation;
            PrizeWheel.SetLocal(_Separator, at);
        }
        if (_Content != null)
        {
            PrizeWheel.SetLocal(_Content, PrizeWheel.Ray(-size / 2f, PrizeWheel.Local(_Content).Length()));
            _Content.Node.LocalRotation = _RotateContent ? dir - size / 2f : angle + dir;
        }
    }

    /// <summary>While the wheel turns, an unturned label stays upright.</summary>
    public virtual void SpinningUpdate()
    {
        if (_RotateContent || _Content == null) return;
        var n = _Content.Node;
        n.LocalRotation = -(n.Parent?.WorldRotation ?? 0f);
    }

    public void OnShowItem(bool isJackpot)
    {
        objItem1?.SetActive(!isJackpot);
        objItem2?.SetActive(isJackpot);
    }

    public void OnSetValue(int value)
    {
        if (txtCount != null) txtCount.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnSetProbability(float p) => Probability = p;

    /// <summary>Anchors a rectangle at its parent's centre, keeping where it is and its size.</summary>
    public void CollapseTransform(RectTransform t)
    {
        var at = t.position;
        var size = t.Size;
        t.anchorMin = new Vector2(0.5f, 0.5f);
        t.anchorMax = new Vector2(0.5f, 0.5f);
        t.sizeDelta = size;
        t.position = at;
    }
}
