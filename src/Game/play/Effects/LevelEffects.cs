using Tessaril.Engine.Anim;
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>A celebration object of the win show: Action, a moment of Idle, End, then it hides (about 2.45 s).</summary>
public sealed class EffYouWin : Component
{
    public const float ActionTime = 1.75f, IdleTime = 0.2f, EndTime = 0.5f;

    public SkeletonGraphic? skeleton;

    protected override void OnEnable() => OnShowEff();

    /// <summary>Starts the win sequence (beside any that runs: both set the same track).</summary>
    public void OnShowEff()
    {
        if (Node.ActiveInHierarchy) StartCoroutine(Sequence());
    }

    private System.Collections.IEnumerator Sequence()
    {
        skeleton?.SetAnimation(0, "Action", false);
        yield return new WaitForSeconds(ActionTime);
        skeleton?.SetAnimation(0, "Idle", true);
        yield return new WaitForSeconds(IdleTime);
        skeleton?.SetAnimation(0, "End", false);
        yield return new WaitForSeconds(EndTime);
        Node.SetActive(false);
    }
}

/// <summary>The ten-moves-left warning: its animation sounds the warning, then hides it.</summary>
public sealed class Effect10MovesLeft : Component
{
    public const string State = "anim10Left";

    public Animator? anim;
    public AudioClip? clipWarning;

    protected override void Awake()
    {
        if (anim != null) anim.AnimationEvent += OnAnimationEvent;
    }

    /// <summary>Hooks the animator's events (when the animator is set after the component woke).</summary>
    public void Bind(Animator animator)
    {
        anim = animator;
        animator.AnimationEvent += OnAnimationEvent;
    }

    private void OnAnimationEvent(string name)
    {
        if (name == nameof(WarningSound)) WarningSound();
        else if (name == nameof(OnHide)) OnHide();
    }

    public void OnPlay() => anim?.Play(State);

    public void WarningSound() => SoundMaster.Instance?.PlayClip(0f, clipWarning);

    public void OnHide() => Node.SetActive(false);
}

/// <summary>The text of a full gauge: index 0 the bomb's, 1 the laser's; shown, it plays and then hides itself.</summary>
public sealed class EffTextFullFill : Component
{
    public const string State = "effTextFullFill";

    public Animator? anim;
    public Image? imgText;
    public string[] arrSprEff = [];

    /// <summary>The caption under each sprite (the sprites carry no letters).</summary>
    public string[] arrTextEff = [];
    public Text? txtCaption;

    public void Bind(Animator animator)
    {
        anim = animator;
        animator.AnimationEvent += name =>
        {
            if (name == nameof(OffText)) OffText();
        };
    }

    public void Show(int gauge)
    {
        if (gauge >= 0 && gauge < arrSprEff.Length && imgText != null) imgText.spriteName = arrSprEff[gauge];
        if (gauge >= 0 && gauge < arrTextEff.Length && txtCaption != null) txtCaption.text = arrTextEff[gauge];
        Node.SetActive(true);
    }

    protected override void OnEnable() => anim?.Play(State);

    public void OffText() => Node.SetActive(false);
}

/// <summary>The minus or plus text of a popped minus or plus bubble; it goes after 1.5 s.</summary>
public sealed class EffTextMinusPlus : Component
{
    public const float Lifetime = 1.5f;

    public SpriteRenderer? sprText;
    public string[] arrSprText = [];

    public void OnShow(bool _isPlus)
    {
        int i = _isPlus ? 1 : 0;
        if (sprText != null && i < arrSprText.Length) sprText.spriteName = arrSprText[i];
        TweenExt.DelayAction(Node, Lifetime, () => Node.Destroy(Node));
    }

    protected override void OnDestroy() => SimpleTween.Cancel(Node, false);
}

/// <summary>A small ball that flies from a falling bubble to the bomb button, then goes back to the pool.</summary>
public sealed class EffectBallFly : Component
{
    public const float FlyTime = 0.3f;

    public SpriteRenderer? sprRender;
    public string[] arrSprBalls = [];
    public Vector3 target;

    /// <summary>The ball of the bubble's colour: catalogue id − 10 (an id outside the list keeps the sprite).</summary>
    public void _Init(int _ID)
    {
        int i = _ID - CatalogueIds.FirstColour;
        if (sprRender != null && i >= 0 && i < arrSprBalls.Length) sprRender.spriteName = arrSprBalls[i];
    }

    protected override void OnEnable() => Fly();

    protected override void OnDisable() => Node.KillTweens();

    /// <summary>To the bomb button in 0.3 s; without a bomb button the ball goes back at once.</summary>
    public void Fly()
    {
        var bomb = FooterGUIController.Instance?.footerBoomb;
        var rect = bomb?.GetComponent<RectTransform>();
        if (rect == null)
        {
            Recycle();
            return;
        }
        var at = Host.Camera.CanvasToWorld(rect.CanvasCenter);
        target = new Vector3(at.X, at.Y, 0f);
        Node.KillTweens();
        Node.MoveTo(at, FlyTime).SetEase(Ease.Linear).OnComplete(Recycle);
    }

