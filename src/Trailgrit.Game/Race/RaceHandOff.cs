using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Race;

/// <summary>
/// What one run of the game carries from the garage into its races: the setup the race scene builds
/// next (a restart builds the same one again) and the last podium prize, which the double-coins
/// video of a later race still pays. It belongs to the runtime, so two games in one process (test
/// hosts) never see each other's.
/// </summary>
public sealed class RaceHandOff : IRuntimeSystem
{
    /// <summary>The race last chosen: the garage's when the player pressed a route, or the command line's.</summary>
    public RaceSetup Setup { get; set; } = new();

    /// <summary>Every race of this run drives the player's car by itself (the command line's choice).</summary>
    public bool AutoDrive { get; set; }

    /// <summary>Coins paid for the run's last finish on the podium; 0 until one.</summary>
    public int LevelWinnerReward { get; set; }

    /// <summary>Installs the run's hand-off at start-up.</summary>
    public static RaceHandOff Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var handOff = new RaceHandOff();
        runtime.AddSystem(handOff);
        return handOff;
    }

    /// <summary>The race the race scene builds when it loads: the one last chosen, on the automatic driver when the run says so.</summary>
    public RaceSetup Next => AutoDrive ? Setup with { AutoDrive = true } : Setup;
}
