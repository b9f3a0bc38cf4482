using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Rewards;

/// <summary>One day's row of the daily popup: received, today (pulsing, "Today!") or still to come.</summary>
public class DailyRewardLine : Component
{
    public const string TodayText = "Today!";
    public const float PulseScale = 1.03f, PulseTime = 0.5f;

    /// <summary>Images whose object name holds this keep their full alpha on a received row.</summary>
    public const string KeepOpaque = "Overlay";

    public Image? rewardReceivedImage;
    public Image? currentRewardImage;
    public Text? dayText;
    public Node? getButton;
    public int opacityReceived = 50;

    private Tween? _pulse;

    public void SetData(GameReward? reward, int day, int rewardDay)
    {
        bool received = day < rewardDay, today = day == rewardDay;
        rewardReceivedImage?.Node.SetActive(received);
        currentRewardImage?.Node.SetActive(today);
        getButton?.SetActive(today);
        if (today && dayText != null) dayText.text = TodayText;
        SetScaleOnDay(today);
        SetOpacity(received);
    }

    /// <summary>Today's row pulses to 1.03 and back, half a second each way, without end (resting while nothing is touched).</summary>
    public void SetScaleOnDay(bool isDayGift)
    {
        if (_pulse is { IsActive: true }) _pulse.Kill();
        _pulse = null;
        Node.LocalScale = Vector2.One;
        if (isDayGift) _pulse = Node.ScaleTo(PulseScale, PulseTime).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SettleWhenIdle();
    }

    public void SetOpacity(bool received)
    {
        float alpha = received ? opacityReceived / 100f : 1f;
        foreach (var image in Node.GetComponentsInChildren<Image>(true))
            if (!image.Node.Name.Contains(KeepOpaque, StringComparison.Ordinal)) image.color = image.color with { a = alpha };
        foreach (var text in Node.GetComponentsInChildren<Text>(true)) text.color = text.color with { a = alpha };
    }

    protected override void OnDestroy()
    {
        if (_pulse is { IsActive: true }) _pulse.Kill();
    }
}
