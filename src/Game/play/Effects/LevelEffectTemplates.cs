/*
 * Assembles the level's effects as node trees in code and gives most of them timelines, written as
 * functions of the clip's time. The public Build methods make objects under a given canvas and
 * leave them inactive until they are shown, while the template fields wrap builders that make a
 * new node at each call. Rect, Picture and Words lay out the canvas pieces and Smooth shapes the
 * pops. The timelines capture the nodes built beside them, so each built object moves only its own
 * parts. Clip and event names must match those the effect components play and listen for.
 */
using Tessaril.Engine.Anim;
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Events;

namespace Tessaril.Game.Play;

/// <summary>
/// The level scene's effect objects and templates, with their timelines: the two celebration objects,
/// the ten-moves warning, the full-gauge text, the minus and plus text, the ball that flies to the bomb
/// button, the praise image and the header's flying star.
/// </summary>
public static class LevelEffectTemplates
{
    public const string BallFlyPath = "Effects/EffectBallFly";

    /// <summary>
    /// BuildBallFly indexes BallSprites, which is initialised further down, so the builder can run
    /// only once the static fields are set.
    /// </summary>
    public static readonly NodeTemplate BallFly = NodeTemplates.Register(BallFlyPath, BuildBallFly);
    public static readonly NodeTemplate MinusPlus = new("EffTextMinusPlus", BuildMinusPlus);
    public static readonly NodeTemplate Praise = new("RandomImageType", BuildPraise);
    public static readonly NodeTemplate BallOrangeCollected = new("EffectBallOrangeCollected", EffectBallOrangeCollected.Build);

    /// <summary>A template of these effects by its resource path (the catalogue names them), or null with a warning.</summary>
    public static NodeTemplate? Resolve(string path) => path == BallFlyPath ? BallFly : NodeTemplates.Get(path);

    /// <summary>Balls by colour, in catalogue-id order from blue (10) to yellow (15).</summary>
    public static readonly string[] BallSprites = ["bubble_blue", "bubble_green", "bubble_red", "bubble_orange", "bubble_violet", "bubble_yellow"];

    private static readonly Color[] ConfettiColours =
        [Color.FromHex(Palette.Blue), Color.FromHex(Palette.Green), Color.FromHex(Palette.Red), Color.FromHex(Palette.Orange), Color.FromHex(Palette.Violet), Color.FromHex(Palette.Yellow)];

    private static RectTransform Rect(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var n = new Node(name, parent);
        return n.AddComponent<RectTransform>().Place(anchor, position, size);
    }

    private static Image Picture(Node parent, string name, string sprite, Vector2 position, Vector2 size)
    {
        var img = Rect(parent, name, new Vector2(0.5f, 0.5f), position, size).Node.AddComponent<Image>();
        img.spriteName = sprite;
        // Keeps the picture from catching taps meant for the controls beneath it.
        img.raycastTarget = false;
        return img;
    }

    private static Text Words(Node parent, string text, float size, Vector2 position, Vector2 box)
    {
        var t = Rect(parent, "Text", new Vector2(0.5f, 0.5f), position, box).Node.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.outline = CommonArt.TextOutline;
        return t;
    }

    /// <summary>
    /// Eases with OutBack, so the value runs a little past its end before settling. The clamp holds
    /// it at the start value for negative t and at the end value beyond 1, which lets callers pass
    /// unbounded or delayed times.
    /// </summary>
    private static float Smooth(float from, float to, float t) => from + (to - from) * EaseCurve.Evaluate(Ease.OutBack, Math.Clamp(t, 0f, 1f));

    // ---- the celebration ----

