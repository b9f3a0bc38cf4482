/*
 * Runs a home button that shows saved key progress and catches up with the profile's real count.
 * OnShow draws the saved count and, if the real one differs, plays the flying key and waits
 * KeyMoveSeconds before OnEndKeyMove. That starts a one-second coroutine which writes each step
 * into keysTreasureCollectSaved and redraws through Refresh. The saved count is therefore both the
 * figure on show and the record of what has been animated. Attach builds the children and fills
 * the fields the other methods use.
 */
using System.Collections;
using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Events;

/// <summary>
/// The Treasures Hunt's home button: the keys toward the next chest as a bar, a badge counting the chests
/// ready to open and the hunt's countdown. Keys won since it last showed fly in, then the bar runs up.
/// </summary>
public sealed class ButtonTreasures : Component
{
    public const string KeysShow = "keysShow";
    public const string ShowId = "Show";
    /// <summary>
    /// Used both as the timeline's length and as the wait before OnEndKeyMove, so the bar starts to
    /// move when the key's flight ends.
    /// </summary>
    public const float KeyMoveSeconds = 4f;

    public Node? objOpen, objCountGift;
    public Image? imgFillAmount;

    /// <summary>The flying key, played as "keysShow".</summary>
    public TimelinePlayer? animAddKeys;

    /// <summary>The icon, carrying its "Show" animation.</summary>
    public Node? tweenBtn;

    public Text? txtTime, txtCountGift;
    /// <summary>
    /// Set only in OnShow, so the bar keeps one scale while it runs; after a chest is opened,
    /// OnShow must be called again to move on to the next threshold.
    /// </summary>
    public int keysNeed;
    public EventEffect? objEff;

    private static DadorudIdavud? Profile => DadorudIdavud.Instance;

    protected override void OnDisable()
    {
        // Stops the pending wait and the running count. The saved count stays at the last step
        // written, so the next OnShow animates just the remainder.
        SimpleTween.Cancel(Node, false);
        StopAllCoroutines();
        if (tweenBtn != null) Tweens.Kill(tweenBtn);
    }

    protected override void Update()
    {
        if (txtTime != null && EventsMap.Current is { } map) txtTime.text = map.StrTimeLeftHunt;
    }

    public void OnShow()
    {
        var p = Profile;
        if (p == null) return;
        keysNeed = KeysNeed(p);
        objCountGift?.SetActive(false);
        Refresh(p);
        // Equal counts leave nothing to animate. The test is for any difference, so a real count
        // below the saved one runs the bar down.
        if (p.keysTreasureCollectSaved == p.KeysTreasuresHunt) return;
        if (animAddKeys != null)
        {
            animAddKeys.Node.SetActive(true);
            animAddKeys.Play(KeysShow);
        }
        // Clears the earlier wait first, so calling OnShow again during the flight doesn't leave
        // two waits that each start a count.
        SimpleTween.Cancel(Node, false);
        TweenExt.DelayAction(Node, KeyMoveSeconds, OnEndKeyMove);
    }

    /// <summary>The threshold of the first unopened chest (the last chest's once the others are open).</summary>
    private static int KeysNeed(DadorudIdavud p)
    {
        int last = TreasuresHuntData.Chests - 1;
        // The last chest is left out of the loop because its threshold is returned either way. The
        // floor of 1 keeps the figure usable as a divisor.
        for (int i = 0; i < last; i++)
            if (!p.CheckOpenedTreasure(i)) return Math.Max(1, TreasuresHuntData.KeysOf(i));
        return Math.Max(1, TreasuresHuntData.KeysOf(last));
    }

    /// <summary>Unopened chests the shown keys reach.</summary>
    public int GetTreasuresOpen()
    {
        var p = Profile;
        if (p == null) return 0;
        int n = 0;
        // Compares with the saved count rather than the real one, so the badge rises in step with
        // the bar as it passes each threshold.
        for (int i = 0; i < TreasuresHuntData.Chests; i++)
            if (!p.CheckOpenedTreasure(i) && TreasuresHuntData.GetData(i) is { } c && p.keysTreasureCollectSaved >= c.keys) n++;
        return n;
    }

    public void OnEndKeyMove()
    {
        var p = Profile;
        if (p == null) return;
        if (tweenBtn != null) TweenAnimation.RestartById(tweenBtn, ShowId);
        if (objEff != null && !CheckWeakDevice.IsDeviceWeak) objEff.Node.SetActive(true);
        // The real count is read after the wait, so keys added during the flight are included in
        // the run.
        DoRunAmountUp(p.keysTreasureCollectSaved, p.KeysTreasuresHunt);
        animAddKeys?.Node.SetActive(false);
    }

    public void DoRunAmountUp(int start, int end)
    {
        StartCoroutine(LerpOverTime(start, end, 1f, v =>
        {
            var p = Profile;
            if (p == null) return;
            // The cast drops the fraction: from 3 to 7, 0.6 of the way gives 5.4 and shows 5. The
            // closing call with the end value brings it to 7.
            p.keysTreasureCollectSaved = (int)v;
            Refresh(p);
        }));
    }

