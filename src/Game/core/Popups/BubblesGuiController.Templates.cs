/*
 * Holds the dispatcher's window templates, each null until it is assigned; Build does that through
 * WindowTemplates.Assign right after adding the component. A Show operation reads its field when
 * it is called, so a template set later takes effect from the next call on. A null template
 * reaches CreateWindow, which logs a warning and opens nothing.
 */
namespace Tessaril.Game.Core;

/// <summary>The dispatcher's window templates, one per popup (set by the scene, see <see cref="WindowTemplates"/>).</summary>
public partial class BubblesGuiController
{
    public NodeTemplate? PopupOfferRemoveAds;
    public NodeTemplate? PopupEnterName;
    public NodeTemplate? PopupSuperSalePack;
    public NodeTemplate? PopupEventPickAGift;
    public NodeTemplate? PopupShowGiftEvenFillOrange;
    public NodeTemplate? PopupEventFillOrange;
    public NodeTemplate? PopupAvatar;
    public NodeTemplate? PopupNoInternet;
    public NodeTemplate? PopupProfile;
    public NodeTemplate? PopupExtraMoves;
    public NodeTemplate? PopupQuitLevel;
    public NodeTemplate? PopupShowGiftPack;
    public NodeTemplate? PopupStairToHeaven;
    public NodeTemplate? PopupJoinEventHeaven;
    public NodeTemplate? PopupTreasures;
    public NodeTemplate? PopupDeleteData;
    public NodeTemplate? PopupConfirmSync;
    public NodeTemplate? PopupMessage;
    public NodeTemplate? PopupChooseSync;
    public NodeTemplate? PopupDisconnect;
    public NodeTemplate? PopupSaveProcess;
    public NodeTemplate? PopupShowPiggy;
    public NodeTemplate? PopupPiggyBank;
    public NodeTemplate? UIPackPrefab;
    public NodeTemplate? BuyPremiumPassPrefab;
    public NodeTemplate? UIEndSeasonPassPrefab;
    public NodeTemplate? PremiumPassPrefab;
    public NodeTemplate? VictoryWindowPrefab;
    /// <summary>
    /// Shown through ShowPopupWithAction, so its window never enters PopupsList and HasNoPopUp does
    /// not count it.
    /// </summary>
    public NodeTemplate? ShowGiftPrefab;
    public NodeTemplate? LossWindowPrefab;
    public NodeTemplate? MissionPrefab;
    public NodeTemplate? LifeShopWindowPrefab;
    public NodeTemplate? GamePausePrefab;
    public NodeTemplate? LuckyWheelPrefab;
    public NodeTemplate? PopupAllInOne;
    public NodeTemplate? PopupABigStep;
    public NodeTemplate? ShopCoinsInGamePrefabs;
    public NodeTemplate? RewardAddMovesPrefab;
    public NodeTemplate? FreeCoinsPrefab;
    public NodeTemplate? StarterPackPrefab;
    public NodeTemplate? NotEnoughCoinPrefab;
    public NodeTemplate? GiftBoxPrefab;
    public NodeTemplate? DailyRewardPrefab;
    public NodeTemplate? RatePrefab;
    public NodeTemplate? OutOfMovesPrefab;
    /// <summary>
    /// ShowPlayGameLv tests this for null itself, so a scene without the window gets no warning in
    /// the log.
    /// </summary>
    public NodeTemplate? PlayGameLv;
    /// <summary>
    /// Goes through ShowMessage, so it must make a WarningMessController; a window of another type
    /// is destroyed and an error logged.
    /// </summary>
    public NodeTemplate? TimeLeftPrefab;
    public NodeTemplate? SettingsPrefab;
}
