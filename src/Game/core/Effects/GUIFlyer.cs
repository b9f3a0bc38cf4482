/*
 * Runs a one-shot text animation as a chain of tweens that share the node as their target.
 * CreateFlyer builds the node and its label; enabling the node, or calling Fly, enters Play, which
 * swells the scale and hands over to AfterSwell. That step starts the rise and the fade side by
 * side, raises EndEvent and, if destroy is set, schedules the node's removal.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

/// <summary>A floating text (a score over popped bubbles): it swells, rises and fades, then goes.</summary>
public class GUIFlyer : Component
{
    public const float SwellScale = 1.7f, SwellTime = 0.4f;
    public const float Rise = 0.6f, RiseTime = 0.4f;
    public const float FadeAlpha = 0.2f, FadeTime = 0.2f;
    public const float DestroyDelay = 0.5f;

    public Text? text;
    public bool destroy = true;
    public Action? StartEvent;
    public Action? EndEvent;

    /// <summary>The shape of the swell over its time (0..1 to 0..1); linear when none.</summary>
    public Func<float, float>? Curve = t => EaseCurve.Evaluate(Ease.OutBack, t);

    /// <summary>A new flyer under the canvas showing the text, or none without a canvas.</summary>
    public static GUIFlyer? CreateFlyer(Canvas? parentCanvas, string flyerText)
    {
        if (parentCanvas is not { IsAlive: true }) return null;
        var node = new Node("GUIFlyer", parentCanvas.Node);
        var rt = node.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(200, 60);
        var label = node.AddComponent<Text>();
        label.fontSize = 26;
        label.outline = Tessaril.Game.Art.CommonArt.TextOutline;
        var flyer = node.AddComponent<GUIFlyer>();
        flyer.text = label;
        label.text = flyerText;
        return flyer;
    }

    /// <summary>Shows the text and flies it again.</summary>
    public void Fly(string flyerText)
    {
        if (text != null) text.text = flyerText;
        // Activating the node reaches Play through OnEnable, so Play is called directly only when
        // the node is already active; otherwise it would start twice.
        if (!Node.ActiveSelf) Node.SetActive(true);
        else Play();
    }

    protected override void OnEnable() => Play();

    private void Play()
    {
        // Clears what an earlier run left on this node, including its pending destroy, which would
        // otherwise remove the flyer mid-replay.
        Node.KillTweens();
        Raise(StartEvent);
        var start = Node.LocalScale;
        var curve = Curve;
        Tweens.Float(0f, 1f, SwellTime, t =>
            {
                // The default OutBack curve overshoots 1: from scale 1, k = 1.1 gives 1.77 before
                // settling at 1.7.
                float k = curve?.Invoke(t) ?? t;
                Node.LocalScale = start + (new Vector2(SwellScale) - start) * k;
            })
            .SetEase(Ease.Linear)
            .SetTarget(Node)
            .OnComplete(AfterSwell);
    }

    private void AfterSwell()
    {
        Node.LocalScale = new Vector2(SwellScale);
        var rt = GetComponent<RectTransform>();
        if (rt != null)
        {
            var from = rt.anchoredPosition;
            // Canvas y grows downwards: rising is a smaller y.
            float rise = Rise * Host.Camera.CanvasPerWorld;
            Tweens.Float(0f, 1f, RiseTime, t => rt.anchoredPosition = from - new Vector2(0, rise * t))
                .SetEase(Ease.Linear).SetTarget(Node);
        }
        if (text != null)
        {
            var label = text;
            float a0 = label.color.a;
            // Only alpha is driven; the rest of the colour is reread each step. From a0 = 1, t =
            // 0.5 gives 0.6.
            Tweens.Float(0f, 1f, FadeTime, t => label.color = label.color.WithAlpha(a0 + (FadeAlpha - a0) * t))
                .SetEase(Ease.Linear).SetTarget(Node);
        }
        Raise(EndEvent);
        // The delay outlasts the 0.4 s rise, so both tweens finish first. destroy is read after
        // EndEvent, so a handler can still change it.
        if (destroy) Tweens.DelayedCall(DestroyDelay, () => Node.Destroy(Node)).SetTarget(Node);
    }

    private void Raise(Action? e)
    {
        // A throwing handler is logged and the animation continues, though later handlers of the
        // same delegate are skipped.
        if (e == null) return;
        try { e(); }
        catch (Exception ex) { Log.Exception(ex, "flyer event"); }
    }
}