    /// <summary>The two celebration objects on the level's canvas: the ribbon with its rays and stars, and the confetti.</summary>
    public static (Node Ribbon, Node Confetti) BuildCelebration(Node canvas)
    {
        var ribbon = Rect(canvas, "EffYouWin", new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(600, 400)).Node;
        var group = ribbon.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var rays = Picture(ribbon, "Rays", LevelUiArt.StarBurst, Vector2.Zero, new Vector2(620, 620));
        var band = Picture(ribbon, "Ribbon", LevelArt.RibbonGold, Vector2.Zero, new Vector2(560, 175));
        var words = Words(band.Node, "You win!", 64f, new Vector2(0, -12), new Vector2(440, 90));
        var stars = new Image[3];
        // Spreads the stars at x -120, 0 and 120. Canvas y grows downwards, so the middle one, at
        // -150, sits 25 units above its neighbours at -125.
        for (int i = 0; i < 3; i++)
            stars[i] = Picture(ribbon, "Star" + (i + 1), LevelArt.Star, new Vector2((i - 1) * 120f, i == 1 ? -150f : -125f), new Vector2(104, 104));
        var skeleton = ribbon.AddComponent<SkeletonGraphic>();
        // EffYouWin plays Action, Idle and End by these names and waits the same constants between
        // them, so the names and lengths here have to stay in step with its sequence.
        skeleton.AddAnimation(new AnimationClip("Action", EffYouWin.ActionTime)
        {
            Sample = (node, t) =>
            {
                group.alpha = Math.Clamp(t / 0.15f, 0f, 1f);
                band.Node.LocalScale = new Vector2(Smooth(0f, 1f, t / 0.45f));
                rays.Node.LocalScale = new Vector2(Smooth(0.3f, 1f, t / 0.6f));
                // Turns at a steady 40 degrees a second, reaching -70 degrees when Action ends at
                // 1.75 s. Idle doesn't touch the rays, so they rest there.
                rays.Node.LocalRotation = -40f * t;
                // Star i starts growing at 0.35 + 0.15 × i seconds and takes 0.3 s, so the three
                // finish at 0.65, 0.8 and 0.95 s. Before its turn the time is negative and the
                // star stays at scale 0.
                for (int i = 0; i < 3; i++) stars[i].Node.LocalScale = new Vector2(Smooth(0f, 1f, (t - 0.35f - 0.15f * i) / 0.3f));
                // The words are a child of the band and pop with it, so their own scale stays 1.
                words.Node.LocalScale = new Vector2(1f);
            },
        });
        // Half a sine wave takes the band from 1 to 1.03 and back to 1 within the clip, so it
        // loops and hands over to End without a jump.
        skeleton.AddAnimation(new AnimationClip("Idle", EffYouWin.IdleTime)
        {
            Sample = (node, t) => band.Node.LocalScale = new Vector2(1f + 0.03f * MathF.Sin(t / EffYouWin.IdleTime * MathF.PI)),
        });
        skeleton.AddAnimation(new AnimationClip("End", EffYouWin.EndTime)
        {
            Sample = (node, t) =>
            {
                float k = Math.Clamp(t / EffYouWin.EndTime, 0f, 1f);
                group.alpha = 1f - k;
                node.LocalScale = new Vector2(1f + 0.25f * k);
            },
        });
        var eff = ribbon.AddComponent<EffYouWin>();
        eff.skeleton = skeleton;
        // EffYouWin starts its sequence in OnEnable, so activating the node is what plays the
        // celebration.
        ribbon.SetActive(false);

        var confetti = Rect(canvas, "EffYouWin2", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(10, 10)).Node;
        var burst = Picture(confetti, "Burst", LevelArt.Ring, Vector2.Zero, new Vector2(200, 200));
        // Particles start over 0.6 s and live 1.6 s, so the last are gone by about 2.2 s, before
        // the sequence hides the object at 2.45 s.
        var ps = Rect(confetti, "Confetti", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10)).Node.AddComponent<ParticleSystem>();
        (ps.Duration, ps.StartLifetime, ps.Count, ps.Speed, ps.Gravity) = (0.6f, 1.6f, 70, 620f, 900f);
        (ps.Angle, ps.Spread, ps.StartSize, ps.EndSize, ps.Spin) = (90f, 150f, 22f, 14f, 360f);
        ps.Sprite = LevelArt.Confetti;
        ps.Palette = ConfettiColours;
        ps.EndColor = Color.white.WithAlpha(0f);
        var skeleton2 = confetti.AddComponent<SkeletonGraphic>();
        skeleton2.AddAnimation(new AnimationClip("Action", EffYouWin.ActionTime)
        {
            Sample = (node, t) =>
            {
                float k = Math.Clamp(t / 0.45f, 0f, 1f);
                // The 200-unit ring grows from 40 to 740 units in 0.45 s while its alpha falls
                // with the square of the time left: halfway it is 390 units wide at about 0.14.
                burst.Node.LocalScale = new Vector2(0.2f + 3.5f * k);
                burst.color = Color.white.WithAlpha(0.55f * (1f - k) * (1f - k));
            },
        });
        // Idle and End have no motion here; they exist because the shared EffYouWin sequence asks
        // for all three clips by name.
        skeleton2.AddAnimation(new AnimationClip("Idle", EffYouWin.IdleTime));
        skeleton2.AddAnimation(new AnimationClip("End", EffYouWin.EndTime));
        confetti.AddComponent<EffYouWin>().skeleton = skeleton2;
        confetti.SetActive(false);
        return (ribbon, confetti);
    }

    // ---- the warnings ----

    /// <summary>"10 moves left!" on a red ribbon: it pops in, sounds the warning, stays a moment and fades.</summary>
    public static Effect10MovesLeft BuildTenMovesLeft(Node canvas)
    {
        var root = Rect(canvas, "Eff10MovesLeft", new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(520, 150)).Node;
        var group = root.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var band = Picture(root, "Ribbon", LevelArt.RibbonRed, Vector2.Zero, new Vector2(520, 150));
        Words(band.Node, "10 moves left!", 52f, new Vector2(0, -10), new Vector2(420, 80));
        const float length = 1.8f;
        var anim = root.AddComponent<Animator>();
        // The events at 0.05 s and at the end carry method names, which Effect10MovesLeft compares
        // with its own to sound the warning and hide the node.
        anim.AddState(new AnimationClip(Effect10MovesLeft.State, length)
        {
            Sample = (node, t) =>
            {
                node.LocalScale = new Vector2(Smooth(0.2f, 1f, t / 0.35f));
                // The product of a fade in over 0.15 s and a fade out from 1.4 to 1.8 s; at 1.6 s
                // it gives 1 × 0.5.
                group.alpha = Math.Clamp(t / 0.15f, 0f, 1f) * (1f - Math.Clamp((t - 1.4f) / 0.4f, 0f, 1f));
            },
        }.At(0.05f, nameof(Effect10MovesLeft.WarningSound)).At(length, nameof(Effect10MovesLeft.OnHide)));
        var eff = root.AddComponent<Effect10MovesLeft>();
        // Bind also subscribes to the animator's events. Without it OnHide would not run and the
        // faded warning would stay active.
        eff.Bind(anim);
        eff.clipWarning = Sounds.Warning;
        // OnPlay only plays the state, so whoever shows the warning has to activate the node as
        // well.
        root.SetActive(false);
        return eff;
    }

    /// <summary>The full-gauge text over the footer: the booster's icon and "Bomb ready!" or "Laser ready!".</summary>
    public static EffTextFullFill BuildFullFill(Node canvas)
    {
        var root = Rect(canvas, "EffTextFullFill", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(420, 120)).Node;
        var group = root.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var eff = root.AddComponent<EffTextFullFill>();
        eff.imgText = Picture(root, "Icon", RewardArt.Bomb, new Vector2(-150, 0), new Vector2(96, 96));
        eff.txtCaption = Words(root, "", 46f, new Vector2(50, 0), new Vector2(320, 70));
        // Index 0 is the bomb and 1 the laser; Show reads this array and the captions with the
        // same gauge index, so their order must agree.
        eff.arrSprEff = [RewardArt.Bomb, RewardArt.Beam];
        eff.arrTextEff = ["Bomb ready!", "Laser ready!"];
        const float length = 1.4f;
        var anim = root.AddComponent<Animator>();
        // Taken once, after the layout is set. Each sample offsets from this point instead of the
        // current one, so the rise doesn't add up and a replay starts from the same place.
        var home = root.GetComponent<RectTransform>()!.anchoredPosition;
        anim.AddState(new AnimationClip(EffTextFullFill.State, length)
        {
            Sample = (node, t) =>
            {
                node.LocalScale = new Vector2(Smooth(0.3f, 1f, t / 0.3f));
                node.GetComponent<RectTransform>()!.anchoredPosition = home - new Vector2(0f, 60f * t);
                group.alpha = 1f - Math.Clamp((t - 1f) / 0.4f, 0f, 1f);
            },
        }.At(length, nameof(EffTextFullFill.OffText)));
        // OnEnable plays the state through the bound animator, so binding has to come before Show
        // activates the node.
        eff.Bind(anim);
        root.SetActive(false);
        return eff;
    }

    // ---- board effects ----

    /// <summary>The minus or plus text: it rises a little and fades in its last half second.</summary>
    private static Node BuildMinusPlus(Node? parent)
    {
        var n = new Node("EffTextMinusPlus", parent);
        var sr = n.AddComponent<SpriteRenderer>();
        sr.sortingOrder = SortingOrder.EffTextMinusPlus;
        var eff = n.AddComponent<EffTextMinusPlus>();
        eff.sprText = sr;
        // Minus first, then plus: OnShow picks index 1 for plus and 0 otherwise.
        eff.arrSprText = ["fx_text_minus", "fx_text_plus"];
        var anim = n.AddComponent<Animator>();
        // Filled by the first sample, so the rise is measured from where the node stands then.
        // World y grows upwards, and over 1.5 s the text climbs 0.75 units.
        Vector2? home = null;
        anim.AddState(new AnimationClip("show", EffTextMinusPlus.Lifetime)
        {
            Sample = (node, t) =>
            {
                home ??= node.LocalPosition;
                node.LocalPosition = home.Value + new Vector2(0f, 0.5f * t);
                sr.color = sr.color.WithAlpha(1f - Math.Clamp((t - 1f) / 0.5f, 0f, 1f));
            },
        });
        // The clip only fades the text; the node is destroyed by the delay OnShow sets, which
        // lasts the same Lifetime.
        anim.Play("show");
        return n;
    }

    /// <summary>A small ball of a bubble's colour, pooled.</summary>
    private static Node BuildBallFly(Node? parent)
    {
        var n = new Node("EffectBallFly", parent) { LocalScale = new Vector2(0.45f) };
        // Made hidden: it flies only when the pool hands it out.
        n.SetActive(false);
        var sr = n.AddComponent<SpriteRenderer>();
        sr.sortingOrder = SortingOrder.MainExplode;
        // The blue ball is the fallback: _Init leaves the sprite alone for an id outside the
        // colour list.
        sr.spriteName = BallSprites[0];
        var ball = n.AddComponent<EffectBallFly>();
        ball.sprRender = sr;
        // Every ball shares this one array, so changing it through one ball would change them all.
        ball.arrSprBalls = BallSprites;
        return n;
    }

    /// <summary>The praise: a ribbon with its word, one of three (IDs are positions).</summary>
    private static Node BuildPraise(Node? parent)
    {
        var rect = new Node("RandomImageType", parent).AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(320, 100));
        var img = rect.Node.AddComponent<Image>();
        img.raycastTarget = false;
        var praise = rect.Node.AddComponent<RandomImageType>();
        praise.imageComponent = img;
        praise.txtWord = Words(rect.Node, "", 44f, new Vector2(0, -8), new Vector2(280, 70));
        for (int i = 0; i < LevelArt.Praises.Length; i++)
        {
            // The ID has to equal the list position: OnShow reports the pick's ID, and the next
            // praise removes the entry at that index to avoid a repeat.
            praise.lstTypePops.Add(new RandomImageType.DataTypePopBubble { ID = i, spr = LevelArt.Praises[i].Sprite });
            // OnShow returns without showing anything while this list is empty, though it picks
            // from lstTypePops.
            praise.LstSpriteType.Add(LevelArt.Praises[i].Sprite);
        }
        return rect.Node;
    }

    /// <summary>The header's flying star: a gold star on the canvas, hidden until a star count changes.</summary>
    public static EffStarCollect BuildStarCollect(Node canvas)
    {
        var root = Rect(canvas, "EffStarCollect", Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).Node;
        var star = Picture(root, "Star", LevelArt.Star, Vector2.Zero, new Vector2(110, 110));
        // Picture anchors to the parent's centre; the star moves to the zero corner instead,
        // because its flight sets positions in whole-canvas coordinates.
        star.rectTransform!.anchorMin = star.rectTransform.anchorMax = Vector2.Zero;
        var eff = root.AddComponent<EffStarCollect>();
        eff.tranStar = star.Node;
        eff.clip = Sounds.Star;
        // OnShow activates this root itself and Arrive hides it again, so callers only need
        // OnShow.
        root.SetActive(false);
        return eff;
    }
}
