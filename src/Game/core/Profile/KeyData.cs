/*
 * Gathers preference key strings as constants so that readers and writers of a saved value agree
 * on its name; StairwayToHeaven, for one, keeps its event state through them. The string value,
 * not the constant's name, identifies the saved entry: renaming a constant leaves saves intact,
 * while editing its value makes the old entry unreachable. Being compile-time constants, the
 * values are also copied into any other assembly that uses them, which must be rebuilt after an
 * edit.
 */
namespace Tessaril.Game.Core;

/// <summary>Names of the saved keys shared by the season pass, the packs, the piggy bank and the events.</summary>
public static class KeyData
{
    /// <summary>
    /// The stored key differs from the constant's name here, so search saved data for the value.
    /// </summary>
    public const string KEY_BALL_COLLECTED_PASS = "KEY_COUNT_BALL_PASS";
    public const string KEY_LEVEL_SEASON_PREMIUM = "KEY_LEVEL_SEASON_PREMIUM";
    public const string KEY_SEASON_CURRENT = "KEY_SEASON_CURRENT";
    public const string KEY_UNLOCKED_PREMIUM_PASS = "KEY_UNLOCKED_PREMIUM_PASS";
    public const string KEY_END_OF_SEASON_PREMIUM = "KEY_END_OF_SEASON_PREMIUM";
    public const string KEY_GIFTED_FREE_AT_LV_ = "KEY_GIFTED_FREE_AT_LV_";
    public const string KEY_GIFTED_BONUS_AT_LV_ = "KEY_GIFTED_BONUS_AT_LV_";
    public const string KEY_GIFTED_PREMIUM_AT_LV_ = "KEY_GIFTED_PREMIUM_AT_LV_";

    public const string keyBoughtBubbPack = "KEY_BOUGHT_BUBB_PACK";
    public const string keyBoughtGreatPack = "KEY_BOUGHT_GREAT_PACK";
    public const string keyBoughtSpecialPack = "KEY_BOUGHT_SPECIAL_PACK";
    public const string keyBoughtSuperiorPack = "KEY_BOUGHT_SUPERIOR_PACK";
    public const string keyBoughtEnchantingPack = "KEY_BOUGHT_ENCHANTING_PACK";
    public const string keyBoughtSuperSalePack = "KEY_BOUGHT_SUPERSALE_PACK";
    public const string keyCountShowPackNormal = "KEY_COUNT_SHOW_PACK_NORMAL";
    public const string keyCountShowPackHard = "KEY_COUNT_SHOW_PACK_HARD";

    public const string keyCoinCollectedPiggyBank = "KEY_COIN_COLLECTED_PIGGY_BANK";
    public const string keyShowPopupCollectPiggy1 = "KEY_SHOW_POPUP_COLLECT_PIGGY1";
    public const string keyShowPopupCollectPiggy2 = "KEY_SHOW_POPUP_COLLECT_PIGGY2";

    public const string keyKeysTreasuresCollected = "KEY_KEYS_TREASURES_COLLECTED";
    public const string keyWeeksTreasureHuntEvent = "KEY_WEEKS_TREASURE_HUNT_EVENT";
    public const string keyTreasureOpened = "KEY_OPENED_TREASURES_";

    public const string KEY_PASS_SHOW_REMOVE_ADS_OFFER = "KEY_PASS_SHOW_REMOVE_ADS_OFFER";

    /// <summary>
    /// Saved as text; StairwayToHeaven rewrites an entry that differs from the name of the
    /// EventState member it read, so renaming a member changes how existing saves load.
    /// </summary>
    public const string KEY_STATE_HEAVEN_EVENT = "KEY_STATE_HEAVEN_EVENT";
    public const string KEY_MATCH_WIN_HEAVEN_EVENT = "KEY_MATCH_WIN_HEAVEN_EVENT";
    /// <summary>
    /// Handed to the wait's Timer both when the 1800-second wait starts and when a map visit
    /// resumes it, so both must use the same string.
    /// </summary>
    public const string KEY_TIME_WAIT_BACK_HEAVEN_EVENT = "KEY_TIME_WAIT_BACK_HEAVEN_EVENT";
    public const string KEY_PERSON_PASSED_CURRENT = "KEY_PERSON_PASSED_CURRENT";
    /// <summary>
    /// StairwayToHeaven.OnResetEvent sets this flag back to false so the reward can be earned
    /// again, while KEY_FIRST_SHOW_HEAVENT_EVENT keeps its value.
    /// </summary>
    public const string KEY_CLAIMED_REWARD_HEAVENT_EVENT = "KEY_CLAIMED_REWARD_HEAVENT_EVENT";
    public const string KEY_FIRST_SHOW_HEAVENT_EVENT = "KEY_FIRST_SHOW_HEAVENT_EVENT";

    public const string KEY_BALL_ORANGE_COLLECTED = "KEY_BALL_ORANGE_COLLECTED";
    public const string KEY_LEVEL_EVENT_FILL_ORANGE = "KEY_LEVEL_EVENT_FILL_ORANGE";
    public const string KEY_TIMER_EVENT_FILL_ORANGE = "KEY_TIMER_EVENT_FILL_ORANGE";
    public const string KEY_SHOW_NOTIFY_EVENT_FILL_ORANGE = "KEY_SHOW_NOTIFY_EVENT_FILL_ORANGE";
    public const string KEY_SHOW_FIRST_EVENT_FILL_ORANGE = "KEY_SHOW_FIRST_EVENT_FILL_ORANGE";

    public const string KEY_FIRST_PLAY_PICK_A_GIFT = "KEY_FIRST_PLAY_PICK_A_GIFT";
    public const string KEY_REVIVE_FREE_PLAY_GIFT = "KEY_REVIVE_FREE_PLAY_GIFT";
    public const string KEY_SHOW_TUTORIAL_PLAY_GIFT = "KEY_SHOW_TUTORIAL_PLAY_GIFT";
    public const string KEY_TIMER_PLAY_A_GIFT = "KEY_TIMER_PLAY_A_GIFT";
}
