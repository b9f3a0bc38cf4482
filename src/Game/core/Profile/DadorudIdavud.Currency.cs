using System.Collections;
using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;

namespace Tessaril.Game.Core;

// Coins, lives, infinite lives, booster prices and click feedback.
public partial class DadorudIdavud
{
    /// <summary>Text form of the infinite-life end, device local time.</summary>
    public const string InfLifeDateFormat = "MM/dd/yyyy HH:mm:ss";

    public bool isVibrationLength;

    // ---- coins ----
    /// <summary>Adds (or, negative, takes) coins: the balance stays within 0 and the largest int.</summary>
    public void AddCoins(int count) => ChangeCoins((int)Math.Clamp((long)Coins + count, 0, int.MaxValue));

    public void AddCoinTo(int count, string where)
    {
        AddCoins(count);
        OnlineSide.Current.CoinsEarned(count, where, TopPassedLevel + 1);
        MergeGift(GiftType.Coins, count);
    }

    public void SetCoinsCount(int count) => ChangeCoins(count);

    public void SetDefaultCoins() => ChangeCoins(defCoinsCount);

    private void ChangeCoins(int balance)
    {
        balance = Math.Max(0, balance);
        if (balance == Coins) return;
        Coins = balance;
        if (saveData) CustomPlayerPrefs.SetInt(SavedKeys.Coins, Coins);
        ChangeCoinsEvent?.Invoke(Coins);
    }

    /// <summary>The one-time sign-in coins.</summary>
    public void AddFbCoins()
    {
        if (CustomPlayerPrefs.GetInt(SavedKeys.SignInCoins, 0) != 0) return;
        CustomPlayerPrefs.SetInt(SavedKeys.SignInCoins, 1);
        AddCoins(defFBCoinsGift);
    }

    /// <summary>
    /// Back to a new profile. The sign-in marker and the infinite-life end, which are kept whether or not
    /// the profile saves, are reset in the store; with saving on so are coins, lives, name and top level.
    /// </summary>
    public void SetDefaultData()
    {
        SetDefaultCoins();
        CustomPlayerPrefs.SetInt(SavedKeys.SignInCoins, 0);
        CustomPlayerPrefs.DeleteKey(SavedKeys.InfiniteLifeEnd);
        SetDefaultLife();
        SetFullName(defFullName);
        LoadLife();
        EndInfiniteLifeEvent?.Invoke();
        TopPassedLevel = -1;
        levelsStars = new List<int>();
        if (saveData)
        {
            CustomPlayerPrefs.SetInt(SavedKeys.TopPassedLevel, -1);
            SetLevelToPlay(1);
        }
    }

    // ---- lives ----
    public void LoadLife()
    {
        int value = defLifesCount;
        if (saveData) value = SavedInRange(SavedKeys.Life, defLifesCount, 0, maxLifesCount, "lives");
        SetLifesCount(value);
    }

    public void AddLifes(int count) => SetLifesCount(Life + count);

    public void SetLifesCount(int count)
    {
        if (HasInfiniteLife())
        {
            Life = maxLifesCount;
            return;
        }
        count = Math.Clamp(count, 0, maxLifesCount);
        if (count == Life) return;
        Life = count;
        if (saveData) CustomPlayerPrefs.SetInt(SavedKeys.Life, Life);
        ChangeLifeEvent?.Invoke(Life);
    }

    public void SetDefaultLife() => SetLifesCount(defLifesCount);

    public bool HasInfiniteLife() => TryGetInfLifeEnd(out var end) && end > LocalNow;

    /// <summary>
    /// Grants infinite life for some hours. A running period is never shortened: the new end is the
    /// later of the current end and now, plus the hours.
    /// </summary>
    public void StartInfiniteLife(int hours)
    {
        SetLifesCount(maxLifesCount);
        var now = LocalNow;
        var from = TryGetInfLifeEnd(out var end) && end > now ? end : now;
        var newEnd = from.AddHours(Math.Max(0, hours));
        string text = newEnd.ToString(InfLifeDateFormat, CultureInfo.InvariantCulture);
        CustomPlayerPrefs.SetString(SavedKeys.InfiniteLifeEnd, text);
        Log.Info("End inf life: " + text);
        StartInfiniteLifeEvent?.Invoke();
    }

    public void EndInfiniteLife()
    {
        LoadLife();
        EndInfiniteLifeEvent?.Invoke();
    }

    public void CleanInfiniteLife()
    {
        CustomPlayerPrefs.SetString(SavedKeys.InfiniteLifeEnd, LocalNow.ToString(InfLifeDateFormat, CultureInfo.InvariantCulture));
        LoadLife();
        EndInfiniteLifeEvent?.Invoke();
    }

    public TimeSpan GetInfLifeTimeRest() =>
        TryGetInfLifeEnd(out var end) ? end - LocalNow : TimeSpan.Zero;

    private bool TryGetInfLifeEnd(out DateTime end)
    {
        end = default;
        string text = CustomPlayerPrefs.GetString(SavedKeys.InfiniteLifeEnd, "");
        if (text.Length == 0) return false;
        return DateTime.TryParseExact(text, InfLifeDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out end);
    }

    /// <summary>An infinite-life end that cannot be read is dropped (no infinite life).</summary>
    private void CheckInfiniteLifeText()
    {
        string key = SavedKeys.InfiniteLifeEnd;
        string text = CustomPlayerPrefs.GetString(key, "");
        if (text.Length == 0 || TryGetInfLifeEnd(out _)) return;
        Log.Warning($"profile: infinite-life end '{text}' cannot be read; infinite life cleared");
        CustomPlayerPrefs.DeleteKey(key);
    }

    // ---- prices ----
    private static int? RemotePrice(FooterBoosterType type) => OnlineSide.Current.BoosterPrice(type);

    public int PriceBoosterBoomb => RemotePrice(FooterBoosterType.BOOMB) ?? defaultPriceBoosterBoomb;
    public int PriceBoosterLaze => RemotePrice(FooterBoosterType.LAZE) ?? defaultPriceBoosterLaze;
    public int PriceBoosterRow => RemotePrice(FooterBoosterType.ROW) ?? defaultPriceBoosterRow;
    public int PriceBoosterMulti => RemotePrice(FooterBoosterType.MULTI) ?? defaultPriceBoosterMulti;

    public int Price(FooterBoosterType type) => type switch
    {
        FooterBoosterType.LAZE => PriceBoosterLaze,
        FooterBoosterType.ROW => PriceBoosterRow,
        FooterBoosterType.MULTI => PriceBoosterMulti,
        _ => PriceBoosterBoomb,
    };

    // ---- feedback ----
    public const string HapticButton = "medium impact";
    public const string HapticBall = "success";

    private static void PlayHaptic(string preset) => HostServices.Running?.Haptics.Play(preset);

    /// <summary>The shared click feedback: the click sound, then a haptic tap when vibration is on.</summary>
    public void OnVibrationButton()
    {
        SoundMaster.Instance?.SoundPlayClick(0f, null);
        if (VibrationState) PlayHaptic(HapticButton);
    }

    public void OnVibrationBall(int times)
    {
        if (VibrationState && IsActiveAndEnabled) StartCoroutine(VibrationBurst(times));
    }

    /// <summary>A burst of pulses; every burst shares the flag, so the end of one stops an older one.</summary>
    private IEnumerator VibrationBurst(int times)
    {
        isVibrationLength = true;
        while (times > 0 && isVibrationLength)
        {
            PlayHaptic(HapticBall);
            times--;
            if (times == 0) isVibrationLength = false;
            yield return new WaitForSeconds(0.12f);
        }
    }
}
