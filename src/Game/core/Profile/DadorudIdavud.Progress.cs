/*
 * Turns score changes into stars and a win into saved bests, coins and piggy-bank coins. AddScore
 * and SetScore go through ChangeScore, which recomputes the stars; PassLevel then reads StarCount
 * and LevelScore, so both must be final before it is called. Levels are 0-based in CurrentLevel,
 * TopPassedLevel and the star and score keys, but 1-based in the calls to OnlineSide, the saved
 * level to play and the per-level counters. PassLevel and SetHardMode write to the store only with
 * saveData on, while the counters, the level jump and SyncDataServer write regardless.
 */
using Tessaril.Engine.Core;

namespace Tessaril.Game.Core;

// Level progress: the running level's score and stars, won levels, best results, per-level counters,
// the difficulty and the exchange of progress with the user-data service.
public partial class DadorudIdavud
{
    public const int PiggyBankMax = 2500;

    /// <summary>
    /// The number comes first and is the 0-based level: index 4 gives "4vnbubbles_levelstars". A
    /// change to this form would leave the bests already saved unread.
    /// </summary>
    private static string StarsKey(int level) => Num(level) + savePrefix + "levelstars";
    private static string ScoresKey(int level) => Num(level) + savePrefix + "levelscores";

    // ---- running level ----
    public void SetAverageScore(int averageScore) => AverageScore = averageScore < 2 ? 1 : averageScore;

    public void AddScore(int scores) => ChangeScore(LevelScore + scores);

    public void SetScore(int scores) => ChangeScore(scores);

    private void ChangeScore(int score)
    {
        // Scores stop at 0, and an unchanged score returns before the event and the star recount.
        // A new AverageScore therefore shows in the stars only at the next real change of score.
        score = Math.Max(0, score);
        if (score == LevelScore) return;
        LevelScore = score;
        ChangeScoreEvent?.Invoke(LevelScore, AverageScore);
        SetStarsByScore();
    }

    public void SetStarsByScore()
    {
        float s = LevelScore, a = AverageScore;
        // Strict comparisons against shares of the average: with an average of 1000, a score of
        // 1200 gives 3 stars, exactly 1000 gives 2, 500 gives 1 and 200 gives 0.
        int stars = s > a ? 3 : s > 0.7f * a ? 2 : s > 0.3f * a ? 1 : 0;
        ChangeStars(Math.Min(stars, maxStarsCount));
    }

    /// <summary>
    /// The added stars last only until the next score change, which sets StarCount from the score
    /// again.
    /// </summary>
    public void AddStars(int count) => ChangeStars(StarCount + count);

    public void SetStarsCount(int count) => ChangeStars(count);

    private void ChangeStars(int stars)
    {
        stars = Math.Clamp(stars, 0, maxStarsCount);
        if (stars == StarCount) return;
        StarCount = stars;
        ChangeStarsEvent?.Invoke(StarCount);
    }

    // ---- won levels ----

    /// <summary>Records the won running level.</summary>
    public void PassLevel(out bool openNewlevel, out bool isCollectedPiggy)
    {
        openNewlevel = false;
        isCollectedPiggy = false;
        int level = CurrentLevel;

        // Only a first win on a level beyond the top one counts as new; a replay leaves
        // TopPassedLevel and openNewlevel alone. The raise comes before the piggy-bank test below,
        // which reads the new value.
        if (TopPassedLevel < level)
        {
            TopPassedLevel = level;
            OnlineSide.Current.NewLevelPassed(level + 1, PlayClock.Seconds);
            openNewlevel = true;
        }

        OnlineSide.Current.LevelWon(level + 1);

        if (starsToCoins)
        {
            // Paid on each win, replays included: one coin per star of this run, not per star
            // gained over the best.
            OnlineSide.Current.CoinsEarned(StarCount, "winendgame", level + 1);
            AddCoins(StarCount);
        }

        // Grows the list to level + 10 entries, the new ones 0, so that the index below exists:
        // with 3 entries and level 5 it adds 12 and ends at 15.
        if (levelsStars.Count <= level) levelsStars.AddRange(new int[level - levelsStars.Count + 10]);
        if (StarCount > levelsStars[level]) levelsStars[level] = StarCount;

        if (saveData)
        {
            // The old best must be read before the next line overwrites it, since the piggy bank
            // pays for the difference.
            int old = GetLevelStars(level);
            if (StarCount > old) CustomPlayerPrefs.SetInt(StarsKey(level), StarCount);
            // The bank fills only once the level with index 14, the fifteenth, has been passed,
            // and only when this win beats the saved best.
            if (TopPassedLevel + 1 > 14 && StarCount > old)
            {
                // Climbing in steps pays the same as one jump: 0 to 1 to 3 stars gives 30 + 70 =
                // 100. At the cap the rest is dropped, so 2480 + 70 becomes 2500.
                CoinCollectedPiggyBank = Math.Min(CoinCollectedPiggyBank + PiggyCoins(old, StarCount), PiggyBankMax);
                isCollectedPiggy = true;
            }
            if (LevelScore > CustomPlayerPrefs.GetInt(ScoresKey(level), 0))
                CustomPlayerPrefs.SetInt(ScoresKey(level), LevelScore);
            CustomPlayerPrefs.SetInt(SavedKeys.TopPassedLevel, TopPassedLevel);
        }

        // Sent after the writes above, so that the profile handed over already holds this win.
        if (openNewlevel) OnlineSide.Current.ProgressChanged(this);
        PassLevelEvent?.Invoke();
    }

