/*
 * Keeps the profile's feature progress in the preference store and holds the rules that move it.
 * The saved properties go to the store at each read and write, so a change through one is seen at
 * once by the methods that build on it. Season-pass balls climb levels through a table of needs,
 * hunt keys are compared with chest thresholds under a stored week number, and boosters go through
 * BoosterPacks into lstGift, the received-gift list that AddCoinTo also fills. The reset methods
 * clear counters and claim flags together, because a flag left behind would make a new round's
 * reward look taken.
 */
using System.Globalization;
using Tessaril.Engine.Core;

namespace Tessaril.Game.Core;

// Packs, season pass, piggy bank, treasure hunt, received gifts and the other feature counters.
public partial class DadorudIdavud
{
    /// <summary>
    /// These four wrappers do not look at saveData, unlike the saving of coins and lives, so the
    /// features built on them write to the store even when the profile does not save.
    /// </summary>
    private static bool GetBool(string key, bool def = false) => CustomPlayerPrefs.GetBool(key, def);
    private static void SetBool(string key, bool value) => CustomPlayerPrefs.SetBool(key, value);
    private static int GetInt(string key, int def = 0) => CustomPlayerPrefs.GetInt(key, def);
    private static void SetInt(string key, int value) => CustomPlayerPrefs.SetInt(key, value);

    // ---- plain saved members ----
    public bool IsBoughtStarterPack { get => GetBool(SavedKeys.BoughtStarterPack); set => SetBool(SavedKeys.BoughtStarterPack, value); }
    public bool IsBoughtBubbPack { get => GetBool(KeyData.keyBoughtBubbPack); set => SetBool(KeyData.keyBoughtBubbPack, value); }
    public bool IsBoughtGreatPack { get => GetBool(KeyData.keyBoughtGreatPack); set => SetBool(KeyData.keyBoughtGreatPack, value); }
    public bool IsBoughtSpecialPack { get => GetBool(KeyData.keyBoughtSpecialPack); set => SetBool(KeyData.keyBoughtSpecialPack, value); }
    public bool IsBoughtSuperiorPack { get => GetBool(KeyData.keyBoughtSuperiorPack); set => SetBool(KeyData.keyBoughtSuperiorPack, value); }
    public bool IsBoughtEnchantingPack { get => GetBool(KeyData.keyBoughtEnchantingPack); set => SetBool(KeyData.keyBoughtEnchantingPack, value); }
    public bool IsBoughtSuperSalePack { get => GetBool(KeyData.keyBoughtSuperSalePack); set => SetBool(KeyData.keyBoughtSuperSalePack, value); }
    public int CountShowPackNormal { get => GetInt(KeyData.keyCountShowPackNormal); set => SetInt(KeyData.keyCountShowPackNormal, value); }
    // Saved counts that bound loops and index tables are read through their range.
    // A damaged value is mended in the store at its first read, with one log line.
    public int LevelPremiumPass { get => SavedInRange(KeyData.KEY_LEVEL_SEASON_PREMIUM, 0, 0, LastPassLevel, "season-pass level"); set => SetInt(KeyData.KEY_LEVEL_SEASON_PREMIUM, value); }
    public int CountBallCollected { get => SavedInRange(KeyData.KEY_BALL_COLLECTED_PASS, 0, 0, int.MaxValue, "season-pass balls"); set => SetInt(KeyData.KEY_BALL_COLLECTED_PASS, value); }
    /// <summary>
    /// Starts at 1 when nothing is stored, while the other plain counters start at 0, or at -1 for
    /// DayDailyReward.
    /// </summary>
    public int SeasonCurrent { get => GetInt(KeyData.KEY_SEASON_CURRENT, 1); set => SetInt(KeyData.KEY_SEASON_CURRENT, value); }
    public bool IsUnlockedPremiumPass { get => GetBool(KeyData.KEY_UNLOCKED_PREMIUM_PASS); set => SetBool(KeyData.KEY_UNLOCKED_PREMIUM_PASS, value); }
    public bool IsEndOfSeason { get => GetBool(KeyData.KEY_END_OF_SEASON_PREMIUM); set => SetBool(KeyData.KEY_END_OF_SEASON_PREMIUM, value); }
    /// <summary>
    /// The range is applied on reading only: the setter stores what it is given, and a value above
    /// PiggyBankMax is caught at the next read.
    /// </summary>
    public int CoinCollectedPiggyBank { get => SavedInRange(KeyData.keyCoinCollectedPiggyBank, 0, 0, PiggyBankMax, "piggy-bank coins"); set => SetInt(KeyData.keyCoinCollectedPiggyBank, value); }
    public bool IsShowPiggyAtMile1 { get => GetBool(KeyData.keyShowPopupCollectPiggy1); set => SetBool(KeyData.keyShowPopupCollectPiggy1, value); }
    public bool IsShowPiggyAtMile2 { get => GetBool(KeyData.keyShowPopupCollectPiggy2); set => SetBool(KeyData.keyShowPopupCollectPiggy2, value); }
    public int KeysTreasuresHunt { get => SavedInRange(KeyData.keyKeysTreasuresCollected, 0, 0, int.MaxValue, "treasure hunt keys"); set => SetInt(KeyData.keyKeysTreasuresCollected, value); }