    private void Recycle()
    {
        if (Node.IsAlive) this.Recycle<EffectBallFly>();
    }
}

/// <summary>
/// The praise image over a large pop: it picks one of its entries at random, never the one shown last,
/// swells in, then rises and fades and goes.
/// </summary>
public sealed class RandomImageType : Component
{
    public sealed class DataTypePopBubble
    {
        public int ID;
        public string? spr;
        public AudioClip? clip;
    }

    public const float Lifetime = 1.7f;

    public Image? imageComponent;
    public Text? txtWord;
    public List<DataTypePopBubble> lstTypePops = new();
    public List<string> LstSpriteType = new();
    public List<string> remainingImages = new();
    public int currentIndex = -1;
    public AudioSource? audioSource;
    public List<DataTypePopBubble> lstDataActions = new();

    protected override void Start() => audioSource = GetComponent<AudioSource>();

    public int GetCurrent() => currentIndex;

    /// <summary>Picks and plays one praise, not the one of <paramref name="_indexBefore"/>.</summary>
    public void OnShow(int _indexBefore)
    {
        if (imageComponent == null || LstSpriteType.Count == 0) return;
        lstDataActions = new List<DataTypePopBubble>(lstTypePops);
        // IDs are positions: the last one shown goes; an index outside the list removes none.
        if (_indexBefore >= 0 && _indexBefore < lstDataActions.Count) lstDataActions.RemoveAt(_indexBefore);
        if (lstDataActions.Count == 0)
        {
            Node.Destroy(Node);
            return;
        }
        lstDataActions.Shuffle();
        var pick = lstDataActions[0];
        currentIndex = pick.ID;
        imageComponent.spriteName = pick.spr;
        if (txtWord != null) txtWord.text = Tessaril.Game.Art.LevelArt.PraiseWord(pick.spr);
        var rect = GetComponent<RectTransform>();
        Node.ScaleTo(1f, 0.5f).SetEase(Ease.InOutBack).OnComplete(() =>
        {
            if (rect != null)
            {
                float up = 0.6f * Host.Camera.CanvasPerWorld;
                rect.AnchorPosTo(rect.anchoredPosition - new Vector2(0f, up), 0.4f).SetEase(Ease.Linear);
            }
            Tweens.Float(1f, 0f, 0.4f, a =>
                {
                    if (imageComponent.IsAlive) imageComponent.color = imageComponent.color.WithAlpha(a);
                    if (txtWord is { IsAlive: true }) txtWord.color = txtWord.color.WithAlpha(a);
                })
                .SetEase(Ease.Linear).SetTarget(Node);
            Tweens.DelayedCall(1.2f, () => Node.Destroy(Node)).SetTarget(Node);
        });
    }

    // ---- the sprite deck (editor buttons) ----

    public void testAddList() => remainingImages.AddRange(LstSpriteType);

    public void ShuffleImageList()
    {
        for (int i = 0; i < remainingImages.Count; i++)
        {
            int r = GameRandom.Range(i, remainingImages.Count);
            (remainingImages[i], remainingImages[r]) = (remainingImages[r], remainingImages[i]);
        }
    }

    public void ShowNextImage()
    {
        if (remainingImages.Count == 0) return;
        if (imageComponent != null) imageComponent.spriteName = remainingImages[0];
        remainingImages.RemoveAt(0);
        if (remainingImages.Count > 0) return;
        remainingImages.AddRange(LstSpriteType);
        ShuffleImageList();
    }

    public void Buttontest()
    {
        ShuffleImageList();
        ShowNextImage();
    }
}

/// <summary>
/// The star that flies to the header when the level's star count changes: it grows in at the centre of
/// the view, spins, then rushes to its slot, where the header's refresh runs.
/// </summary>
public sealed class EffStarCollect : Component
{
    public Node? tranStar;
    public AudioClip? clip;
    public float scale = 1f, durationScale = 0.2f;

    /// <summary>World units a second.</summary>
    public float speedMove = 80f;
    public Vector3 target;
    public Action? actionWhenCompleted;

    private Vector2 _world;