    /// <summary>Calls the update with start to end over the seconds, on its first frame and each frame after, and last with end.</summary>
    public IEnumerator LerpOverTime(float start, float end, float seconds, Action<float> update)
    {
        float elapsed = 0f;
        while (true)
        {
            float t = seconds <= 0f ? 1f : Math.Clamp(elapsed / seconds, 0f, 1f);
            // Leaves before the update so the end value is passed once, below. Zero or negative
            // seconds come straight here, without a division, and give that single call.
            if (t >= 1f) break;
            update(start + (end - start) * t);
            yield return null;
            elapsed += Time.deltaTime;
        }
        update(end);
    }

    private void Refresh(DadorudIdavud p)
    {
        int shown = p.keysTreasureCollectSaved;
        // Keys are measured from zero, not from the previous chest: 15 of 20 fills 0.75, and 25 of
        // 20 is held at 1.
        if (imgFillAmount != null) imgFillAmount.fillAmount = Math.Clamp(shown / (float)Math.Max(1, keysNeed), 0f, 1f);
        int ready = GetTreasuresOpen();
        objCountGift?.SetActive(ready > 0);
        if (txtCountGift != null) txtCountGift.text = ready.ToString(CultureInfo.InvariantCulture);
        // KeysNeed still gives the last chest's threshold after that chest is opened, so the
        // second test is what keeps the marker off from then on.
        objOpen?.SetActive(shown == keysNeed && !p.CheckOpenedTreasure(TreasuresHuntData.Chests - 1));
    }

    /// <summary>Adds the bar, the badge, the open marker, the flying key and the sparks to a side button.</summary>
    public static ButtonTreasures Attach(Node button)
    {
        var b = button.AddComponent<ButtonTreasures>();
        b.imgFillAmount = EventBar.Add(button);
        b.txtTime = button.Find("Caption")?.GetComponent<Text>();
        b.tweenBtn = button.Find("Icon");
        if (b.tweenBtn != null)
        {
            // Two yoyo loops take the icon to 1.2 and back, so it ends at its normal size.
            var pop = b.tweenBtn.AddComponent<TweenAnimation>();
            (pop.Id, pop.Kind, pop.From, pop.ScaleTo, pop.Duration, pop.Loops, pop.LoopType, pop.Ease) =
                (ShowId, TweenAnimationKind.Scale, Vector2.One, new Vector2(1.2f), 0.18f, 2, LoopType.Yoyo, Ease.OutQuad);
        }
        b.objOpen = EventLook.Picture(button, "Open", RewardArt.Glow, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130)).Node;
        b.objOpen.AddComponent<Spin>();
        b.objOpen.SetAsFirstSibling();
        b.objOpen.SetActive(false);
        var badge = new Node("Badge", button);
        badge.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(-12, 12), new Vector2(38, 38));
        badge.AddComponent<Image>().spriteName = HomeArt.NoticeDot;
        b.txtCountGift = WindowLook.Label(badge, "Count", "0", new Vector2(0.5f, 0.5f), new Vector2(38, 38), 24f, onLight: false);
        b.objCountGift = badge;
        badge.SetActive(false);
        b.objEff = EventEffect.Build(button, "Sparks", RewardArt.Glow, new Vector2(0.5f, 0.5f), Vector2.Zero, 80f);

        var key = new Node("FlyingKey", button);
        key.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
        var player = key.AddComponent<TimelinePlayer>();
        var icon = EventLook.Picture(key, "Key", EventArt.Key, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
        Key<Vector2> P(float t, float y, Ease e = Ease.Linear) => new(t, new Vector2(0, y), e);
        // The key reaches its place at 0.7 s, drifts, and settles by 3.7 s, inside the timeline's
        // 4 seconds.
        var keys = new TimelineKeys()
            .Position(icon.Node, P(0f, -160f), P(0.7f, -10f, Ease.OutBounce), P(2.2f, -22f, Ease.InOutSine), P(3.7f, -10f, Ease.InOutSine))
            .Scale(icon.Node, new Key<Vector2>(0f, new Vector2(0.4f)), new Key<Vector2>(0.7f, new Vector2(1.1f), Ease.OutBack), new Key<Vector2>(3.7f, Vector2.One))
            .Rotation(icon.Node, new Key<float>(0f, -90f), new Key<float>(0.7f, 0f, Ease.OutQuad))
            .Alpha(icon, new Key<float>(0f, 0f), new Key<float>(0.3f, 1f));
        player.Add(new Timeline(KeysShow, KeyMoveSeconds, keys.Apply));
        b.animAddKeys = player;
        // Hidden until OnShow has new keys to play; OnEndKeyMove hides it again.
        key.SetActive(false);
        return b;
    }
}
