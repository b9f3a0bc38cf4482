/*
 * Keeps the lives pill in step with the game in two ways: events of the profile push the number of
 * lives and the infinite state, while Update polls the two timers for the countdown. Nothing is
 * polled until a coroutine begun in Start has found a live profile, read the unlimited setting and
 * subscribed. With unlimited lives the pill is hidden and neither path runs. Build makes the nodes
 * and fills the fields that the refresh methods write to, each of which may be null.
 */
using System.Collections;
using System.Globalization;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Play;

namespace Tessaril.Game.Interface;

/// <summary>
/// The lives: their number and the countdown to the next one ("Full" while every life is there), or the
/// infinite-life icon and its hours and minutes.
/// </summary>
public sealed class LifeGUIController : Component
{
    public const string FullText = "Full";

    public Node? lifesGroup;
    public Text? lifesText;
    public Image? infiniteIcon;
    public Text? timerText;
    /// <summary>
    /// The time last written to timerText, kept so that the text is rebuilt only when a timer moves
    /// on. Minutes and seconds are -1 while "Full" shows.
    /// </summary>
    public float restHours, restMinutes, restSeconds;
    public bool unLimited;

    /// <summary>
    /// The profile the handlers were added to; it stays null with unlimited lives.
    /// </summary>
    private DadorudIdavud? _profile;
    /// <summary>
    /// Holds Update back until unLimited has been read, since its default of false would start the
    /// countdown too early.
    /// </summary>
    private bool _ready;

    protected override void Start() => StartCoroutine(WaitForProfile());

    private IEnumerator WaitForProfile()
    {
        while (!LiveObject.IsLive(DadorudIdavud.Instance)) yield return null;
        unLimited = GameConstructSet.Instance?.UnLimited ?? false;
        lifesGroup?.SetActive(!unLimited);
        if (!unLimited)
        {
            _profile = DadorudIdavud.Instance!;
            _profile.ChangeLifeEvent += RefreshLife;
            _profile.StartInfiniteLifeEvent += RefreshInfiniteLife;
            _profile.EndInfiniteLifeEvent += RefreshInfiniteLife;
            // The rest fields start at 0, so a countdown standing at 0:00 would count as unchanged
            // and never be written; this puts "00:00" there first.
            if (timerText != null) timerText.text = Two(restMinutes) + ":" + Two(restSeconds);
        }
        _ready = true;
        Refresh();
    }

    protected override void OnDestroy()
    {
        // The handlers come off the same object they were added to, not off whatever Instance
        // holds by now.
        if (_profile != null && LiveObject.IsLive(_profile))
        {
            _profile.ChangeLifeEvent -= RefreshLife;
            _profile.StartInfiniteLifeEvent -= RefreshInfiniteLife;
            _profile.EndInfiniteLifeEvent -= RefreshInfiniteLife;
        }
        _profile = null;
    }

    private static string Two(float v) => v.ToString("00", CultureInfo.InvariantCulture);

    public void Refresh()
    {
        if (unLimited || !LiveObject.IsLive(DadorudIdavud.Instance)) return;
        RefreshLife(DadorudIdavud.Instance!.Life);
        RefreshTimerText();
    }

    public void RefreshLife(int life)
    {
        if (lifesText != null) lifesText.text = life.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Asks the profile, whereas RefreshTimerText asks the infinite timer and sets the same two
    /// nodes again on the next frame. Without a timerText only this method switches them.
    /// </summary>
    public void RefreshInfiniteLife()
    {
        bool infinite = DadorudIdavud.Instance?.HasInfiniteLife() ?? false;
        infiniteIcon?.Node.SetActive(infinite);
        lifesText?.Node.SetActive(!infinite);
    }

    protected override void Update()
    {
        if (_ready && !unLimited) RefreshTimerText();
    }

    /// <summary>
    /// Infinite life is tested first, so it wins over "Full", which in turn wins over the refill
    /// countdown.
    /// </summary>
    public void RefreshTimerText()
    {
        if (timerText == null) return;
        var inf = InfiniteLifeTimer.Instance;
        if (LiveObject.IsLive(inf) && inf!.IsWork)
        {
            if (inf.RestHours != restHours || inf.RestMinutes != restMinutes || inf.RestSeconds != restSeconds)
            {
                (restHours, restMinutes, restSeconds) = (inf.RestHours, inf.RestMinutes, inf.RestSeconds);
                // Hours and minutes only: 1 h 5 min 9 s left reads "01:05".
                timerText.text = Two(restHours) + ":" + Two(restMinutes);
            }
            SetShown(lifesText?.Node, false);
            SetShown(infiniteIcon?.Node, true);
            return;
        }
        var p = DadorudIdavud.Instance;
        if (LiveObject.IsLive(p) && p!.Life >= p.maxLifesCount)
        {
            // Nothing to refill: no countdown runs, so none is shown.
            if (timerText.text != FullText) timerText.text = FullText;
            (restMinutes, restSeconds) = (-1f, -1f);
        }
        else
        {
            var inc = LifeIncTimer.Instance;
            // Leaves before the nodes are switched, so the pill keeps its last look while there is
            // no refill timer.
            if (!LiveObject.IsLive(inc)) return;
            if (inc!.RestMinutes != restMinutes || inc.RestSeconds != restSeconds)
            {
                (restMinutes, restSeconds) = (inc.RestMinutes, inc.RestSeconds);
                timerText.text = Two(restMinutes) + ":" + Two(restSeconds);
            }
        }
        SetShown(lifesText?.Node, true);
        SetShown(infiniteIcon?.Node, false);
    }

    /// <summary>
    /// Runs every frame, so it touches the node only when its state differs.
    /// </summary>
    private static void SetShown(Node? n, bool on)
    {
        if (n != null && n.ActiveSelf != on) n.SetActive(on);
    }

    /// <summary>A heart pill: the number of lives in the heart (or the infinite icon) and the countdown beside it.</summary>
    public static LifeGUIController Build(Node parent, Vector2 anchor, Vector2 position)
    {
        var node = new Node("Lives", parent);
        node.AddComponent<RectTransform>().Place(anchor, position, new Vector2(210, 64));
        var w = node.AddComponent<LifeGUIController>();
        var group = new Node("Group", node);
        group.AddComponent<RectTransform>().Stretch();
        // The group is a child, so hiding it leaves this component's own node active.
        w.lifesGroup = group;
        var back = group.AddComponent<Image>();
        back.spriteName = CommonArt.BarTrack;
        back.raycastTarget = false;
        var heart = new Node("Heart", group);
        heart.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(72, 72));
        var heartImage = heart.AddComponent<Image>();
        heartImage.spriteName = LevelUiArt.Heart;
        heartImage.raycastTarget = false;
        w.lifesText = HeaderGUIController.Label(heart, "Count", new Vector2(0.5f, 0.5f), 30);
        w.lifesText.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -2), new Vector2(60, 40));
        var inf = new Node("Infinite", group);
        // Same place and size as the heart; only the number inside the heart is hidden in
        // exchange.
        inf.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(72, 72));
        w.infiniteIcon = inf.AddComponent<Image>();
        w.infiniteIcon.spriteName = LevelUiArt.Infinite;
        w.infiniteIcon.raycastTarget = false;
        inf.SetActive(false);
        w.timerText = CoinsGUIController.PillText(group);
        w.timerText.fontSize = 32f;
        return w;
    }
}