    /// <summary>Piggy-bank coins for raising a level's best from old to stars; 0 to 3 stars adds 100.</summary>
    internal static int PiggyCoins(int old, int stars) => (old, stars) switch
    {
        (0, 1) => 30,
        (0, 2) => 60,
        (0, 3) => 100,
        (1, 2) => 30,
        (1, 3) => 70,
        (2, 3) => 40,
        _ => 30,
    };

    /// <summary>
    /// Ask before PassLevel: once the win is recorded, TopPassedLevel has reached CurrentLevel and
    /// this turns false.
    /// </summary>
    public bool IsLevelHighest() => TopPassedLevel < CurrentLevel;

    public int GetLevelStars(int level) => Math.Clamp(CustomPlayerPrefs.GetInt(StarsKey(level), 0), 0, maxStarsCount);

    public int GetLevelScore(int level) => CustomPlayerPrefs.GetInt(ScoresKey(level), 0);

    public List<int> GetPassedLevelsStars()
    {
        var list = new List<int>();
        for (int i = 0; i <= TopPassedLevel; i++) list.Add(GetLevelStars(i));
        return list;
    }

    public void ResetAllStar() => AllStars = 0;

    /// <summary>Recounts the star total from the saved best stars of the passed levels.</summary>
    public void GetAllStar()
    {
        // Adds onto the current AllStars, so ResetAllStar must run first, as the profile load
        // does; otherwise the stars are counted twice. The event fires once per passed level with
        // the running total, and not at all when no level is passed.
        for (int i = 0; i <= TopPassedLevel; i++)
        {
            int stars = GetLevelStars(i);
            if (stars > 0) AllStars += stars;
            LoadStarsEvent?.Invoke(AllStars);
        }
    }

    public void AddAllStar(int count)
    {
        if (count > 0) AllStars += count;
        LoadStarsEvent?.Invoke(AllStars);
    }

    public void SetAllStarCount(int count)
    {
        // The total can only rise here; a lower count leaves it as it is, though listeners are
        // still told.
        AllStars = Math.Max(AllStars, count);
        LoadStarsEvent?.Invoke(AllStars);
    }

    public int LevelLimit => levelLimit;

    /// <summary>Saves the 1-based number of the level the map offers next.</summary>
    private static void SetLevelToPlay(int level) => CustomPlayerPrefs.SetInt(SavedKeys.IndexLevelPlaying, level);

    /// <summary>Developer level jump: level is the 1-based number of the first level left open.</summary>
    public void SetTopPassedLevel(int level)
    {
        // Turns the 1-based open level into the index of the one before it: 10 gives 8, so level
        // 10 is offered next. 0 and 1 both give -1, meaning nothing passed.
        TopPassedLevel = Math.Max(-1, Math.Min(level, levelLimit) - 2);
        SetLevelToPlay(TopPassedLevel + 2);
        CustomPlayerPrefs.SetInt(SavedKeys.TopPassedLevel, TopPassedLevel);
    }

    // ---- per-level counters (1-based level numbers) ----
    private const string KeyLose = SavedKeys.CountLoseAtLevelPrefix;
    private const string KeyOfferBuyMove = SavedKeys.OfferBuyMoveAtLevelPrefix;
    private const string KeyTimesPlay = SavedKeys.TimesPlayAtLevelPrefix;

