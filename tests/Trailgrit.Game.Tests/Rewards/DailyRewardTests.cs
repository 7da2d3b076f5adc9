/*
 * Follows the seven-day reward ladder from a fresh save to its last claim, checking the stored day
 * and date, the coins and what each day's entry shows. DailyFixture builds the panel in a scene
 * whose handler reads a clock and a locale supplied by the test. The clock stands still until a
 * test assigns Now, whereas routines such as the countdown and the pop-up run on host time through
 * Advance. Restart loads the scene again over the same store, which is how the tests imitate
 * starting the game another day.
 */
using System.Globalization;
using System.Numerics;
using Trailgrit.Game.Rewards;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Tests.Rewards;

public sealed class DailyRewardTests
{
    private static readonly int[] Amounts = [100, 200, 300, 500, 800, 1200, 2000];

    [Fact]
    public void FreshStoreOffersDayOneAtOnceAndLabelsTheLadder()
    {
        using var game = new DailyFixture();

        Assert.Equal(0, game.Store.GetInt(SaveKeys.Day));
        // The first date is written in a fixed, culture-free form, while a claim writes it in the
        // locale's general form.
        Assert.Equal(game.Now.ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture), game.Store.GetString(SaveKeys.PlayDate));
        Assert.True(game.Parts.Panel.ActiveSelf);
        Assert.Equal([0], game.Claimable());
        Assert.True(game.Child(0, "Highlight").ActiveSelf);
        // Day one needs no waiting time, and later days show nothing until their turn comes.
        Assert.Equal(["CLAIM", "", "", "", "", "", ""], game.Statuses());
        for (var i = 0; i < Amounts.Length; i++)
        {
            Assert.Equal("DAY " + (i + 1), game.Text(i, "DayText"));
            Assert.Equal(Amounts[i] + " GOLD", game.Text(i, "CashAmountText"));
            Assert.Equal(i == 0 ? DailyRewardHandler.CountingEntryPosition : DailyRewardHandler.FutureEntryPosition, game.SixthChild(i));
        }
    }

    [Fact]
    public void ClaimPaysStoresAndStartsTheNextCountdown()
    {
        using var game = new DailyFixture();
        game.Store.SetInt(SaveKeys.TotalGoldCoins, 5000);

        UiScript.Play(game.Host, "click Canvas/DailyRewardPanel/Day1");

        // The 100 for day one goes to gold, 5000 + 100 = 5100, and the silver total, unset before,
        // also ends at 100.
        Assert.Equal(5100, game.Store.GetInt(SaveKeys.TotalGoldCoins));
        Assert.Equal(100, game.Store.GetInt(SaveKeys.TotalSilverCoins));
        Assert.Equal(1, game.Store.GetInt(SaveKeys.Day));
        Assert.Equal(game.Now.ToString("G", game.Locale), game.Store.GetString(SaveKeys.PlayDate));
        // The countdown is 23, 59 and 60 minus the hours, minutes and seconds since the claim,
        // without leading zeros. With nothing elapsed that gives 23 : 59 : 60.
        Assert.Equal(["REWARDED", "23 : 59 : 60", "", "", "", "", ""], game.Statuses());
        Assert.Empty(game.Claimable());
        Assert.False(game.Child(0, "Highlight").ActiveSelf);
        Assert.Equal(DailyRewardHandler.CountingEntryPosition, game.SixthChild(1));
        Assert.True(game.Parts.PopUp.ActiveSelf);
        Assert.Equal("CONGRATULATIONS", game.Parts.Title.Text);
        Assert.Equal("- 100 GOLD REWARDED", game.Parts.Description.Text);

        // The pop-up closes on host time; the 0.05 allows for the frame in which it ends.
        game.Host.Advance(DailyRewardHandler.PopUpSeconds + 0.05);
        Assert.False(game.Parts.PopUp.ActiveSelf);
    }

    /// <summary>Restarts the menu some time after claiming day 1; a negative time is a clock set back.</summary>
    [Theory]
    [InlineData(0, 0, 10, 0, "23 : 49 : 60", false)]
    [InlineData(0, 1, 30, 15, "22 : 29 : 45", false)]
    [InlineData(0, 23, 59, 59, "0 : 0 : 1", false)]
    [InlineData(1, 0, 0, 0, "CLAIM", true)]
    [InlineData(3, 0, 0, 0, "CLAIM", true)]
    [InlineData(0, -2, 0, 0, "23 : 59 : 60", false)]
    public void RestartCountsDownUntilADayHasPassedAndThenOffersOnlyTheNextDay(
        int days, int hours, int minutes, int seconds, string secondStatus, bool offered)
    {
        using var game = new DailyFixture();
        game.Handler.CollectDailyReward();
        game.Now += new TimeSpan(days, hours, minutes, seconds);
        game.Restart();

        // A day claimed in an earlier session reads COMPLETED; REWARDED appears just after the
        // claim.
        Assert.Equal(["COMPLETED", secondStatus, "", "", "", "", ""], game.Statuses());
        Assert.Equal(offered ? [1] : [], game.Claimable());
        Assert.Equal(offered, game.Parts.Panel.ActiveSelf);
        Assert.Equal(1, game.Store.GetInt(SaveKeys.Day));
    }

    [Fact]
    public void CountdownGivesWayToAClaimWithinASecondOfTheFullDay()
    {
        using var game = new DailyFixture();
        var claimed = game.Now;
        game.Handler.CollectDailyReward();
        // Closed by hand, so that seeing it open later proves the handler opened it again.
        game.Parts.Panel.SetActive(false);

        game.Now = claimed + TimeSpan.FromDays(1) - TimeSpan.FromSeconds(0.5);
        // Slightly more than a second of host time lets the countdown refresh once. The clock
        // stays half a second short of the day, and 60 - 59 whole seconds leaves 1.
        game.Host.Advance(1.05);
        Assert.Equal("0 : 0 : 1", game.Text(1, "StatusText"));
        Assert.False(game.Parts.Panel.ActiveSelf);

        game.Now = claimed + TimeSpan.FromDays(1);
        game.Host.Advance(1.05);
        Assert.Equal("CLAIM", game.Text(1, "StatusText"));
        Assert.Equal([1], game.Claimable());
        Assert.True(game.Parts.Panel.ActiveSelf);
        Assert.False(game.Handler.IsRoutineRunning(nameof(DailyRewardHandler.Counting)));
    }

    [Fact]
    public void TheLastClaimFinishesTheLadderForGood()
    {
        using var game = new DailyFixture(store =>
        {
            // Six days are done and the last claim is almost two weeks before Start, so the
            // seventh is on offer at once.
            store.SetInt(SaveKeys.Day, Amounts.Length - 1);
            store.SetString(SaveKeys.PlayDate, "2024/03/01 09:00:00");
        });
        Assert.Equal([Amounts.Length - 1], game.Claimable());

        game.Handler.CollectDailyReward();
        Assert.Equal(Amounts.Length, game.Store.GetInt(SaveKeys.Day));
        // Day now equals the length of the ladder, so there is no next entry to count down to.
        Assert.False(game.Handler.IsRoutineRunning(nameof(DailyRewardHandler.Counting)));

        game.Now += TimeSpan.FromDays(5);
        game.Restart();
        // Five more days do not start the ladder over: a finished one stays complete and the panel
        // stays shut.
        Assert.All(game.Statuses(), status => Assert.Equal("COMPLETED", status));
        Assert.Empty(game.Claimable());
        Assert.False(game.Parts.Panel.ActiveSelf);
        Assert.False(game.Handler.IsRoutineRunning(nameof(DailyRewardHandler.Counting)));
    }

    /// <summary>
    /// The forms a stored date can take: as written on first play, as written by a claim, and text
    /// that is no date.
    /// </summary>
    public enum PlayDateForm
    {
        Fixed,
        General,
        Unreadable,
    }

    /// <summary>
    /// The claim lies five hours back, so 23 - 5 gives 18 : 59 : 60 wherever the date is
    /// understood. The cultures differ in day and month order, and ar-SA uses another calendar by
    /// default, so its general form must be read with that locale. Unreadable text makes the next
    /// day claimable and is logged.
    /// </summary>
    [Theory]
    [InlineData("en-US", PlayDateForm.Fixed, "18 : 59 : 60")]
    [InlineData("en-US", PlayDateForm.General, "18 : 59 : 60")]
    [InlineData("de-DE", PlayDateForm.Fixed, "18 : 59 : 60")]
    [InlineData("de-DE", PlayDateForm.General, "18 : 59 : 60")]
    [InlineData("ja-JP", PlayDateForm.General, "18 : 59 : 60")]
    [InlineData("ar-SA", PlayDateForm.Fixed, "18 : 59 : 60")]
    [InlineData("ar-SA", PlayDateForm.General, "18 : 59 : 60")]
    [InlineData("en-US", PlayDateForm.Unreadable, "CLAIM")]
    public void PlayDateReadsBackInEitherFormWhateverTheLocale(string culture, PlayDateForm form, string secondStatus)
    {
        var locale = CultureInfo.GetCultureInfo(culture);
        var claimed = DailyFixture.Start - TimeSpan.FromHours(5);
        var text = form switch
        {
            PlayDateForm.Fixed => claimed.ToString(DailyRewardHandler.FirstPlayDateFormat, CultureInfo.InvariantCulture),
            PlayDateForm.General => claimed.ToString("G", locale),
            _ => "sometime last week",
        };
        using var game = new DailyFixture(store =>
        {
            store.SetInt(SaveKeys.Day, 1);
            store.SetString(SaveKeys.PlayDate, text);
        }, locale);

        Assert.Equal(secondStatus, game.Text(1, "StatusText"));
        Assert.Equal(form == PlayDateForm.Unreadable, game.Host.Log.Contains("PlayDate"));
    }

    /// <summary>The daily reward panel on a menu canvas, on a clock the test moves; the store survives <see cref="Restart"/>.</summary>
    private sealed class DailyFixture : IDisposable
    {
        public static readonly DateTime Start = new(2024, 3, 14, 18, 30, 0, DateTimeKind.Local);

        public DailyFixture(Action<Platform.Storage.SaveStore>? store = null, CultureInfo? locale = null)
        {
            Locale = locale ?? CultureInfo.GetCultureInfo("en-US");
            Host = new HeadlessHost();
            Wallet.Install(Host.Runtime);
            // The save is prepared before the first load, so the handler finds it when it starts.
            store?.Invoke(Host.Store);
            Host.Runtime.Scenes.Register(0, "MainScene", scene =>
            {
                var canvas = Ui.Canvas(scene);
                Handler = scene.CreateObject("DailyReward").AddComponent<DailyRewardHandler>();
                // Reads Now afresh on each call, so assigning Now moves the handler's time without
                // reloading.
                Handler.Clock = () => Now;
                Handler.Locale = Locale;
                Parts = DailyRewardPanelBuilder.Build(canvas.Transform, Handler, Amounts);
            });
            Restart();
        }

        public HeadlessHost Host { get; }

        public Platform.Storage.SaveStore Store => Host.Store;

        public CultureInfo Locale { get; }

        public DateTime Now { get; set; } = Start;

        /// <summary>
        /// Restart replaces the handler and the parts, so a test must read them again through these
        /// properties.
        /// </summary>
        public DailyRewardHandler Handler { get; private set; } = null!;

        public DailyRewardPanelParts Parts { get; private set; } = null!;

        /// <summary>Loads the menu again, as the next start of the game would.</summary>
        public void Restart() => Host.LoadScene(0);

        public Platform.Core.GameObject Child(int day, string name) => Parts.Days[day].Transform.Find(name)!.GameObject;

        public string Text(int day, string name) => Child(day, name).GetComponent<Label>()!.Text;

        public string[] Statuses() => Enumerable.Range(0, Parts.Days.Length).Select(i => Text(i, "StatusText")).ToArray();

        public int[] Claimable() => Enumerable.Range(0, Parts.Days.Length).Where(i => Parts.Days[i].Interactable).ToArray();

        /// <summary>
        /// Relies on the order in which the builder adds children: index 5 is the element that
        /// moves between the counting and future positions.
        /// </summary>
        public Vector2 SixthChild(int day) => Parts.Days[day].Transform.GetChild(5).GameObject.GetComponent<RectTransform>()!.AnchoredPosition;

        public void Dispose() => Host.Dispose();
    }
}
