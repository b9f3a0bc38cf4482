using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Game.Monetisation;

/// <summary>The panels that spend coins inside the game.</summary>
public enum PanelName { None = 0, OutOfMove = 1, LuckyWheel = 2, IngameShop = 3 }

/// <summary>Remembers the last panel that could spend coins, to log where coins went after a coin purchase.</summary>
public sealed class PurchaseCoinIngameTracker : Component
{
    public const string KeyJustPurchased = "IsJustPurchasedCoin";

    /// <summary>The first tracker that woke.</summary>
    public static PurchaseCoinIngameTracker? instance => LiveObject.IsLive(S._instance) ? S._instance : null;

    public PanelName panelName;

    public bool isJustPurchased => CustomPlayerPrefs.GetInt(KeyJustPurchased, 0) == 1;

    protected override void Awake()
    {
        if (instance != null && instance != this) return;
        S._instance = this;
    }

    protected override void OnDestroy()
    {
        if (S._instance == this) S._instance = null;
    }

    public void SetLastOpenPanel(PanelName panel) => panelName = panel;

    /// <summary>After a coin grant: the flag, and the panel that was open before, for the analytics.</summary>
    public void LogLastPanelBeforeBuyCoin()
    {
        CustomPlayerPrefs.SetInt(KeyJustPurchased, 1);
        if (panelName != PanelName.None && Firebase_Analytics.IsReady) Firebase_Analytics.Analytics.LogEvent("PanelBeforeBuyCoin_" + panelName);
    }

    /// <summary>Coins spent on a panel: logged once after a coin purchase.</summary>
    public static void LogPanelSpentAfterBuyCoin(string panel)
    {
        if (CustomPlayerPrefs.GetInt(KeyJustPurchased, 0) != 1) return;
        CustomPlayerPrefs.SetInt(KeyJustPurchased, 0);
        if (Firebase_Analytics.IsReady) Firebase_Analytics.Analytics.LogEvent("SinkAfterBuyCoin_" + panel);
    }

    /// <summary>Sets the last open panel on the tracker, when there is one.</summary>
    public static void SetPanel(PanelName panel)
    {
        var t = instance;
        if (t != null) t.panelName = panel;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public PurchaseCoinIngameTracker? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
