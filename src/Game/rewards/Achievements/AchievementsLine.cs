/*
 * Shows one achievement as a row and keeps it in step with that achievement. CreateInstance clones
 * the template, links the achievement and draws the first state; Start then subscribes to the
 * achievement's events, and OnDestroy removes those handlers. Every change ends in
 * RefreshRewardGroup, which reads the flags afresh from the achievement, so the row keeps no
 * progress of its own. A click asks the achievement for its reward and opens the gift popup once
 * the reward counts as received.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>
/// One line of the achievements window: progress "count/target", the reward before the target, the Get
/// button after it, and once the reward is taken a tick where it was.
/// </summary>
public class AchievementsLine : Component
{
    public Text? countText;
    public Text? rewardCountText;
    public Node? rewardGroup;
    public Button? getButton;
    public Node? doneMark;
    public Achievement? achievement;

    /// <summary>
    /// Set once Start has added the handlers, so they are not added twice and OnDestroy removes
    /// only what was added.
    /// </summary>
    private bool _subscribed;

    /// <summary>A copy of the template under parent linked to the achievement; none without a template, parent or achievement.</summary>
    public static AchievementsLine? CreateInstance(NodeTemplate? template, RectTransform? parent, Achievement? achievement)
    {
        if (template == null || parent == null || !parent.IsAlive || achievement == null) return null;
        var node = template.Instantiate(parent.Node);
        node.LocalScale = Vector2.One;
        var line = node.GetComponent<AchievementsLine>();
        if (line == null)
        {
            Log.Warning($"achievement line template '{template.name}' has no line");
            Node.Destroy(node);
            return null;
        }
        line.achievement = achievement;
        line.RefreshCount(achievement.CurrentCount, achievement.TargetCount);
        line.RefreshRewardGroup();
        return line;
    }

    /// <summary>
    /// The achievement must be linked by the time this runs; without one it returns and the line
    /// follows no events.
    /// </summary>
    protected override void Start()
    {
        if (achievement == null || _subscribed) return;
        _subscribed = true;
        achievement.RewardReceivedEvent += RewardReceivedEventHandler;
        achievement.ChangeCurrentCountEvent += RefreshCount;
        achievement.ResetReceivedEvent += RefreshRewardGroup;
    }

    /// <summary>
    /// Catches up with the achievement whenever the line is shown. CreateInstance links the
    /// achievement only after instantiating, so it can still be null here.
    /// </summary>
    protected override void OnEnable()
    {
        if (achievement != null) RefreshCount(achievement.CurrentCount, achievement.TargetCount);
    }

    protected override void OnDestroy()
    {
        if (achievement == null || !_subscribed) return;
        achievement.RewardReceivedEvent -= RewardReceivedEventHandler;
        achievement.ChangeCurrentCountEvent -= RefreshCount;
        achievement.ResetReceivedEvent -= RefreshRewardGroup;
    }

    public void RefreshCount(int count, int target)
    {
        if (countText != null) countText.text = Num(count) + "/" + Num(target);
        RefreshRewardGroup();
    }

    /// <summary>
    /// Shows at most one of the three parts. With neither flag set it is the reward, with the
    /// target reached the button, and a received reward leaves only the tick, whatever the count
    /// says.
    /// </summary>
    public void RefreshRewardGroup()
    {
        if (achievement == null) return;
        bool achieved = achievement.TargetAchieved, received = achievement.RewardReceived;
        getButton?.Node.SetActive(achieved && !received);
        rewardGroup?.SetActive(!achieved && !received);
        doneMark?.SetActive(received);
        if (rewardCountText != null) rewardCountText.text = Num(achievement.AchReward);
    }

    public void GetButton_Click()
    {
        if (achievement == null) return;
        if (achievement.RewardReceived)
        {
            RkDebug.Log("reward received");
            return;
        }
        if (!achievement.TargetAchieved) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        achievement.OnGetRewardEvent();
        // The flag is read again after the call, so the popup appears only if the achievement
        // really marked its reward as received.
        if (achievement.RewardReceived) ShowReward(achievement.AchReward);
    }

    /// <summary>The reward window with the coins just paid, over the achievements window.</summary>
    private static void ShowReward(int coins)
    {
        var gui = BubblesGuiController.Instance;
        if (gui == null) return;
        // The popup is opened before its instance is read; if none is live afterwards, the window
        // is skipped but the reward stays taken.
        gui.ShowPopupGift(null);
        var popup = PopupShowGift.instance;
        if (LiveObject.IsLive(popup)) popup!.OnShow([new Gift(GiftType.Coins, coins)], true, 0, -1, null);
    }

    public void RewardReceivedEventHandler(int reward) => RefreshRewardGroup();

    private static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
