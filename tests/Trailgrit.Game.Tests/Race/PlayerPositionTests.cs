/*
 * Follows the player through a race: place and lap labels, the finish line's appearance, the order
 * over the line, the prize and the result panel. RaceFixture supplies the scene; Drive passes
 * waypoints, PutAhead places opponents in front, and RunIn sets the last metres step by step.
 * Ranking tests write waypoint counts directly, while finish tests drive all but the last
 * waypoint, arrange the opponents, then finish. That order matters, because the place is settled
 * at the finish and does not change afterwards.
 */
using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.Race;

public sealed class PlayerPositionTests
{
    /// <summary>Each step: the player's count, the three opponents' counts, the place shown afterwards.</summary>
    public static TheoryData<string, (int Player, int[] Opponents, int Place)[]> Rankings => new()
    {
        { "equal counts keep the leader", [(0, [0, 0, 0], 1), (3, [3, 3, 3], 1)] },
        { "one goes ahead", [(2, [3, 0, 0], 2)] },
        { "ahead, then level: still ahead", [(2, [3, 0, 0], 2), (3, [3, 0, 0], 2)] },
        { "overtaken and overtaken back", [(2, [3, 0, 0], 2), (4, [3, 0, 0], 1)] },
        { "swaps never count one twice", [(2, [3, 0, 0], 2), (2, [5, 0, 0], 2), (6, [5, 0, 0], 1), (6, [8, 0, 0], 2), (9, [8, 0, 0], 1)] },
        { "the whole field passes, then a level one stays ahead", [(1, [2, 3, 4], 4), (3, [2, 3, 4], 3)] },
    };

    /// <summary>
    /// An opponent counts as ahead once its count exceeds the player's and drops back only when the
    /// player's exceeds its own; level counts change nothing. Against [2, 3, 4], a player at 1 is
    /// fourth. At 3 it has passed the first, the level second stays ahead and the third still
    /// leads, so the place is 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rankings))]
    public void The_place_is_one_plus_the_opponents_counted_ahead(string story, (int Player, int[] Opponents, int Place)[] steps)
    {
        using var race = new RaceFixture(opponents: 3);
        foreach (var (player, opponents, place) in steps)
        {
            // Counts are written directly, so the ranking is tested apart from any driving.
            race.Session.Player.WaypointsPassed = player;
            for (var i = 0; i < opponents.Length; i++)
                race.Drivers[i].WaypointsPassed = opponents[i];
            race.Host.Step();
            Assert.True(place == race.Player.PlayerCurrentPosition, $"{story}: at {player} against [{string.Join(", ", opponents)}]");
            Assert.Equal(place.ToString(), race.Player.PlayerPositionText!.Text);
            Assert.Equal(place.ToString(), race.Player.PlayerPositionTextHead!.Text);
            // The total takes in the player: three opponents plus one.
            Assert.Equal("/4", race.Player.TotalPlayersText!.Text);
        }
    }

    /// <summary>
    /// With 2, 4 or 6 opponents the place reads 1 even after all of them are put ahead. Tests that
    /// need another place therefore use an odd number, such as 3 or 7.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    public void With_an_even_field_the_place_stays_first(int opponents)
    {
        using var race = new RaceFixture(opponents: opponents);
        race.PutAhead(opponents);
        Assert.Equal(1, race.Player.PlayerCurrentPosition);
    }

    [Fact]
    public void Laps_count_on_the_labels_and_the_race_starts_from_the_saved_laps()
    {
        using var race = new RaceFixture(waypoints: 12, laps: 3);
        Assert.Equal(("1", "/3", 3), (race.Player.CurrentLapText!.Text, race.Player.TotalLapsText!.Text, race.Player.TotalLaps));
        // Eleven of twelve waypoints leave the label on lap 1. The twelfth wraps the next waypoint
        // to 0 and completes a lap, and the label shows completed laps plus one.
        race.Drive(11);
        Assert.Equal("1", race.Player.CurrentLapText.Text);
        race.Drive(1);
        Assert.Equal((0, 1, "2"), (race.Player.currentWaypoint, race.Player.LapPassed, race.Player.CurrentLapText.Text));
        Assert.Equal(12, race.Session.Player.WaypointsPassed);
        // Only a waypoint within the pass radius on the level counts, whatever the height.
        race.Player.Transform.Position = race.Route[0].Position + new Vector3(RaceFixture.PassRadius + 0.5f, 30f, 0f);
        race.Host.Step();
        Assert.Equal(12, race.Player.totalWaypointPassed);
        race.Player.Transform.Position = race.Route[0].Position + new Vector3(RaceFixture.PassRadius - 0.5f, 30f, 0f);
        race.Host.Step();
        Assert.Equal(13, race.Player.totalWaypointPassed);
    }

