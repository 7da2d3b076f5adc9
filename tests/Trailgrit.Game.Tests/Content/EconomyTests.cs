using Trailgrit.Game.Content;
using Trailgrit.Game.Scenes;

namespace Trailgrit.Game.Tests.Content;

/// <summary>The economy table lines up with the content that shares its indexes, so a balancing edit cannot shift a price onto the wrong car or track.</summary>
public sealed class EconomyTests
{
    [Fact]
    public void Every_showroom_car_and_track_has_its_row_in_order()
    {
        Assert.Equal(ShowroomJeeps.All.Select(d => d.Name), Economy.Cars.Select(c => c.Name));
        Assert.Equal(MenuPanels.TrackNames.Length, Economy.Tracks.Count);
        Assert.Equal((0, 0), (Economy.Cars[0].GoldPrice, Economy.Cars[0].TokenPrice));
        Assert.Equal(new TrackThreshold(0, 0), Economy.Tracks[0]);
    }

    [Fact]
    public void Money_only_ever_flows_in_whole_positive_amounts()
    {
        Assert.All(Economy.Cars.Skip(1), c => Assert.True(c.GoldPrice > 0 && c.TokenPrice > 0, c.Name));
        Assert.All(Economy.DailyRewards, amount => Assert.True(amount > 0));
        Assert.True(Economy.UpgradePrice > 0 && Economy.ColourPrice > 0 && Economy.FinishPrice > 0 && Economy.VideoGold > 0 && Economy.VideoTokens > 0);
        var steps = Economy.UpgradeStep;
        Assert.True(steps.Speed > 0f && steps.Engine > 0 && steps.Brake > 0 && steps.Handling > 0f);
        // Four handling upgrades never turn a car's high-speed steering angle negative.
        Assert.All(Economy.Cars, c => Assert.True(c.Base.HighSpeedSteerAngle - 4 * steps.Handling >= 0f, c.Name));
    }
}
