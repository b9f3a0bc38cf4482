using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

/// <summary>
/// The two timed offers' calendar and purchase state. An offer runs 3 days, pauses 2 after its end and
/// comes back with its other reward variant; buying its last tier retires it. Dates follow the player clock.
/// Kept from boot; all of its state is saved.
/// </summary>
public sealed class CheckerNewIapOffers : Component
{
    public const int offerDays = 3;
    public const int cooldownDays = 2;

    public const string KeyEndDateAllInOne = "CheckerNewIapOffers_EndDateAllInOne";
    public const string KeyEndDateABigStep = "CheckerNewIapOffers_EndDateABigStep";
    public const string KeyIsBoughtAllInOneOffer = "CheckerNewIapOffers_IsBoughtAllInOneOffer";
    public const string KeyIsBoughtABigStepOffer = "CheckerNewIapOffers_IsBoughtABigStepOffer";
    public const string KeyIsShowABigStep = "CheckerNewIapOffers_IsShowABigStep";

    /// <summary>How an end date is written: a midnight in the invariant culture's general form.</summary>
    public const string DateFormat = "MM/dd/yyyy HH:mm:ss";

    public static DateTime now => DadorudIdavud.Now;

    private static DateTime Today => now.Date;

    /// <summary>After the all-in-one offer was bought, the big-step offer may open at any coin balance from this run on.</summary>
    protected override void Awake()
    {
        if (IsBoughtAllInOneOffer) IsShowABigStep = true;
    }

    public static DateTime EndDateAllInOne { get => ReadDate(KeyEndDateAllInOne); set => WriteDate(KeyEndDateAllInOne, value); }

    public static DateTime EndDateABigStep { get => ReadDate(KeyEndDateABigStep); set => WriteDate(KeyEndDateABigStep, value); }

    public static bool IsBoughtAllInOneOffer { get => GetFlag(KeyIsBoughtAllInOneOffer); set => SetFlag(KeyIsBoughtAllInOneOffer, value); }

    public static bool IsBoughtABigStepOffer { get => GetFlag(KeyIsBoughtABigStepOffer); set => SetFlag(KeyIsBoughtABigStepOffer, value); }

    public static bool IsShowABigStep { get => GetFlag(KeyIsShowABigStep); set => SetFlag(KeyIsShowABigStep, value); }

    public static bool IsOfferAllInOne => Today < EndDateAllInOne && !IsBoughtAllInOneOffer;

    public static bool IsOfferABigStep => Today < EndDateABigStep && !IsBoughtABigStepOffer;

    public static bool IsReofferAllInOne => (Today - EndDateAllInOne).TotalDays >= cooldownDays;

    public static bool IsReofferABigStep => (Today - EndDateABigStep).TotalDays >= cooldownDays;

    public static void SetEndDateAllInOne() => EndDateAllInOne = now.AddDays(offerDays).Date;

    public static void SetEndDateABigStep() => EndDateABigStep = now.AddDays(offerDays).Date;

    /// <summary>The stored end date; absent, empty or unreadable (one log line per bad text) reads as today minus 2 days.</summary>
    private static DateTime ReadDate(string key)
    {
        string text = CustomPlayerPrefs.GetString(key, "");
        if (text.Length == 0) return Today.AddDays(-cooldownDays);
        if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out date))
            return DateTime.SpecifyKind(date, DateTimeKind.Utc);
        if (S._lastBadDate != key + text)
        {
            S._lastBadDate = key + text;
            Log.Warning($"offers: '{key}' holds '{text}', not a date; read as none");
        }
        return Today.AddDays(-cooldownDays);
    }

    private static void WriteDate(string key, DateTime date) =>
        CustomPlayerPrefs.SetString(key, date.ToString(DateFormat, CultureInfo.InvariantCulture));

    private static bool GetFlag(string key) => CustomPlayerPrefs.GetInt(key, 0) == 1;

    private static void SetFlag(string key, bool value) => CustomPlayerPrefs.SetInt(key, value ? 1 : 0);

    /// <summary>Days and hours of a time left, "2d14h".</summary>
    public static string DaysHours(TimeSpan left) =>
        string.Format(CultureInfo.InvariantCulture, "{0}d{1}h", left.Days, left.Hours);

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public string? _lastBadDate;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