    /// <summary>
    /// The hunt's week, ISO year × 100 + ISO week; -1 before the first hunt. A bare week 1..53 of an older save
    /// reads as that week of the current ISO year and is written back; anything else unreadable is unset.
    /// </summary>
    public int WeekTreasureHuntEvent
    {
        get
        {
            // A full number splits into year and week: 202607 gives 2026 and 7 and is returned as
            // it is, as is the unset -1. A bare 7 has year part 0, fails that test and becomes
            // 202607 when read in ISO year 2026. A 0 or 202660 becomes -1. Since the result is
            // written back, the next read takes the early return and logs nothing.
            int saved = GetInt(KeyData.keyWeeksTreasureHuntEvent, -1);
            if (saved == -1 || saved / 100 is >= 1 and <= 9999 && saved % 100 is >= 1 and <= 53) return saved;
            int mended = saved is >= 1 and <= 53 ? DateTimeExtentions.GetIsoYear() * 100 + saved : -1;
            Log.Warning($"profile: saved treasure hunt week {Num(saved)} read as {Num(mended)}");
            SetInt(KeyData.keyWeeksTreasureHuntEvent, mended);
            return mended;
        }
        set => SetInt(KeyData.keyWeeksTreasureHuntEvent, value);
    }
    public bool IsChooseNotShowRemoveAdsOffer { get => GetBool(KeyData.KEY_PASS_SHOW_REMOVE_ADS_OFFER); set => SetBool(KeyData.KEY_PASS_SHOW_REMOVE_ADS_OFFER, value); }
    public int DayCurrentSaved { get => GetInt(SavedKeys.Day); set => SetInt(SavedKeys.Day, value); }
    public int DayDailyReward { get => GetInt(SavedKeys.DayReward, -1); set => SetInt(SavedKeys.DayReward, value); }
    public int DaySaveDailyReward { get => GetInt(SavedKeys.DailyRewardSaved); set => SetInt(SavedKeys.DailyRewardSaved, value); }
    public bool IsRewardedDailyOnDay { get => GetBool(SavedKeys.ClaimRewardDailyOnDay); set => SetBool(SavedKeys.ClaimRewardDailyOnDay, value); }
    public int CountMatchRewardOnDay { get => GetInt(SavedKeys.CountMatchRewardOnDay); set => SetInt(SavedKeys.CountMatchRewardOnDay, value); }
    public bool IsFreeSpinOnDay { get => GetBool(SavedKeys.FreeSpinOnDay); set => SetBool(SavedKeys.FreeSpinOnDay, value); }
    public int TimesRewardsSpin { get => GetInt(SavedKeys.TimesRewardSpinOnDay); set => SetInt(SavedKeys.TimesRewardSpinOnDay, value); }
    public int TimesJackpotSpin { get => GetInt(SavedKeys.TimesJackpotSpinOnDay); set => SetInt(SavedKeys.TimesJackpotSpinOnDay, value); }
    public int FreeRewardCount { get => GetInt(SavedKeys.FreeRewardCount); set => SetInt(SavedKeys.FreeRewardCount, value); }
    public bool IsRated { get => GetBool(SavedKeys.Rated); set => SetBool(SavedKeys.Rated, value); }
    public bool IsFirstRate { get => GetBool(SavedKeys.RateFirst); set => SetBool(SavedKeys.RateFirst, value); }
    public int CountMatchShowRate { get => GetInt(SavedKeys.CountMatchRate); set => SetInt(SavedKeys.CountMatchRate, value); }
    public bool VibrationState { get => GetBool(SavedKeys.VibrationState); set => SetBool(SavedKeys.VibrationState, value); }

