using System.Collections;
using System.Globalization;
using Tessaril.Engine.Anim;
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Events;

/// <summary>
/// A reward item: the gift's icon and "x" amount, or the evil's picture, in a box, in the reward row or in
/// the confirmation panel. Greyed (colorHide) when a box it was not chosen in reveals it.
/// </summary>
public sealed class ItemRewardPick : Component
{
    public Gift? gift;
    public Image? imgItem;
    public Text? txtItem;
    public Node? objX;
    public RectTransform? rect;
    public Color colorHide = new(0.57f, 0.52f, 0.52f, 1f);
    public Color colorShow = Color.white;

    public GiftType Type => gift?.type ?? GiftType.None;
    public Gift? Gift => gift;
    public RectTransform? Rect => rect ??= GetComponent<RectTransform>();

    protected override void Awake() => rect ??= GetComponent<RectTransform>();

    public void OnSetGift(bool isEvil, Gift? g)
    {
        OnSetState(true);
        if (isEvil || g == null)
        {
            if (imgItem != null) imgItem.spriteName = PickAGiftEventData.GetSprEvil ?? PickGiftArt.Evil;
            if (txtItem != null) txtItem.text = "";
            return;
        }
        gift = g;
        if (imgItem != null) imgItem.spriteName = RewardData.GetSprite(g.type);
        WriteAmount();
    }

    public void IncreaseReward(Gift? g)
    {
        if (gift == null || g == null) return;
        gift.value += g.value;
        WriteAmount();
    }

    private void WriteAmount()
    {
        if (txtItem != null && gift != null) txtItem.text = string.Format(CultureInfo.InvariantCulture, "x{0}", gift.value);
    }

    public void OnSetState(bool active)
    {
        var c = active ? colorShow : colorHide;
        if (imgItem != null) imgItem.color = c;
        if (txtItem != null) txtItem.color = c;
    }

    public void OnActiveXobject(bool active) => objX?.SetActive(active);
}

/// <summary>Relays the box's opening animation: its "ShowItem" moment raises <see cref="OnShowItem"/> with the box's number.</summary>
public sealed class BoxEventAnimation : Component
{
    public const string EventShowItem = "ShowItem";

    public int ID;
    public Animator? animator;

    public static event Action<int>? OnShowItem { add => S.OnShowItem += value; remove => S.OnShowItem -= value; }

    protected override void OnEnable()
    {
        if (animator != null) animator.AnimationEvent += OnAnimationEvent;
    }

    protected override void OnDisable()
    {
        if (animator != null) animator.AnimationEvent -= OnAnimationEvent;
    }

    private void OnAnimationEvent(string name)
    {
        if (name == EventShowItem) ShowItem();
    }

    public void ShowItem() => S.OnShowItem?.Invoke(ID);

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Action<int>? OnShowItem;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>
/// One of the three boxes of a stage: rises when a stage is set up, opens when tapped (or by itself after
/// another box gave a gift), lowers to wait for a continue after the evil, and is cleared away at the
/// stage's end. Heights are up from the box row's base line.
/// </summary>
public sealed class ItemBoxPlay : Component
{
    public const string AnimStart = "BoxGift_Start";
    public const string AnimOpen = "BoxGift_Open";
    public const float MoveSeconds = 0.5f;
    public const float StartSeconds = 0.5f;
    public const float LightDelay = 0.8f;
    public const float AutoOpenDelay = 0.8f;
    public const float WaitReviveDelay = 1.8f;
    public const float RewardSoundDelay = 0.2f;

    public Node? btnChoose;
    public EffectLight? tweenLight;
    public Animator? anim;
    public Vector2 evilPos = new(0, 211);
    public AudioClip? clipGetReward, clipBoxShake;
    public bool isOpened;
    public bool isChosen;
    public bool isEvil;
    public Gift? gift;
    public NodeTemplate? itemRewardTemplate;
    public RectTransform? rect;
    public ItemRewardPick? itemReward;
    public float targetHidePosY = -49f;
    public float targetHideResetPosY = -110f;
    public float targetShowPosY = 105f;
    public int ID;

    private Routine? _setup, _waitRevive;
    private Gift? _reviveGift;

    public bool IsEvil => isEvil;
    public bool IsOpened => isOpened;
    public ItemRewardPick? ItemReward => LiveObject.IsLive(itemReward) ? itemReward : null;

    /// <summary>The box's height above the row's base line.</summary>
    public float PosY => -(Rect?.anchoredPosition.Y ?? 0f);

    private RectTransform? Rect => rect ??= GetComponent<RectTransform>();

    private static SoundMaster? Sound => SoundMaster.Instance;

    public ItemBoxPlay() => HookWhileEnabled(() => BoxEventAnimation.OnShowItem += OnEventAnimShowItem, () => BoxEventAnimation.OnShowItem -= OnEventAnimShowItem);

    protected override void Awake() => rect ??= GetComponent<RectTransform>();

    /// <summary>Prepares the box for a stage with its gift (none: the evil) and rises it; it can be tapped once it has landed.</summary>
    public void OnSetup(NodeTemplate? template, Gift? g)
    {
        StopCoroutine(_setup);
        StopCoroutine(_waitRevive);
        _reviveGift = null;
        gift = g;
        DropItem();
        isEvil = g == null;
        itemRewardTemplate = template;
        tweenLight?.Node.SetActive(false);
        btnChoose?.SetActive(false);
        isOpened = isChosen = false;
        MoveY(targetShowPosY, null);
        if (Node.ActiveInHierarchy) _setup = StartCoroutine(SetupRoutine());
    }

    private IEnumerator SetupRoutine()
    {
        yield return OnPlayAnim(AnimStart, StartSeconds);
        if (!isEvil) OnRenderItemReward(false, gift);
        btnChoose?.SetActive(true);
    }