    /// <summary>
    /// shownAfter is the total number of waypoints less 10: 24 - 10 = 14, or 48 - 10 = 38 over two
    /// laps. -1 means the line never shows, as on laps of 10 or 6 waypoints, even when two laps of
    /// 6 make 12 in all.
    /// </summary>
    [Theory]
    [InlineData(24, 1, 14)]
    [InlineData(24, 2, 38)]
    [InlineData(11, 1, 1)]
    [InlineData(10, 1, -1)]
    [InlineData(6, 2, -1)]
    public void The_finish_line_shows_when_the_tenth_waypoint_from_the_end_is_next_in_the_last_lap(int waypoints, int laps, int shownAfter)
    {
        GameObject line = null!;
        using var race = new RaceFixture(waypoints, laps: laps, extra: scene =>
        {
            line = scene.CreateObject("FinishLine");
            line.SetActive(false);
        });
        race.Player.FinishLines = [[line]];
        var passed = 0;
        // Stops one waypoint short of the finish, so the line is watched while the race is still
        // running.
        while (race.Player.Enabled && passed < waypoints * laps - 1)
        {
            race.Drive(1);
            passed++;
            Assert.True(line.ActiveSelf == (shownAfter > 0 && passed >= shownAfter), $"after {passed} waypoints");
        }
        Assert.Equal(shownAfter > 0, race.Host.Log.Contains("FinishActive"));
        if (shownAfter < 0)
            return;
        // The line stays up for about 200 s: still there after 199 s, gone after 200.1 s.
        race.Host.Advance(199);
        Assert.True(line.ActiveSelf);
        race.Host.Advance(1.1);
        Assert.False(line.ActiveSelf);
    }

    /// <summary>
    /// The last metres of a one-lap race of 12 waypoints, the last on the finish line: each step puts the
    /// player and the three opponents so many metres past the line (short of it when negative), the
    /// opponents with their counts of waypoints (12 is the whole race); within 5 m of the line the
    /// player counts its last waypoint. Then the place paid.
    /// </summary>
    public static TheoryData<string, (float Player, (int, float)[] Opponents)[], int> RunsIn => new()
    {
        {
            "level at the line after being behind: the player's nose first",
            [(-8f, [(12, -9f), Out, Out]), (-3f, [(12, -1.5f), Out, Out]), (0.2f, [(12, -0.1f), Out, Out])], 1
        },
        {
            "passed in the last metres",
            [(-3f, [(11, -9f), Out, Out]), (-1f, [(12, -1.5f), Out, Out]), (-0.4f, [(12, 0.6f), Out, Out]), (0.5f, [(12, 3f), Out, Out])], 2
        },
        {
            "passed before the second-last waypoint",
            [(-8f, [(12, -2f), Out, Out]), (-3f, [(12, 1f), Out, Out]), (1f, [(12, 4f), Out, Out])], 2
        },
        {
            "one step, the player earlier by sub-step time though the other ends further past",
            [(-8f, [(12, -9f), Out, Out]), (-0.5f, [(12, -3f), Out, Out]), (0.5f, [(12, 1f), Out, Out])], 1
        },
        {
            "one step, the opponent earlier by sub-step time",
            [(-3f, [(11, -9f), Out, Out]), (-3f, [(12, -0.5f), Out, Out]), (1f, [(12, 0.5f), Out, Out])], 2
        },
        {
            "one step, both at the line at the same instant: the one further past goes first",
            [(-3f, [(11, -9f), Out, Out]), (-1f, [(12, -2f), Out, Out]), (1f, [(12, 2f), Out, Out])], 2
        },
        {
            "two over the line before the player, one behind",
            [(-3f, [(12, -1f), (12, -2f), (11, -12f)]), (-1f, [(12, 1f), (12, 0.5f), (12, -4f)]), (0.5f, [(12, 3f), (12, 2.5f), (12, -2f)])], 3
        },
    };