    public int LevelUnlockPremiumPass => levelUnlockPremiumPass;

    // ---- season pass ----
    private static string GiftedKey(PremiumType type, int level) => type switch
    {
        PremiumType.Premium => KeyData.KEY_GIFTED_PREMIUM_AT_LV_,
        PremiumType.Bonus => KeyData.KEY_GIFTED_BONUS_AT_LV_,
        _ => KeyData.KEY_GIFTED_FREE_AT_LV_,
    } + Num(level);

    /// <summary>
    /// The key is the prefix of the reward type followed by the level number, so each type and
    /// level has its own claim flag.
    /// </summary>
    public bool GiftedPremiumPassAtLevel(PremiumType type, int level) => GetBool(GiftedKey(type, level));

    public void SetGiftPremiumPassAtLv(PremiumType type, int level, bool isGifted)
    {
        // GiftedKey maps an unlisted type to the free prefix, so without this test such a value
        // would overwrite the free reward's flag.
        if (type is PremiumType.Free or PremiumType.Bonus or PremiumType.Premium) SetBool(GiftedKey(type, level), isGifted);
    }

    /// <summary>
    /// Levels count from 0, so a limit of 30 makes 29 the last one; a limit of 0 or less still
    /// gives 0. It is also the upper bound for reading LevelPremiumPass, so lowering the limit can
    /// put a saved level out of range.
    /// </summary>
    private int LastPassLevel => Math.Max(0, levelLimitPremiumPass - 1);

    /// <summary>Balls needed to leave pass level lv; a table without that row uses its last row below it.</summary>
    public int GetCountBallToIncLevelPremium(int lv)
    {
        // The need for leaving a level stands in the row of the next one: with 29 as the last
        // level, level 4 reads row 5, and level 29 reads row 29 again.
        int index = Math.Min(lv + 1, LastPassLevel);
        for (int i = index; i >= 0; i--)
        {
            var entry = PremiumPassData.GetData(i);
            if (entry != null)
            {
                if (i != index) Log.Warning($"season pass: no row {index} in {PremiumPassData.ResourcePath}; using row {i}");
                // At least 1, because a row of 0 would let AddBallCollectedPremium climb that
                // level without using up a ball.
                return Math.Max(1, entry.countUnlock);
            }
        }
        Log.Warning($"season pass: {PremiumPassData.ResourcePath} has no rows; the pass does not climb");
        // A need this large keeps the caller on its level while its balls go on adding up.
        return int.MaxValue;
    }

    /// <summary>Adds balls and climbs pass levels; the surplus of the last level climbed stays.</summary>
    public void AddBallCollectedPremium(int count)
    {
        // Each round climbs at most one level. With 3 balls stored, 10 added and needs of 5, 6 and
        // 10, the total 13 climbs once and leaves 8, climbs again and leaves 2, and the third
        // round stores the 2 and returns.
        while (true)
        {
            int need = GetCountBallToIncLevelPremium(LevelPremiumPass);
            count += CountBallCollected;
            // Stored before the comparison, so that a return without a climb has already saved the
            // new total.
            CountBallCollected = count;
            if (count < need) return;
            LevelPremiumPass += 1;
            if (LevelPremiumPass >= LastPassLevel)
            {
                LevelPremiumPass = LastPassLevel;
                // Reaching the last level shows a full count and drops the surplus, as there is no
                // further level to carry it to.
                CountBallCollected = GetCountBallToIncLevelPremium(LastPassLevel);
                return;
            }
            // Must be cleared before the next round, which adds the stored count to the surplus
            // again; otherwise the same balls would count twice.
            CountBallCollected = 0;
            count -= need;
            if (count <= 0) return;
        }
    }

    /// <summary>
    /// Takes a snapshot of balls and level. While the flag is set further calls change nothing, so
    /// the snapshot keeps the state from before any later gains.
    /// </summary>
    public void SavedCollect()
    {
        if (isSavedCollectPass) return;
        isSavedCollectPass = true;
        CountBallCollectedSaved = CountBallCollected;
        LevelPremiumPassSaved = LevelPremiumPass;
    }