    public int TimesLoseAtLevel(int level) => CustomPlayerPrefs.GetInt(KeyLose + Num(level), 0);

    public void SetLooseAtLevel()
    {
        int n = CurrentLevel + 1;
        int losses = TimesLoseAtLevel(n);
        // The count stops at 5; later losses write nothing.
        if (losses < 5) CustomPlayerPrefs.SetInt(KeyLose + Num(n), losses + 1);
    }

    public int TimesOfferBuyMovesAtLevel(int level) => CustomPlayerPrefs.GetInt(KeyOfferBuyMove + Num(level), 0);

    public void SetTimesOfferBuyMoveAtLevel()
    {
        // Offers are counted only while the level is still unpassed; replays leave the count
        // alone.
        if (TopPassedLevel >= CurrentLevel) return;
        int n = CurrentLevel + 1;
        CustomPlayerPrefs.SetInt(KeyOfferBuyMove + Num(n), TimesOfferBuyMovesAtLevel(n) + 1);
    }

    public int TimesPlayAtLevelHard(int level) => CustomPlayerPrefs.GetInt(KeyTimesPlay + Num(level), 1);

    public void SetPlayedAtLevel()
    {
        int n = CurrentLevel + 1;
        int plays = TimesPlayAtLevelHard(n) + 1;
        // A level without a record reads as 1, so the first call stores 2. The count climbs to 10,
        // and the next play wraps it to 2 rather than 1.
        CustomPlayerPrefs.SetInt(KeyTimesPlay + Num(n), plays >= 11 ? 2 : plays);
    }

    // ---- difficulty ----
    public void SetHardMode(HardMode hMode)
    {
        if (hMode != Hardmode)
        {
            Hardmode = hMode;
            if (saveData) CustomPlayerPrefs.SetInt(SavedKeys.HardMode, (int)hMode);
            ChangeHardMode?.Invoke(hMode);
        }
        Log.Info("mode :" + hMode);
    }

    public void LoadHardMode()
    {
        var mode = defHardMode;
        if (saveData && CustomPlayerPrefs.HasKey(SavedKeys.HardMode))
        {
            int saved = CustomPlayerPrefs.GetInt(SavedKeys.HardMode, (int)defHardMode);
            if (Enum.IsDefined(typeof(HardMode), saved)) mode = (HardMode)saved;
            else Log.Warning($"profile: saved difficulty {saved} is unknown; using {defHardMode}");
        }
        // Going through SetHardMode means that a mode equal to the current one is neither written
        // nor announced.
        SetHardMode(mode);
    }

    public void SetDefaultHardMode() => SetHardMode(defHardMode);

    // ---- user-data exchange ----
    public List<LevelProcess> GetLevelsProcess()
    {
        var list = new List<LevelProcess>();
        for (int i = 0; i <= TopPassedLevel; i++) list.Add(new LevelProcess(i, GetLevelStars(i)));
        return list;
    }

