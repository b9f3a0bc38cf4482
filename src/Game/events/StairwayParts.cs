using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Events;

/// <summary>
/// One stair of the Stairway board: its golden step, the cloud under it (its "On" animation bursts it) and a
/// puff shown when it breaks under a falling climber.
/// </summary>
public sealed class ItemPositionStairway : Component
{
    public const string CloudBurst = "On";

    /// <summary>The cloud, carrying its "On" animations.</summary>
    public Node? tweenCloud;
    public Node? objEffect;
    public RectTransform? rect;

    public RectTransform? Rect => rect ??= GetComponent<RectTransform>();

    protected override void OnEnable() => rect ??= GetComponent<RectTransform>();

    protected override void OnDisable()
    {
        SimpleTween.Cancel(Node, false);
        if (tweenCloud != null) Tweens.Kill(tweenCloud);
    }

    public void OnShow()
    {
        if (tweenCloud == null) return;
        TweenAnimation.RewindById(tweenCloud, CloudBurst);
        tweenCloud.SetActive(true);
    }

    public void OnHide() => tweenCloud?.SetActive(false);

    /// <summary>The cloud bursts and the puff shows a moment later.</summary>
    public void OnShowDestroy()
    {
        if (tweenCloud != null) TweenAnimation.RestartById(tweenCloud, CloudBurst);
        if (objEffect == null) return;
        SimpleTween.Cancel(objEffect, false);
        TweenExt.DelayAction(objEffect, 0.2f, () => objEffect.SetActive(true));
    }

    /// <summary>A stair at an anchored position of the board's sky (its step's top middle), numbered from 1.</summary>
    public static ItemPositionStairway Build(Node parent, int index, Vector2 at)
    {
        var node = new Node("Stair" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
        var rt = node.AddComponent<RectTransform>().Place(new Vector2(0f, 0f), at, new Vector2(170, 48), new Vector2(0.5f, 0f));
        var stair = node.AddComponent<ItemPositionStairway>();
        stair.rect = rt;
        var cloud = EventLook.Picture(node, "Cloud", EventArt.Cloud, new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(210, 96));
        foreach (var (kind, from, to) in new[] { (TweenAnimationKind.Scale, Vector2.One, new Vector2(1.5f)), (TweenAnimationKind.Fade, Vector2.One, Vector2.Zero) })
        {
            var a = cloud.Node.AddComponent<TweenAnimation>();
            (a.Id, a.Kind, a.From, a.ScaleTo, a.FadeTo, a.Duration, a.Ease, a.IgnoreTimeScale) = (CloudBurst, kind, from, to, to.X, 0.45f, Ease.OutQuad, false);
        }
        stair.tweenCloud = cloud.Node;
        EventLook.Picture(node, "Step", EventArt.Step, new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(170, 48));
        var number = WindowLook.Label(node, "Number", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0.5f, 0f), new Vector2(60, 40), 26f);
        number.rectTransform!.anchoredPosition = new Vector2(0, 18);
        number.color = Color.FromHex("#8A5A00");
        stair.objEffect = EventEffect.Build(node, "Puff", EventArt.Cloud, new Vector2(0.5f, 0f), new Vector2(0, 30)).Node;
        return stair;
    }
}

/// <summary>A burst of sparks each time it is turned on; it turns itself off when the sparks are gone.</summary>
public sealed class EventEffect : Component
{
    public UiParticleBurst? burst;
    private float _left;

    protected override void OnEnable()
    {
        if (burst == null) return;
        burst.Play();
        _left = burst.Lifetime + 0.05f;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.deltaTime;
        if (_left <= 0f) Node.SetActive(false);
    }

    /// <summary>An effect of sprite sparks at an anchor of the parent, off.</summary>
    public static EventEffect Build(Node parent, string name, string sprite, Vector2 anchor, Vector2 position, float radius = 90f)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, position, new Vector2(10, 10));
        var effect = node.AddComponent<EventEffect>();
        effect.burst = node.AddComponent<UiParticleBurst>();
        (effect.burst.SpriteName, effect.burst.Count, effect.burst.Radius, effect.burst.Size, effect.burst.Lifetime, effect.burst.PlayOnStart, effect.burst.DestroyWhenDone) =
            (sprite, 10, radius, 40f, 0.6f, false, false);
        node.SetActive(false);
        return effect;
    }
}

/// <summary>
/// The Stairway's climber: a figure drawn by code on a skeleton node (mirrored by a horizontal scale of -1),
/// moved by four timelines: the normal and the final climb of one stair, the fall from a stair and the fall
/// at the ends of the ladder. Each raises the board's events; the end event always comes.
/// </summary>
public static class StairwayClimber
{
    public const string WinNormal = "win_normal", WinFinal = "win_final", Lose = "lose", LoseFinal = "lose_final";
    public const string EventPlayer = "player", EventFall = "fall", EventEnd = "end", EventJumpAll = "jump_all";

    /// <summary>One stair up: across and up to the next stair, in canvas units (y down).</summary>
    public static readonly Vector2 Climb = new(160f, -88f);

    private static Key<Vector2> P(float t, float x, float y, Ease e = Ease.Linear) => new(t, new Vector2(x, y), e);
    private static Key<Vector2> S(float t, float x, float y, Ease e = Ease.Linear) => new(t, new Vector2(x, y), e);
    private static Key<float> F(float t, float v, Ease e = Ease.Linear) => new(t, v, e);
    private static Key<string> Sp(float t, string v) => new(t, v);

