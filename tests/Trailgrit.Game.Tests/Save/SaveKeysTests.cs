/*
 * Pins the text of the save keys that SaveKeys builds, as a changed key would no longer find the
 * value stored under the old one. One test compares each helper with a literal, the other repeats
 * a numbered key under a different culture.
 */
using System.Globalization;
using Trailgrit.Game.Save;

namespace Trailgrit.Game.Tests.Save;

public sealed class SaveKeysTests
{
    /// <summary>
    /// Each pair holds the built key first and the literal second. Differing numbers, such as car
    /// 12 with paint 0, expose swapped arguments.
    /// </summary>
    public static TheoryData<string, string> Keys => new()
    {
        { SaveKeys.WhichTrackNo(3), "WhichTrackNo3" },
        { SaveKeys.WhichTrackNo(10), "WhichTrackNo10" },
        { SaveKeys.CarSpeed("Jeep Ranger"), "CarSpeedJeep Ranger" },
        { SaveKeys.CarSteeringAngleSlider("J1"), "CarSteeringAngleSliderJ1" },
        { SaveKeys.ColorNo(2, "J1"), "ColorNo2J1" },
        { SaveKeys.PaintPurchased(0, 2), "CarNo0PaintNo2PurchasedOrNot" },
        { SaveKeys.PaintPurchased(12, 0), "CarNo12PaintNo0PurchasedOrNot" },
        { SaveKeys.CurrentPaint(0), "CarNo0CurrentPaintNo" },
        { SaveKeys.BestTime(1), "BestTime1" },
        { SaveKeys.LevelStar(1), "LevelStar1" },
        { SaveKeys.BestTimeOn(0, 1), "BestTimeTrack0Route1" },
        { SaveKeys.LevelStarOn(4, 0), "LevelStarTrack4Route0" },
        { SaveKeys.InRaceUpgrades("PlayerCar"), "CarPlayerCar" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void KeysAreFormedExactly(string actual, string expected) => Assert.Equal(expected, actual);

    [Fact]
    public void NumbersInKeysIgnoreTheLocale()
    {
        // The culture belongs to the thread, which later tests may reuse, so it is put back even
        // when the assert fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A locale with its own digits and grouping must not leak into the save format.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            Assert.Equal("WhichTrackNo1234", SaveKeys.WhichTrackNo(1234));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