    /// <summary>
    /// Clears claims, progress, snapshot and the premium unlock together; SeasonCurrent is left as
    /// it is.
    /// </summary>
    public void OnResetPremiumPass()
    {
        for (int i = 0; i < levelLimitPremiumPass; i++)
        {
            SetGiftPremiumPassAtLv(PremiumType.Free, i, false);
            SetGiftPremiumPassAtLv(PremiumType.Bonus, i, false);
            SetGiftPremiumPassAtLv(PremiumType.Premium, i, false);
        }
        LevelPremiumPass = 0;
        CountBallCollected = 0;
        LevelPremiumPassSaved = 0;
        CountBallCollectedSaved = 0;
        IsUnlockedPremiumPass = false;
        IsEndOfSeason = false;
    }

    public void OnResetPiggyBank()
    {
        CoinCollectedPiggyBank = 0;
        IsShowPiggyAtMile1 = false;
        IsShowPiggyAtMile2 = false;
    }

    // ---- received gifts and booster packs ----
    public void OnResetGift() => lstGift = new List<Gift>();

    private void MergeGift(GiftType type, int count) => BoosterPacks.Merge(lstGift, type, count);

    /// <summary>
    /// The numbers are positions in lstBoosterPack, so the order of that list must match this
    /// table; -1 marks a gift that is not a booster.
    /// </summary>
    private static int PackIndexOf(GiftType type) => type switch
    {
        GiftType.ItemBomb => 0,
        GiftType.ItemBeamShoot => 1,
        GiftType.ItemLightning => 2,
        GiftType.ItemRainbow => 3,
        _ => -1,
    };

    /// <summary>
    /// Gives null for an index outside the list, an empty slot or a pack without a booster, so
    /// callers need only one test.
    /// </summary>
    private IBoosterCount? PackBooster(int index) =>
        index >= 0 && index < lstBoosterPack.Count ? lstBoosterPack[index]?.boosterFunc : null;

    /// <summary>Adds boosters of a kind and merges them into the received gifts.</summary>
    public void AddBoosterPack(GiftType type, int count)
    {
        int index = PackIndexOf(type);
        if (index < 0)
        {
            Log.Warning($"profile: AddBoosterPack with {type}, which is not a booster; nothing granted");
            return;
        }
        var booster = PackBooster(index);
        if (booster == null) return;
        BoosterPacks.Grant(booster, count);
        // The kind comes from the booster's own ID, not from the type asked for, so the gift list
        // names what was really granted.
        MergeGift(BoosterPacks.KindOf(booster), count);
    }

    /// <summary>Grants count booster packs chosen at random; the received gifts show what was granted.</summary>
    public void AddGiftBox(int count)
    {
        // Here count is a number of packs, and each adds its own pack.count: two packs of 3 and 1
        // grant four boosters. Draw returns only packs with a live booster, which is why
        // boosterFunc is not tested again, and fewer packs when the pool is too small.
        foreach (var pack in BoosterPacks.Draw(lstBoosterPack, count))
        {
            var booster = pack.boosterFunc!;
            MergeGift(BoosterPacks.KindOf(booster), pack.count);
            BoosterPacks.Grant(booster, pack.count);
        }
    }

    public int LoadCountBooster(int index)
    {
        var booster = PackBooster(index);
        if (booster == null) return 0;
        // Reloads the saved count first, so the answer does not depend on what the booster object
        // held before.
        booster.LoadCount();
        return booster.Count;
    }

    // ---- treasure hunt ----
    /// <summary>
    /// Adds keys to the hunt. A key won on a hunt day while the stored hunt is another week's, with none of its
    /// reached chests left to claim, first starts this week's hunt, as the next map visit would: that reset
    /// must not wipe the key.
    /// </summary>
    public void AddKeyTreasuresHunt(int count)
    {
        if (count <= 0) return;
        // If an old hunt still has a chest to claim, there is no reset and the new keys join that
        // old hunt. The reset has to come before the addition, since it sets the keys to 0.
        if (IsInTimeTreasureHuntEvent() && !IsOnWeekTreasureHuntCur() && CountTreasureHuntNotReceived() == 0) OnResetTreasureHunt();
        // Added as long and capped, so a huge total stays at the largest int instead of turning
        // negative.
        KeysTreasuresHunt = (int)Math.Min((long)KeysTreasuresHunt + count, int.MaxValue);
    }