    /// <summary>
    /// Overwrites the local progress with a downloaded player record of the signed-in account (any other is
    /// refused), in one go, after checking it: stars are matched by level number and kept within 0..3, the
    /// top passed level within -1..levelLimit-2, the piggy bank within 0..2500 and counts at 0 or more.
    /// </summary>
    public void SyncDataServer(InfoUser? info)
    {
        if (info == null)
        {
            Log.Warning("profile: no player record to sync");
            return;
        }
        // Both refusals come before the first write, so a rejected record leaves the local
        // progress untouched.
        if (!info.BelongsTo(IdSocial))
        {
            Log.Warning("profile: the player record is not of the signed-in account; nothing is applied");
            return;
        }

        ChangeCoins(info.Coin);

        // The record holds a count of passed levels, the profile an index: 12 becomes 11, and
        // level 13 is offered next. TopPassedLevel must be set before the star loops below, which
        // use it as their upper bound.
        int top = Math.Clamp(info.Level - 1, -1, levelLimit - 2);
        if (top != info.Level - 1) Log.Warning($"profile: downloaded level count {info.Level} is out of range; using {top + 1}");
        TopPassedLevel = top;
        SetLevelToPlay(TopPassedLevel + 2);
        CustomPlayerPrefs.SetInt(SavedKeys.TopPassedLevel, TopPassedLevel);

        // Matched to the packs by position, so this order must stay in step with lstBoosterPack.
        // Surplus entries on either side are skipped.
        int[] boosters = [info.Bomb, info.Beamshot, info.Firerow, info.Rainbow];
        for (int i = 0; i < boosters.Length && i < lstBoosterPack.Count; i++)
            lstBoosterPack[i].boosterFunc?.SetCount(Math.Max(0, boosters[i]));

        var byLevel = new Dictionary<int, int>();
        // Null entries and levels outside the passed range are dropped; of duplicates the first
        // one wins.
        foreach (var lp in info.LevelProcess ?? [])
            if (lp != null && lp.Level >= 0 && lp.Level <= TopPassedLevel) byLevel.TryAdd(lp.Level, lp.Stars);
        for (int level = 0; level <= TopPassedLevel; level++)
        {
            // A passed level missing from the record gets 1 star, while one listed with 0 keeps 0.
            int stars = byLevel.TryGetValue(level, out int s) ? Math.Clamp(s, 0, maxStarsCount) : 1;
            CustomPlayerPrefs.SetInt(StarsKey(level), stars);
        }

        CoinCollectedPiggyBank = Math.Clamp(info.Piggybank, 0, PiggyBankMax);

        // Only the first entry is read; a missing or empty list leaves the local daily keys as
        // they are. The spin and pass lists below work alike.
        var daily = info.Dailyreward?.FirstOrDefault();
        if (daily != null)
        {
            CustomPlayerPrefs.SetInt(SavedKeys.DailyRewardSaved, Math.Max(0, daily.DayCurrentSaved));
            // The record keeps only the day of the year: the local date of the claim no longer goes with it.
            CustomPlayerPrefs.DeleteKey(SavedKeys.DailyRewardSavedDate);
            CustomPlayerPrefs.SetInt(SavedKeys.DayReward, Math.Max(-1, daily.DayReward));
            CustomPlayerPrefs.SetBool(SavedKeys.ClaimRewardDailyOnDay, daily.IsRewardDaily);
            CustomPlayerPrefs.SetInt(SavedKeys.CountMatchRewardOnDay, Math.Max(0, daily.CountMatchShowReward));
        }

        var spin = info.Spinwheel?.FirstOrDefault();
        if (spin != null)
        {
            CustomPlayerPrefs.SetBool(SavedKeys.FreeSpinOnDay, spin.IsFreeSpinOnDay);
            CustomPlayerPrefs.SetInt(SavedKeys.Day, Math.Max(0, spin.DayCheckAll));
            // Without a saved date, OnCheckNewDay goes by the day of the year alone and then
            // stores the date itself. An older date left here would make it reset the spin counts
            // just applied.
            CustomPlayerPrefs.DeleteKey(KeyDayDate);
            CustomPlayerPrefs.SetInt(SavedKeys.TimesRewardSpinOnDay, Math.Max(0, spin.TimesRewardsSpin));
            CustomPlayerPrefs.SetInt(SavedKeys.TimesJackpotSpinOnDay, Math.Max(0, spin.TimesSpinJackpot));
        }

        var pass = info.PremiumPass?.FirstOrDefault();
        if (pass != null)
        {
            CustomPlayerPrefs.SetInt(KeyData.KEY_BALL_COLLECTED_PASS, Math.Max(0, pass.BallCollected));
            int passLevel = Math.Clamp(pass.Level, 0, levelLimitPremiumPass - 1);
            CustomPlayerPrefs.SetInt(KeyData.KEY_LEVEL_SEASON_PREMIUM, passLevel);
            CustomPlayerPrefs.SetBool(KeyData.KEY_UNLOCKED_PREMIUM_PASS, pass.IsUnlockPremium);
            var gifted = pass.GiftedLevels ?? [];
            for (int i = 0; i <= passLevel; i++)
            {
                // Levels past the end of the gifted list, and null entries, are written as not
                // gifted, which clears any local flag up to passLevel.
                var g = i < gifted.Count ? gifted[i] : null;
                SetGiftPremiumPassAtLv(PremiumType.Free, i, g?.IsGiftedFree ?? false);
                SetGiftPremiumPassAtLv(PremiumType.Bonus, i, g?.IsGiftedReward ?? false);
                SetGiftPremiumPassAtLv(PremiumType.Premium, i, g?.IsGiftedPremium ?? false);
            }
        }
    }
}