    public void OnShow(Node _tranTarget, Action? _action)
    {
        var star = tranStar;
        var rect = star?.GetComponent<RectTransform>();
        var targetRect = _tranTarget.GetComponent<RectTransform>();
        var to = targetRect != null ? Host.Camera.CanvasToWorld(targetRect.CanvasCenter) : _tranTarget.WorldPosition;
        target = new Vector3(to.X, to.Y, 0f);
        actionWhenCompleted = _action;
        Node.SetActive(true);
        if (star == null || rect == null)
        {
            Arrive();
            return;
        }
        Tweens.Kill(star);
        star.LocalScale = Vector2.Zero;
        star.LocalRotation = 0f;
        SetWorld(rect, Vector2.Zero);
        Tweens.Float(0f, 1f, 0.2f, v => star.LocalScale = new Vector2(v)).SetDelay(0.1f).SetEase(Ease.OutBack).SetTarget(star)
            .OnComplete(() =>
            {
                SoundMaster.Instance?.PlayClip(0f, clip);
                RkDebug.Log("=======> Target: " + target);
                float time = Vector2.Distance(_world, to) / Math.Max(0.001f, speedMove);
                var from = _world;
                Tweens.Float(0f, 1f, time, t => SetWorld(rect, Vector2.Lerp(from, to, t))).SetDelay(0.4f).SetEase(Ease.InBack).SetTarget(star)
                    .OnComplete(Arrive);
            });
        star.RotateBy(-180f, 0.5f).SetDelay(0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetTarget(star);
    }

    private void SetWorld(RectTransform rect, Vector2 world)
    {
        _world = world;
        rect.position = Host.Camera.WorldToCanvas(world);
    }

    private void Arrive()
    {
        var action = actionWhenCompleted;
        actionWhenCompleted = null;
        action?.Invoke();
        if (tranStar != null) Tweens.Kill(tranStar);
        Node.SetActive(false);
    }
}

/// <summary>Fits its sprite over the camera's whole view once, when it starts.</summary>
public sealed class BackGroundScaler : Component
{
    public WorldCamera? mainCamera;
    public SpriteRenderer? backgroundSpriteRenderer;

    protected override void Start()
    {
        mainCamera = Host.Camera;
        backgroundSpriteRenderer = GetComponent<SpriteRenderer>();
        var sr = backgroundSpriteRenderer;
        if (sr?.sprite == null) return;
        float viewHeight = 2f * mainCamera.OrthographicSize;
        float viewWidth = viewHeight * ScreenInfo.ReferenceWidth / ScreenInfo.ReferenceHeight;
        var bounds = Bounds(sr);
        if (bounds.X <= 0f || bounds.Y <= 0f) return;
        Node.LocalScale = new Vector2(viewWidth / bounds.X, viewHeight / bounds.Y);
    }

    /// <summary>The drawn world size, with the node's scale.</summary>
    public static Vector2 Bounds(SpriteRenderer sr)
    {
        var size = sr.size ?? sr.sprite?.WorldSize ?? Vector2.Zero;
        var s = sr.Node.LossyScale;
        return new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
    }
}

/// <summary>Removes its object once its particles are done: (duration + lifetime) × 1.1 after it starts.</summary>
public sealed class ParticlesDestroy : Component
{
    protected override void Start()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps == null) return;
        float after = (ps.Duration + ps.StartLifetime) * 1.1f;
        Tweens.DelayedCall(after, () => Node.Destroy(Node)).SetTarget(Node);
    }
}

/// <summary>A frame animation of a bubble (nothing in the game starts it).</summary>
public sealed class AnimationSpriteBubble : Component
{
    public SpriteRenderer? spriteRenderer;
    public string[] sprites = [];
    public float frameDuration = 0.1f;
    public bool loop = true;
    public Color colorBubble = Color.white;
    public Node? ObjCircles, center, spritePrefab;
    public float radius = 0.6f;
    public int numSprites = 10;
    public float scaleMin = 0.5f, scaleMax = 1.5f;

    protected override void OnEnable()
    {
        if (spriteRenderer != null) spriteRenderer.color = colorBubble;
    }

    public void PlayAnimation(Node _Object, float _frameDuration)
    {
        frameDuration = _frameDuration;
        if (sprites.Length == 0 || spriteRenderer == null) return;
        StartCoroutine(Frames(_Object));
    }

    private System.Collections.IEnumerator Frames(Node target)
    {
        int frame = 0;
        while (true)
        {
            spriteRenderer!.spriteName = sprites[frame];
            yield return new WaitForSeconds(frameDuration);
            frame++;
            if (frame < sprites.Length) continue;
            if (loop)
            {
                frame = 0;
                continue;
            }
            var sr = spriteRenderer;
            sr.FadeTo(0f, 0.4f).SetEase(Ease.Linear).OnComplete(() => Node.Destroy(target));
            yield break;
        }
    }

    public void AnimationBubble(Node _Object, float _frameDuration) => Tweens.DelayedCall(0.6f, () => Node.Destroy(_Object)).SetTarget(Node);

    public void SpawnEffectBubble() { }
}

/// <summary>A layout component of the scene with no behaviour of its own.</summary>
public sealed class CenterLayoutGroup : Component { }

/// <summary>A level button component with no behaviour of its own.</summary>
public sealed class LevelButtonBehavior : Component { }