    public IEnumerator OnPlayAnim(string animationName, float seconds)
    {
        anim?.Play(animationName);
        yield return new WaitForSeconds(seconds);
    }

    /// <summary>Makes the box's (hidden) reward item, second among its children; with force the box takes the gift and holds no evil.</summary>
    public void OnRenderItemReward(bool force, Gift? g)
    {
        // A box refilled after the evil may still hold the item of its first gift.
        DropItem();
        if (force)
        {
            gift = g;
            isEvil = g == null;
        }
        if (itemRewardTemplate == null)
        {
            Log.Warning($"pick a gift box {ID}: no reward item template");
            return;
        }
        var node = itemRewardTemplate.Instantiate(Node);
        node.SiblingIndex = 1;
        var item = node.GetComponent<ItemRewardPick>();
        if (item == null)
        {
            Node.Destroy(node);
            return;
        }
        item.OnSetGift(isEvil, gift);
        node.SetActive(false);
        itemReward = item;
    }

    private void DropItem()
    {
        if (LiveObject.IsLive(itemReward)) Node.Destroy(itemReward!.Node);
        itemReward = null;
    }

    public void _OnClickOpen()
    {
        if (PickAGiftEvent.State != EventPickGiftState.Playing || isOpened) return;
        OnOpenBox();
    }

    public void OnOpenBox()
    {
        if (isEvil) OnRenderItemReward(false, null);
        isOpened = isChosen = true;
        btnChoose?.SetActive(false);
        anim?.Play(AnimOpen);
        Sound?.PlayClip(0f, clipBoxShake);
        PickAGiftEvent.State = isEvil ? EventPickGiftState.Continue : EventPickGiftState.Waiting;
        PickAGiftEvent.SelectedBox(this);
        if (!isEvil && Node.ActiveInHierarchy) StartCoroutine(IEShowLight());
    }

    public IEnumerator IEShowLight()
    {
        yield return new WaitForSeconds(LightDelay);
        tweenLight?.Show();
    }

    /// <summary>The opening animation reached its reveal: the box of that number shows its item.</summary>
    public void OnEventAnimShowItem(int id)
    {
        if (id != ID || !IsAlive) return;
        Sound?.PlayClip(RewardSoundDelay, clipGetReward);
        ItemReward?.Node.SetActive(true);
    }

    /// <summary>Another box gave a gift: this one opens by itself, greyed.</summary>
    public void OnAutoOpen()
    {
        btnChoose?.SetActive(false);
        if (Node.ActiveInHierarchy) StartCoroutine(IEAutoOpen());
    }

    public IEnumerator IEAutoOpen()
    {
        isOpened = true;
        ItemReward?.OnSetState(false);
        yield return new WaitForSeconds(AutoOpenDelay);
        anim?.Play(AnimOpen);
    }

    /// <summary>
    /// The stage's end: a chosen gift box lets its item go (it now lies in the reward row); every other box
    /// goes down and is emptied.
    /// </summary>
    public void OnPrepareForNextStage()
    {
        if (isChosen && tweenLight != null && tweenLight.IsAlive && tweenLight.Node.ActiveSelf) tweenLight.Off();
        if (isChosen && !isEvil)
        {
            itemReward = null;
            return;
        }
        var item = itemReward;
        MoveY(targetHideResetPosY, () =>
        {
            if (LiveObject.IsLive(item)) Node.Destroy(item!.Node);
            if (itemReward == item) itemReward = null;
        });
    }

    /// <summary>After the evil: the box waits, goes down to wait for a continue, and then holds the gift.</summary>
    public void OnPrepareWaitRevive(Gift g)
    {
        _reviveGift = g;
        if (Node.ActiveInHierarchy) _waitRevive = StartCoroutine(WaitReviveRoutine());
    }

    private IEnumerator WaitReviveRoutine()
    {
        yield return new WaitForSeconds(WaitReviveDelay);
        MoveY(targetHidePosY, TakeReviveGift);
    }

    private void TakeReviveGift()
    {
        var g = _reviveGift;
        _reviveGift = null;
        if (g != null) OnRenderItemReward(true, g);
    }

    /// <summary>A continue: the box rises again and can be chosen (holding its new gift even if it had not gone down yet).</summary>
    public void OnRevive()
    {
        StopCoroutine(_waitRevive);
        TakeReviveGift();
        MoveY(targetShowPosY, null);
        btnChoose?.SetActive(true);
    }

    /// <summary>The evil's picture flies up out of the box, then the completion runs.</summary>
    public void OnMoveEvil(Action? complete)
    {
        var item = ItemReward;
        if (item?.Rect == null)
        {
            complete?.Invoke();
            return;
        }
        item.Node.SetActive(true);
        item.Rect.AnchorPosTo(new Vector2(evilPos.X, -evilPos.Y), MoveSeconds).SetEase(Ease.OutQuad).OnComplete(() => complete?.Invoke());
    }

    /// <summary>Puts the box down out of sight at once.</summary>
    public void ForceResetBox()
    {
        if (Rect == null) return;
        Tweens.Kill(Rect);
        Rect.anchoredPosition = new Vector2(Rect.anchoredPosition.X, -targetHideResetPosY);
    }

    // Heights are up from the base line; the canvas's y grows downwards.
    private void MoveY(float y, Action? done)
    {
        if (Rect == null)
        {
            done?.Invoke();
            return;
        }
        Tweens.Kill(Rect);
        var t = Rect.AnchorPosTo(new Vector2(Rect.anchoredPosition.X, -y), MoveSeconds).SetEase(Ease.Linear);
        if (done != null) t.OnComplete(done);
    }
}