    /// <summary>The climber's placement (its feet) at an anchored position of the sky, with its skeleton and figure.</summary>
    public static (RectTransform Rect, TimelinePlayer Skeleton, Image Figure) Build(Node sky, Vector2 at)
    {
        var place = new Node("Climber", sky);
        var rect = place.AddComponent<RectTransform>().Place(new Vector2(0f, 0f), at, new Vector2(EventArt.ClimberWidth, EventArt.ClimberHeight), new Vector2(0.5f, 1f));
        var skeleton = new Node("Skeleton", place);
        skeleton.AddComponent<RectTransform>().Stretch();
        var player = skeleton.AddComponent<TimelinePlayer>();
        player.EndEvent = EventEnd;
        var figure = EventLook.Picture(skeleton, "Figure", EventArt.ClimberStand, new Vector2(0.5f, 1f), Vector2.Zero,
            new Vector2(EventArt.ClimberWidth, EventArt.ClimberHeight), new Vector2(0.5f, 1f));
        AddTimelines(player, figure);
        return (rect, player, figure);
    }

    /// <summary>The figure back on its feet where it is placed.</summary>
    public static void ResetPose(Image figure)
    {
        figure.rectTransform!.anchoredPosition = Vector2.Zero;
        figure.Node.LocalScale = Vector2.One;
        figure.Node.LocalRotation = 0f;
        figure.spriteName = EventArt.ClimberStand;
    }

    private static void AddTimelines(TimelinePlayer player, Image figure)
    {
        var n = figure.Node;
        var (dx, dy) = (Climb.X, Climb.Y);

        // Crouch, take off, arc over to the next stair, land with a squash.
        var normal = new TimelineKeys()
            .Sprite(figure, Sp(0f, EventArt.ClimberStand), Sp(0.2f, EventArt.ClimberJump), Sp(0.78f, EventArt.ClimberStand))
            .Scale(n, S(0f, 1, 1), S(0.18f, 1.12f, 0.86f), S(0.3f, 0.92f, 1.1f), S(0.78f, 1, 1), S(0.86f, 1.14f, 0.86f), S(1f, 1, 1))
            .Position(n, P(0.2f, 0, 0), P(0.5f, dx * 0.5f, dy - 90f, Ease.OutQuad), P(0.78f, dx, dy, Ease.InQuad));
        player.Add(new Timeline(WinNormal, 1.1f, normal.Apply).AddEvent(0.2f, EventPlayer).AddEvent(1.05f, EventEnd));

        // The same climb, then two happy hops on the stair.
        var final = new TimelineKeys()
            .Sprite(figure, Sp(0f, EventArt.ClimberStand), Sp(0.2f, EventArt.ClimberJump), Sp(0.78f, EventArt.ClimberStand),
                Sp(1.0f, EventArt.ClimberJump), Sp(1.3f, EventArt.ClimberStand), Sp(1.4f, EventArt.ClimberJump), Sp(1.7f, EventArt.ClimberStand))
            .Scale(n, S(0f, 1, 1), S(0.18f, 1.12f, 0.86f), S(0.3f, 0.92f, 1.1f), S(0.78f, 1, 1), S(0.86f, 1.14f, 0.86f), S(1f, 1, 1),
                S(1.7f, 1, 1), S(1.78f, 1.14f, 0.86f), S(1.9f, 1, 1))
            .Position(n, P(0.2f, 0, 0), P(0.5f, dx * 0.5f, dy - 90f, Ease.OutQuad), P(0.78f, dx, dy, Ease.InQuad),
                P(1.0f, dx, dy), P(1.15f, dx, dy - 60f, Ease.OutQuad), P(1.3f, dx, dy, Ease.InQuad),
                P(1.4f, dx, dy), P(1.55f, dx, dy - 70f, Ease.OutQuad), P(1.7f, dx, dy, Ease.InQuad))
            .Rotation(n, F(1.4f, 0f), F(1.7f, 360f, Ease.OutQuad));
        player.Add(new Timeline(WinFinal, 2.0f, final.Apply).AddEvent(0.2f, EventPlayer).AddEvent(1.0f, EventJumpAll).AddEvent(1.4f, EventJumpAll).AddEvent(1.95f, EventEnd));

        // A wobble, the stair gives way, a tumble down out of sight.
        var lose = new TimelineKeys()
            .Sprite(figure, Sp(0f, EventArt.ClimberStand), Sp(0.3f, EventArt.ClimberFall))
            .Rotation(n, F(0f, 0f), F(0.1f, -12f), F(0.2f, 12f), F(0.3f, -10f), F(0.4f, 0f), F(1.3f, 220f, Ease.InQuad))
            .Position(n, P(0.4f, 0, 0), P(0.55f, 0, -36f, Ease.OutQuad), P(1.3f, 20f, 560f, Ease.InQuad))
            .Alpha(figure, F(0.9f, 1f), F(1.3f, 0f));
        player.Add(new Timeline(Lose, 1.5f, lose.Apply).AddEvent(0.4f, EventFall).AddEvent(1.4f, EventEnd));

        // At the ends of the ladder: a dizzy stumble, flat on the back, and fading away.
        var loseFinal = new TimelineKeys()
            .Sprite(figure, Sp(0f, EventArt.ClimberStand), Sp(0.35f, EventArt.ClimberFall))
            .Rotation(n, F(0f, 0f), F(0.15f, -15f), F(0.3f, 15f), F(0.45f, -20f), F(0.8f, 90f, Ease.OutBounce))
            .Position(n, P(0.45f, 0, 0), P(0.8f, 30f, 10f, Ease.InQuad), P(1.4f, 30f, 40f))
            .Alpha(figure, F(0.9f, 1f), F(1.4f, 0f));
        player.Add(new Timeline(LoseFinal, 1.6f, loseFinal.Apply).AddEvent(0.45f, EventFall).AddEvent(1.5f, EventEnd));
    }
}