    /// <summary>
    /// An opponent out of contention: no waypoints, 60 m short of the line. RunsIn must stay a
    /// computed property, because static initialisers run in textual order and one placed above
    /// this field would see it as (0, 0).
    /// </summary>
    private static readonly (int, float) Out = (0, -60f);

    /// <summary>
    /// Crossings within one step are ordered by the share of the step used to reach the line. From
    /// -0.5 to 0.5 the player crosses halfway, ahead of an opponent going from -3 to 1, who needs
    /// three quarters. From -1 to 1 and from -2 to 2 both cross halfway, and the one further past
    /// goes first.
    /// </summary>
    [Theory]
    [MemberData(nameof(RunsIn))]
    public void The_finish_pays_the_place_the_player_crossed_the_line_in(string story, (float Player, (int, float)[] Opponents)[] steps, int place)
    {
        using var race = new RaceFixture(waypoints: 12, opponents: 3);
        // Leaves just the last waypoint, the one on the line, for the RunIn steps to reach.
        race.Drive(11);
        foreach (var (player, opponents) in steps)
            race.RunIn(player, opponents);

        var p = race.Player;
        // Indexed by place - 1, so the cases in RunsIn must stay within the first three places.
        string[] shown = ["1ST", "2ND", "3RD"];
        Assert.True(place == race.Session.Player.FinishPlace, $"{story}: finished {race.Session.Player.FinishPlace}");
        Assert.Equal((shown[place - 1], 5000 + Economy.PodiumPrizes[place - 1]), (p.PositionNoT!.Text, race.Coins));
        // The race is over: the place on the screen is the one paid.
        Assert.Equal((place, place.ToString()), (p.PlayerCurrentPosition, p.PlayerPositionText!.Text));
    }

    /// <summary>
    /// The fixture starts with 5000 coins and 4 tokens, and 2 wins are stored below. First place
    /// gives 9610 coins, 5 tokens and 3 wins; fourth gives 5100 coins and leaves tokens and wins
    /// alone. Second and third count as won too.
    /// </summary>
    [Theory]
    [InlineData(1, "1ST", "YOU WON", 4610, 1)]
    [InlineData(2, "2ND", "YOU WON", 2830, 1)]
    [InlineData(3, "3RD", "YOU WON", 1350, 1)]
    [InlineData(4, "4TH", "YOU LOSE", 100, 0)]
    [InlineData(6, "6TH", "YOU LOSE", 100, 0)]
    public void The_prize_is_paid_once_by_place(int place, string shown, string verdict, int coins, int tokens)
    {
        using var race = new RaceFixture(waypoints: 12, opponents: 7);
        // A recognisable value, to show that the hand-off is overwritten for the first three
        // places and left untouched below them.
        race.HandOff.LevelWinnerReward = 777;
        race.Host.Store.SetInt(SaveKeys.TotalLevelComp, 2);
        race.Drive(11);
        // Must come before the last waypoint, since the prize follows the place held at the
        // finish.
        race.PutAhead(place - 1);
        race.Drive(1);

        var p = race.Player;
        Assert.False(p.Enabled);
        Assert.Equal((shown, verdict, coins.ToString(), tokens.ToString()), (p.PositionNoT!.Text, p.WinnerText!.Text, p.CoinsRewardT!.Text, p.TokenT!.Text));
        Assert.Equal(5000 + coins, race.Coins);
        Assert.Equal((5000 + coins).ToString(), p.TotalCreditT!.Text);
        Assert.Equal(4 + tokens, race.Host.Store.GetInt(SaveKeys.TotalTokens));
        Assert.Equal(2 + tokens, race.Host.Store.GetInt(SaveKeys.TotalLevelComp));
        Assert.Equal(place <= 3 ? coins : 777, race.HandOff.LevelWinnerReward);
        Assert.Equal(place, race.Session.Player.FinishPlace);

        // Driving on past the line pays nothing more, and the panel's offer stays hidden below the podium.
        Assert.True(race.Host.RunUntil(() => p.LevelComplete!.ActiveSelf, 8));
        Assert.Equal(place <= 3, p.AdScreenForDoubleCoins!.ActiveSelf);
        race.Drive(12);
        Assert.Equal(5000 + coins, race.Coins);
    }

