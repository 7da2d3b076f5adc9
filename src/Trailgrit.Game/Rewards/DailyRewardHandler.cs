using System.Collections;
using System.Globalization;
using System.Numerics;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Rewards;

/// <summary>
/// The daily reward ladder of the menu: one entry per day, claimed strictly in order, one claim per
/// 24 hours of the player's local clock, each paying its day's gold. Missing days never resets the
/// ladder; once every entry is claimed nothing more is offered. The panel opens by itself when a
/// claim is due.
/// </summary>
/// <remarks>
/// Each entry of <see cref="Days"/> is a button with the children "StatusText", "DayText",
/// "CashAmountText" (labels), "Highlight", and a sixth child (index 5) that is moved up for the entries
/// still ahead (<see cref="FutureEntryPosition"/>) and to <see cref="CountingEntryPosition"/> once its
/// day counts down. <see cref="DailyRewardPanelBuilder"/> makes such a panel.
/// </remarks>
public sealed class DailyRewardHandler : Behaviour
{
    /// <summary>"PlayDate" as first written: the local time in this fixed form (literal slashes and colons).</summary>
    public const string FirstPlayDateFormat = "yyyy/MM/dd HH:mm:ss";

    /// <summary>Seconds the confirmation pop-up stays after a claim, in scaled time.</summary>
    public const float PopUpSeconds = 2f;

    /// <summary>Where the sixth child of an entry still ahead sits.</summary>
    public static readonly Vector2 FutureEntryPosition = new(0f, -94f);

    /// <summary>Where the sixth child of the entry that counts down sits.</summary>
    public static readonly Vector2 CountingEntryPosition = new(0f, -54f);

    /// <summary>The day entries in ladder order; their number is the number of days.</summary>
    public Button[] Days = [];

    /// <summary>Gold paid for each day, index-aligned with <see cref="Days"/>.</summary>
    public int[] CashRewardAmount = [];

    public GameObject? DailyRewardPanel;

    /// <summary>The confirmation pop-up shown after a claim.</summary>
    public GameObject? RewardedOrNotPanel;

    public Label? RewardedOrNotPanelTitleText;

    public Label? RewardedOrNotPanelDesText;

    /// <summary>The player's local wall-clock time; tests set their own clock.</summary>
    public Func<DateTime> Clock = static () => DateTime.Now;

    /// <summary>
    /// The locale of the general date-and-time text written after a claim and of the parser that
    /// reads "PlayDate" back; the player's own by default.
    /// </summary>
    public CultureInfo Locale = CultureInfo.CurrentCulture;

    /// <summary>Time of the last claim, or of the first start, as read back from the store.</summary>
    public DateTime oldDate;

    /// <summary>True while a claim is on offer and the countdown rests; false while it counts down.</summary>
    public bool StartCounting;

    /// <summary>Index of the next day to claim; the stored "Day".</summary>
    public int CurrentDay;

    /// <summary>The garage's achievement sound, played when a day's reward pops up; set in the scene.</summary>
    public AudioSource? AchievementSound;

    private Wallet _wallet = null!;

    /// <summary>The number of days on the ladder.</summary>
    public int DayCount => Days.Length;

    private SaveStore? Store => Runtime.Store;

    /// <summary>Restores the ladder from the store and offers the due day, or starts its countdown.</summary>
    protected override void OnStart()
    {
        if (Store is not { } store)
        {
            Runtime.Log.Write("daily reward: no save store; the ladder stays closed");
            return;
        }
        _wallet = Runtime.Require<Wallet>();
        if (!store.HasKey(SaveKeys.PlayDate))
            store.SetString(SaveKeys.PlayDate, Clock().ToString(FirstPlayDateFormat, CultureInfo.InvariantCulture));
        if (!store.HasKey(SaveKeys.Day))
            store.SetInt(SaveKeys.Day, 0);

        CurrentDay = store.GetInt(SaveKeys.Day);
        oldDate = ReadPlayDate(store.GetString(SaveKeys.PlayDate));

        for (var i = 0; i < Days.Length; i++)
        {
            SetText(i, "StatusText", i < CurrentDay ? "COMPLETED" : "");
            SetText(i, "DayText", "DAY " + Number(i + 1));
            SetText(i, "CashAmountText", Number(Amount(i)) + " GOLD");
        }
        for (var i = CurrentDay + 1; i < Days.Length; i++)
            MoveSixthChild(i, FutureEntryPosition);

        var elapsed = Clock() - oldDate;
        if (CurrentDay == 0)
        {
            Offer(0);
        }
        else if (CurrentDay < Days.Length)
        {
            if (elapsed.Days >= 1)
            {
                Offer(CurrentDay);
            }
            else
            {
                StartCounting = false;
                StartRoutine(Counting(), nameof(Counting));
            }
        }
    }