    /// <summary>
    /// Both days lie in the same ISO week, which starts on Monday, so one hunt never spans two week
    /// numbers.
    /// </summary>
    public bool IsInTimeTreasureHuntEvent() => Now.DayOfWeek is DayOfWeek.Tuesday or DayOfWeek.Wednesday;

    public bool IsOnWeekTreasureHuntCur() => WeekTreasureHuntEvent == DateTimeExtentions.GetYearWeekNumber();

    /// <summary>
    /// Counts chests that are reached but not opened. Keys are compared as a running total and not
    /// spent: with 5 keys, chests at 3, 5 and 8 and the first one opened, the result is 1.
    /// </summary>
    public int CountTreasureHuntNotReceived()
    {
        int keys = KeysTreasuresHunt;
        if (keys == 0) return 0;
        int n = 0;
        for (int i = 0; i < TreasuresHuntData.Count; i++)
        {
            var chest = TreasuresHuntData.GetData(i);
            if (chest != null && chest.keys <= keys && !CheckOpenedTreasure(i)) n++;
        }
        return n;
    }

    public bool CheckOpenedTreasure(int index) => GetBool(KeyData.keyTreasureOpened + Num(index));

    public void SetOpenedTreasures(int index, bool isOpened) => SetBool(KeyData.keyTreasureOpened + Num(index), isOpened);

    public void OnResetTreasureHunt()
    {
        WeekTreasureHuntEvent = DateTimeExtentions.GetYearWeekNumber();
        KeysTreasuresHunt = 0;
        keysTreasureCollectSaved = 0;
        // Runs to the larger of the two counts, so the opened flags are cleared even when the
        // loaded table has fewer rows than Chests.
        for (int i = 0; i < Math.Max(TreasuresHuntData.Count, TreasuresHuntData.Chests); i++) SetOpenedTreasures(i, false);
    }

    // ---- remove-ads offer and win gift ----
    public void AddTimesShowAds(out bool isShow)
    {
        isShow = false;
        // After the player's refusal or the third offer, ads are no longer counted at all.
        if (IsChooseNotShowRemoveAdsOffer || TimesShowOffer == 3) return;
        timesShowAds++;
        Log.Info("======> TIMES SHOWED ADS: " + timesShowAds);
        // True at ads 3, 13, 23 and so on; with both counters starting from 0, the offer at 23 is
        // the third and last.
        if (timesShowAds == 3 || (timesShowAds > 3 && (timesShowAds - 3) % 10 == 0))
        {
            isShow = true;
            TimesShowOffer++;
        }
    }

    /// <summary>
    /// Moves the win-gift bar by one step and hands back the fill before and after it. Up to level
    /// 3 an empty bar takes four wins at 0.25, later eight at 0.125. Both steps are exact as
    /// floats, so the sum lands on 1 without rounding.
    /// </summary>
    public void SetProcessGiftWin(int level, out bool isCompleted, out int reward, out float curProcess, out float process)
    {
        float step;
        if (level <= 3) { reward = 10; step = 0.25f; }
        else if (level <= 11) { reward = 12; step = 0.125f; }
        else { reward = 15; step = 0.125f; }
        // A stored value that is not a float reads as NaN here, and counts as damaged.
        curProcess = CustomPlayerPrefs.HasKey(SavedKeys.ProcessGiftWinGame) ? CustomPlayerPrefs.GetFloat(SavedKeys.ProcessGiftWinGame, float.NaN) : 0f;
        // NaN must be caught here: adding a step leaves it NaN, which never compares as 1 or more,
        // so the bar could never complete.
        if (!float.IsFinite(curProcess) || curProcess < 0f)
        {
            Log.Warning($"profile: the win-gift bar {curProcess.ToString(CultureInfo.InvariantCulture)} is not a fill; it starts from 0");
            curProcess = 0f;
        }
        process = curProcess + step;
        // The new fill is stored even when it reaches 1; this method does not empty the bar, so it
        // keeps reporting completion until the stored value is set back.
        CustomPlayerPrefs.SetFloat(SavedKeys.ProcessGiftWinGame, process);
        isCompleted = process >= 1f;
    }
}