    [Fact]
    public void At_the_finish_the_car_drives_on_by_itself_and_the_flags_go_up()
    {
        using var race = new RaceFixture(waypoints: 12);
        // Taken before the finish so that the check below looks at the same object, the player's
        // second child.
        var view = race.Player.Transform.GetChild(1).GameObject;
        race.Drive(12);

        var driver = race.Player.GetComponent<OpponentDriver>()!;
        // The player's car gets an OpponentDriver on the same route, with the speed limit and ray
        // lengths checked below.
        Assert.True(driver.Enabled);
        Assert.Same(race.Route, driver.Route);
        Assert.Equal((true, 40f, 25f, 25f, 4f), (driver.LimitSpeed, driver.MaximumSpeed, driver.WideRayLength, driver.TightRayLength, driver.SideRayLength));
        // Both flags are still up right after the finish. With a mini map or an opponents' start
        // area in the scene, they are down again two steps later.
        Assert.True(race.Session.FinishForMiniMap && race.Session.FinishForOpponents);
        Assert.False(race.RaceCamera.ActiveSelf);
        Assert.True(view.ActiveSelf);
        Assert.False(race.Player.ControlsScreen!.ActiveSelf);
        Assert.True(race.Session.IsFinished);
    }

    [Fact]
    public void The_result_panel_opens_a_real_second_after_the_advert_even_with_the_world_stopped()
    {
        using var race = new RaceFixture(waypoints: 12);
        race.Drive(12);
        // With the time scale at 0 a wait in game time would never end, so the panel can open only
        // if its delay runs on real time.
        race.Host.Runtime.Time.TimeScale = 0f;
        race.Host.Advance(1.9);
        Assert.False(race.Player.LevelComplete!.ActiveSelf);
        Assert.True(race.Host.RunUntil(() => race.Player.LevelComplete.ActiveSelf, 5));
        Assert.False(race.Player.MobileDragPanel!.ActiveSelf);
    }

    [Fact]
    public void A_finish_trigger_opens_the_panel_and_stops_time_even_after_the_finish()
    {
        using var race = new RaceFixture(waypoints: 12, extra: scene =>
        {
            var car = scene.FindRoot("Player")!;
            // Gives the player a body and a collider, so that the gate's trigger has something to
            // react to; the gate itself waits 500 m below the course.
            car.AddComponent<Rigidbody>().IsKinematic = true;
            car.AddComponent<BoxCollider>().Size = Vector3.One;
            var gate = scene.CreateObject("FinishGate");
            gate.Tag = PlayerPosition.FinishTag;
            gate.Transform.Position = new Vector3(0f, -500f, 0f);
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f, 4f, 4f);
            box.IsTrigger = true;
        });
        race.Drive(12);
        // The player's component is already disabled here, and the trigger must still work.
        Assert.False(race.Player.Enabled);
        race.Host.Runtime.FindObject("FinishGate")!.Transform.Position = race.Player.Transform.Position;
        race.Host.Step(2);
        Assert.Equal(0f, race.Host.Runtime.Time.TimeScale);
        Assert.True(race.Player.LevelComplete!.ActiveSelf);
    }

    [Fact]
    public void Without_a_route_every_step_says_so_and_nothing_counts()
    {
        using var race = new RaceFixture();
        race.Player.waypointsContainer = null;
        // The message comes once per step, so three steps give exactly three lines.
        race.Host.Step(3);
        Assert.Equal(3, race.Host.Log.Lines.Count(l => l == "Waypoints Container Couldn't Found!"));
        Assert.Equal(0, race.Player.totalWaypointPassed);
    }
}
