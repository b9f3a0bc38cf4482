using System.Collections;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Events;

/// <summary>
/// The box row: sets a stage's three boxes up from the stage's content, shows the pointing hand after 6 s
/// without a pick, and after a pick opens the other boxes (a gift) or refills them to wait for a continue
/// (the evil).
/// </summary>
public sealed class PickGiftEventPlayBoxs : Component
{
    public const float HandHintSeconds = 6f;
    public const float TutorialDelay = 0.5f;
    public const string TutorialEvent = "PickGift_ShowTutOpenBox";

    public List<ItemBoxPlay> lstItemBoxs = new();
    public NodeTemplate? itemRewardPrefab;
    public Node? objTutHand;
    public bool isCheckShowHandTut;
    public bool isChosenBox;
    public float timerNotChoose;

    public PickGiftEventPlayBoxs() => HookWhileEnabled(() => PickAGiftEvent.OnBoxSelected += OnChosenBox, () => PickAGiftEvent.OnBoxSelected -= OnChosenBox);

    protected override void Update()
    {
        if (!isCheckShowHandTut) return;
        timerNotChoose += Time.deltaTime;
        if (timerNotChoose < HandHintSeconds) return;
        objTutHand?.SetActive(true);
        isCheckShowHandTut = false;
        timerNotChoose = 0f;
    }

    /// <summary>Sets the stage's boxes up: all evil on an evil stage, else box i holds gift i of three drawn (evil past them).</summary>
    public void OnStartStage(int stage)
    {
        bool evil = PickAGiftEvent.DetermineIfPlayWithEvil(stage);
        var gifts = evil ? new List<Gift>() : OnGeneratorRandomGift(3);
        for (int i = 0; i < lstItemBoxs.Count; i++)
            lstItemBoxs[i].OnSetup(itemRewardPrefab, i < gifts.Count ? gifts[i] : null);
        isCheckShowHandTut = true;
        timerNotChoose = 0f;
        if (!PickAGiftEvent.IsShowTutorial)
        {
            PickAGiftEvent.IsShowTutorial = true;
            if (Node.ActiveInHierarchy) StartCoroutine(IEShowTutorial());
        }
    }

    public IEnumerator IEShowTutorial()
    {
        yield return new WaitForSeconds(TutorialDelay);
        EventBus.Publish(TutorialEvent);
    }

    public List<Gift> OnGeneratorRandomGift(int count) => PickAGiftEventData.GetRandomGifts(count);

    public void OnChosenBox(ItemBoxPlay box)
    {
        if (!IsAlive || !lstItemBoxs.Contains(box)) return;
        Utils.RemoveCanvasAndRaycaster(Node);
        objTutHand?.SetActive(false);
        isCheckShowHandTut = false;
        timerNotChoose = 0f;
        if (box.IsEvil)
        {
            var gifts = OnGeneratorRandomGift(2);
            var waiting = lstItemBoxs.Where(b => !b.IsOpened).ToList();
            for (int i = 0; i < waiting.Count && i < gifts.Count; i++) waiting[i].OnPrepareWaitRevive(gifts[i]);
            return;
        }
        foreach (var b in lstItemBoxs)
            if (!b.IsOpened) b.OnAutoOpen();
    }

    /// <summary>Clears every box for the next stage.</summary>
    public void EndStage()
    {
        foreach (var b in lstItemBoxs) b.OnPrepareForNextStage();
    }

    /// <summary>A continue: the opened boxes are cleared, the others rise again to be chosen.</summary>
    public void OnRevive()
    {
        foreach (var b in lstItemBoxs)
        {
            if (b.IsOpened) b.OnPrepareForNextStage();
            else b.OnRevive();
        }
    }
}

/// <summary>
/// The reward row: the run's collected rewards, one row per kind, laid out centred in lines of
/// <see cref="maxColumns"/> (the first line lowest). A won reward of a kind already there flies onto that
/// row and adds to it. Positions are up from the row's centre.
/// </summary>
public sealed class PickGiftEventReward : Component
{
    public RectTransform? parentTransform;
    public Vector2 spacing = new(10f, 10f);
    public int maxColumns = 4;
    public List<ItemRewardPick> lstItems = new();
    public float animationDuration = 0.5f;
    public Vector2 targetScale = new(0.68f, 0.68f);

