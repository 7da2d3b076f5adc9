using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Race;

/// <summary>
/// Holds the opponents' start area: moves it to the chosen environment's placement when the race
/// starts, and takes it away, with every car under it, once the player has finished.
/// </summary>
public sealed class KeshAIPositionController : Behaviour
{
    /// <summary>The opponents' start placement of each environment, by environment index.</summary>
    public Transform[] AICarsPositions = [];

    private RaceSession? _session;

    protected override void OnStart()
    {
        _session = FindObjectOfType<RaceSession>();
        StartPlacement.MoveTo(Transform, AICarsPositions, _session);
    }

    protected override void OnFrame()
    {
        if (_session is not { FinishForOpponents: true } race)
            return;
        Destroy(GameObject);
        race.FinishForOpponents = false;
    }
}

/// <summary>Moves the player's start area to the chosen environment's placement when the race starts.</summary>
public sealed class KeshPlayerPosition : Behaviour
{
    /// <summary>The player's start placement of each environment, by environment index.</summary>
    public Transform[] PlayerPositions = [];

    protected override void OnStart() => StartPlacement.MoveTo(Transform, PlayerPositions, FindObjectOfType<RaceSession>());
}

/// <summary>Marks the object that holds the player's car in the start area; it does nothing itself.</summary>
public sealed class KeshPlayerCont : Behaviour;

internal static class StartPlacement
{
    /// <summary>To the placement of the race's environment; off a race's grid, where it stands.</summary>
    public static void MoveTo(Transform transform, Transform[] placements, RaceSession? race)
    {
        if (race?.Setup.Environment is { } environment && (uint)environment < (uint)placements.Length)
            transform.SetPositionAndRotation(placements[environment].Position, placements[environment].Rotation);
    }
}