    /// <summary>Claims the current day: the only day button that is interactable calls it.</summary>
    public void CollectDailyReward()
    {
        if (Store is not { } store || CurrentDay < 0 || CurrentDay >= Days.Length)
            return;
        SetShown(CurrentDay, "Highlight", false);
        Days[CurrentDay].Interactable = false;
        SetText(CurrentDay, "StatusText", "REWARDED");

        var amount = Amount(CurrentDay);
        store.SetInt(SaveKeys.TotalSilverCoins, store.GetInt(SaveKeys.TotalSilverCoins) + amount);
        _wallet.Pay(amount);

        if (RewardedOrNotPanelTitleText is { } title)
            title.Text = "CONGRATULATIONS";
        if (RewardedOrNotPanelDesText is { } description)
            description.Text = "- " + Number(amount) + " GOLD REWARDED";

        store.SetString(SaveKeys.PlayDate, Clock().ToString("G", Locale));
        store.SetInt(SaveKeys.Day, store.GetInt(SaveKeys.Day) + 1);
        CurrentDay = store.GetInt(SaveKeys.Day);

        if (CurrentDay < Days.Length)
        {
            oldDate = ReadPlayDate(store.GetString(SaveKeys.PlayDate));
            StartCounting = false;
            // One countdown at a time, even if a claim arrives from somewhere other than the day's button.
            StopRoutine(nameof(Counting));
            StartRoutine(Counting(), nameof(Counting));
        }

        RewardedOrNotPanel?.SetActive(true);
        AchievementSound?.Play();
        CallAfter(nameof(CoinsRewarded), PopUpSeconds);
    }

    /// <summary>Closes the confirmation pop-up.</summary>
    public void CoinsRewarded() => RewardedOrNotPanel?.SetActive(false);

    /// <summary>
    /// The current day's countdown, once a second until 24 hours have passed since <see cref="oldDate"/>;
    /// then it offers the day and ends.
    /// </summary>
    public IEnumerator Counting()
    {
        var label = Child<Label>(CurrentDay, "StatusText");
        label?.GameObject.SetActive(true);
        MoveSixthChild(CurrentDay, CountingEntryPosition);
        while (true)
        {
            if (!StartCounting)
            {
                var elapsed = Clock() - oldDate;
                if (label is not null)
                    label.Text = CountdownText(elapsed);
                if (elapsed.Days >= 1)
                {
                    Offer(CurrentDay);
                    yield break;
                }
            }
            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>
    /// Hours, minutes and seconds left as the components of the span subtracted from 23, 59 and 60, so
    /// the seconds run from 60 down to 1. A clock set back before the claim reads as no time elapsed.
    /// </summary>
    internal static string CountdownText(TimeSpan elapsed)
    {
        if (elapsed < TimeSpan.Zero)
            elapsed = TimeSpan.Zero;
        return Number(23 - elapsed.Hours) + " : " + Number(59 - elapsed.Minutes) + " : " + Number(60 - elapsed.Seconds);
    }

    /// <summary>
    /// Reads "PlayDate" back: the fixed first form exactly, else the locale's general parser (the form
    /// written after claims). A text neither reads (the locale changed between writes) makes the next
    /// day due at once rather than keep the player waiting on a date nobody can read.
    /// </summary>
    private DateTime ReadPlayDate(string text)
    {
        if (DateTime.TryParseExact(text, FirstPlayDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var fixedForm))
            return fixedForm;
        if (DateTime.TryParse(text, Locale, DateTimeStyles.None, out var general))
            return general;
        Runtime.Log.Write($"daily reward: PlayDate \"{text}\" cannot be read; the next day is due now");
        return Clock() - TimeSpan.FromDays(1);
    }

    /// <summary>Puts day <paramref name="day"/> on offer and opens the panel.</summary>
    private void Offer(int day)
    {
        if (day < 0 || day >= Days.Length)
            return;
        SetText(day, "StatusText", "CLAIM");
        Days[day].Interactable = true;
        SetShown(day, "Highlight", true);
        DailyRewardPanel?.SetActive(true);
        StartCounting = true;
    }

    private int Amount(int day) => day < CashRewardAmount.Length ? CashRewardAmount[day] : 0;

    private void SetText(int day, string child, string text)
    {
        if (Child<Label>(day, child) is { } label)
            label.Text = text;
    }

    private void SetShown(int day, string child, bool shown) => Days[day].Transform.Find(child)?.GameObject.SetActive(shown);

    private T? Child<T>(int day, string child) where T : class =>
        day >= 0 && day < Days.Length ? Days[day].Transform.Find(child)?.GameObject.GetComponent<T>() : null;

    private void MoveSixthChild(int day, Vector2 position)
    {
        var entry = Days[day].Transform;
        if (entry.ChildCount > 5 && entry.GetChild(5).GameObject.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = position;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