    public List<ItemRewardPick> LstItemRewards => lstItems;

    public void OnReset()
    {
        foreach (var item in lstItems)
            if (LiveObject.IsLive(item)) Node.Destroy(item.Node);
        lstItems = new List<ItemRewardPick>();
    }

    public ItemRewardPick? FindMatchingReward(GiftType type) =>
        lstItems.FirstOrDefault(i => LiveObject.IsLive(i) && i.Type == type);

    /// <summary>Takes a won reward into the row (a new row, or onto the row of its kind); the completion runs once it has landed.</summary>
    public void AddNewItem(ItemRewardPick? item, Action? completion)
    {
        if (!LiveObject.IsLive(item) || item!.Rect == null || parentTransform == null)
        {
            completion?.Invoke();
            return;
        }
        var match = FindMatchingReward(item.Type);
        item.Node.SetActive(true);
        item.Rect.SetParentKeepingPlace(parentTransform.Node);
        if (match == null)
        {
            lstItems.Add(item);
            UpdateListItem(item, completion);
            return;
        }
        Tweens.Kill(item.Rect);
        item.Node.ScaleTo(targetScale, animationDuration);
        item.Rect.AnchorPosTo(match.Rect!.anchoredPosition, animationDuration).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            completion?.Invoke();
            match.IncreaseReward(item.Gift);
            Node.Destroy(item.Node);
        });
    }

    /// <summary>Moves every row to its place; the new item also shrinks to the row's scale, and the completion runs when it has.</summary>
    public void UpdateListItem(ItemRewardPick? newItem, Action? completion)
    {
        if (parentTransform == null)
        {
            completion?.Invoke();
            return;
        }
        // The new item's flight so far stops; every row then moves to its place.
        if (LiveObject.IsLive(newItem)) newItem!.Node.KillTweens();
        var places = LayoutPositions(lstItems.Count, parentTransform.Size.X, spacing, maxColumns);
        for (int i = 0; i < lstItems.Count; i++)
        {
            var rt = lstItems[i].Rect;
            if (rt == null) continue;
            Tweens.Kill(rt);
            rt.AnchorPosTo(OnCanvas(places[i]), animationDuration).SetEase(Ease.OutQuad);
        }
        if (!LiveObject.IsLive(newItem))
        {
            completion?.Invoke();
            return;
        }
        var scale = newItem!.Node.ScaleTo(targetScale, animationDuration).SetEase(Ease.OutQuad);
        if (completion != null) scale.OnComplete(completion);
    }

    /// <summary>
    /// Where n rows lie (x right, y up from the centre) in a width: cells of (width - spacing.x (columns - 1)) /
    /// columns; up to a line of columns in the middle, else full lines below and the rest on a line above.
    /// </summary>
    public static Vector2[] LayoutPositions(int n, float width, Vector2 spacing, int maxColumns)
    {
        var result = new Vector2[Math.Max(0, n)];
        if (n <= 0) return result;
        int columns = Math.Max(1, maxColumns);
        float w = (width - spacing.X * (columns - 1)) / columns;
        float p = w + spacing.X;
        if (n <= columns)
        {
            for (int i = 0; i < n; i++) result[i] = new Vector2(p * i - p * (n - 1) / 2f, 0f);
            return result;
        }
        int r = n % columns;
        if (r == 0) r = columns;
        float half = (w + spacing.Y) / 2f;
        for (int i = 0; i < n; i++)
            result[i] = i < n - r
                ? new Vector2(p * (i - (n - r - 1) / 2f), -half)
                : new Vector2(p * (i - (n - r) - (r - 1) / 2f), half);
        return result;
    }

    /// <summary>An up-from-centre position as an anchored position (the canvas's y grows downwards).</summary>
    public static Vector2 OnCanvas(Vector2 up) => new(up.X, -up.Y);
}
