/*
 * Builds tweens that drive one property of a node, rectangle, canvas group, graphic, sprite or
 * image. Each shortcut hands a getter and a setter closure to Tweens.To, which registers the tween
 * with the running host's manager and throws when there is no host. The tween is then tagged with
 * its object as target, so the kill and rewind helpers at the end can find it again. Starting a
 * shortcut does not stop an earlier tween of the same property; callers that need that kill it
 * first.
 */
using System.Numerics;
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tween;

/// <summary>Tweens of nodes and widgets. The tween's target is the node or component it changes.</summary>
public static class TweenShortcuts
{
    private static Tweener<T> On<T>(Tweener<T> t, object target) where T : struct
    {
        // The manager finds tweens by target or id, so without this a kill or rewind by node or
        // component would miss the tween.
        t.Target = target;
        return t;
    }

    public static Tweener<Vector2> MoveTo(this Node n, Vector2 worldPosition, float duration) =>
        On(Tweens.To(() => n.WorldPosition, v => n.WorldPosition = v, worldPosition, duration), n);

    public static Tweener<Vector2> MoveBy(this Node n, Vector2 offset, float duration) =>
        MoveTo(n, offset, duration).SetRelative();

    /// <summary>
    /// The setter reads the position again on each write and replaces only Y, so X stays free for
    /// other code or another tween to change meanwhile.
    /// </summary>
    public static Tweener<float> MoveYTo(this Node n, float worldY, float duration) =>
        On(Tweens.To(() => n.WorldPosition.Y, y => n.WorldPosition = n.WorldPosition with { Y = y }, worldY, duration), n);

    public static Tweener<Vector2> LocalMoveTo(this Node n, Vector2 localPosition, float duration) =>
        On(Tweens.To(() => n.LocalPosition, v => n.LocalPosition = v, localPosition, duration), n);

    public static Tweener<Vector2> ScaleTo(this Node n, Vector2 scale, float duration) =>
        On(Tweens.To(() => n.LocalScale, v => n.LocalScale = v, scale, duration), n);

    /// <summary>
    /// Uses the one number for both axes: 0.5 becomes (0.5, 0.5).
    /// </summary>
    public static Tweener<Vector2> ScaleTo(this Node n, float scale, float duration) => ScaleTo(n, new Vector2(scale), duration);

    /// <summary>Rotation in degrees to an angle.</summary>
    public static Tweener<float> RotateTo(this Node n, float degrees, float duration) =>
        On(Tweens.To(() => n.LocalRotation, v => n.LocalRotation = v, degrees, duration), n);

    /// <summary>Rotation by an angle; with incremental loops it spins on.</summary>
    public static Tweener<float> RotateBy(this Node n, float degrees, float duration) => RotateTo(n, degrees, duration).SetRelative();

    public static Tweener<Vector2> AnchorPosTo(this RectTransform r, Vector2 position, float duration) =>
        On(Tweens.To(() => r.anchoredPosition, v => r.anchoredPosition = v, position, duration), r);

    public static Tweener<float> FadeTo(this CanvasGroup g, float alpha, float duration) =>
        On(Tweens.To(() => g.alpha, v => g.alpha = v, alpha, duration), g);

    public static Tweener<float> FadeTo(this Graphic g, float alpha, float duration) =>
        On(Tweens.To(() => g.color.a, v => g.color = g.color with { a = v }, alpha, duration), g);

    /// <summary>
    /// Writes all four channels, alpha included, so a FadeTo running on the same graphic competes
    /// with it; the tween added later writes last in each frame.
    /// </summary>
    public static Tweener<Color> ColorTo(this Graphic g, Color color, float duration) =>
        On(Tweens.To(() => g.color, v => g.color = v, color, duration), g);

    public static Tweener<float> FadeTo(this SpriteRenderer s, float alpha, float duration) =>
        On(Tweens.To(() => s.color.a, v => s.color = s.color with { a = v }, alpha, duration), s);

    public static Tweener<Color> ColorTo(this SpriteRenderer s, Color color, float duration) =>
        On(Tweens.To(() => s.color, v => s.color = v, color, duration), s);

    public static Tweener<float> FillTo(this Image i, float amount, float duration) =>
        On(Tweens.To(() => i.fillAmount, v => i.fillAmount = v, amount, duration), i);

    /// <summary>Kills the tweens of the node and of its components.</summary>
    public static int KillTweens(this Node n, bool complete = false) => Tweens.Kill(n, complete);

    /// <summary>Puts the node's tweens back to their start values, then kills them.</summary>
    public static int RewindAndKillTweens(this Node n)
    {
        // Must come before the kill, because the manager's lookup skips tweens that are no longer
        // active. Tweens inside a sequence are skipped too.
        Tweens.Rewind(n);
        return Tweens.Kill(n);
    }
}
