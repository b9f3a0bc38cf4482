namespace Tessaril.Game.Core;

/// <summary>
/// The preference keys the game saves under, each written once. The profile's own values sit
/// under its save prefix; a key changed here loses the players' saved value, so they never change.
/// </summary>
public static class SavedKeys
{
    public const string Coins = DadorudIdavud.savePrefix + "coins";
    public const string TopPassedLevel = DadorudIdavud.savePrefix + "toppassedlevel";
    public const string Life = DadorudIdavud.savePrefix + "life";
    public const string InfiniteLifeEnd = DadorudIdavud.savePrefix + "inflifetsend";
    public const string HardMode = DadorudIdavud.savePrefix + "hardmode";
    public const string SignInCoins = DadorudIdavud.savePrefix + "coinsfb";
    public const string FullName = DadorudIdavud.savePrefix + "fullname";

    public const string BoughtStarterPack = "KEY_BOUGHT_STARTER_PACK";
    public const string CallInitializeNotify = "KEY_CALL_INITIALIZE_NOTIFY";
    public const string ClaimRewardDailyOnDay = "KEY_CLAIM_REWARD_DAILY_ON_DAY";
    public const string Country = "KEY_COUNTRY";
    public const string CountClickOpenShop = "KEY_COUNT_CLICK_OPEN_SHOP";
    public const string CountLoseAtLevelPrefix = "KEY_COUNT_LOSE_AT_LEVEL_";
    public const string CountMatchRate = "KEY_COUNT_MATCH_RATE";
    public const string CountMatchRewardOnDay = "KEY_COUNT_MATCH_REWARD_ON_DAY";
    public const string CountShowNoCoin = "KEY_COUNT_SHOW_NO_COIN";
    public const string DailyRewardSaved = "KEY_DAILY_REWARD_SAVED";
    /// <summary>The whole date of the last daily claim, beside its day of the year in "KEY_DAILY_REWARD_SAVED".</summary>
    public const string DailyRewardSavedDate = "KEY_DAILY_REWARD_SAVED_DATE";
    public const string Day = "KEY_DAY";
    public const string DayDate = "KEY_DAY_DATE";
    public const string DayOpenedGame = "KEY_DAY_OPENED_GAME";
    public const string DayReward = "KEY_DAY_REWARD";
    public const string FreeRewardCount = "KEY_FREE_REWARD_COUNT";
    public const string FreeSpinOnDay = "KEY_FREE_SPIN_ON_DAY";
    public const string InstallId = "KEY_GUID";
    public const string IdAvatar = "KEY_ID_AVATAR";
    public const string IdUser = "KEY_ID_USER";
    /// <summary>The 1-based number of the level the map offers next.</summary>
    public const string IndexLevelPlaying = "indexLevelPlaying";
    public const string NamesUser = "KEY_NAMES_USER";
    public const string NotiPremiumPass = "KEY_NOTI_PREMIUM_PASS";
    public const string NotiRetention = "KEY_NOTI_RETENTION";
    public const string OfferBuyMoveAtLevelPrefix = "KEY_OFFER_BUY_MOVE_AT_LEVEL_";
    public const string ProcessGiftWinGame = "KEY_PROCESS_GIFT_WIN_GAME";
    public const string Rated = "KEY_RATED";
    public const string RateFirst = "KEY_RATE_FIRST";
    public const string TimesChangeName = "KEY_TIMES_CHANGE_NAME";
    public const string TimesJackpotSpinOnDay = "KEY_TIMES_JACKPOT_SPIN_ON_DAY";
    public const string TimesPlayAtLevelPrefix = "KEY_TIMES_PLAY_AT_LEVEL_";
    public const string TimesRewardSpinOnDay = "KEY_TIMES_REWARD_SPIN_ON_DAY";
    public const string VibrationState = "KEY_VIBRATION_STATE";

    // Developer switches (honoured only in a --developer run).

    /// <summary>The int 1 shows a scene's developer widgets; the game only reads it.</summary>
    public const string ShowDebug = "isShowDebug";

    /// <summary>Placed bubbles show whether they came from a random pattern.</summary>
    public const string ShowRandomBubble = "IsShowRandomBubble";
}
