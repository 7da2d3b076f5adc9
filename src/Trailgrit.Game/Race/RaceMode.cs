namespace Trailgrit.Game.Race;

/// <summary>
/// What kind of race the garage loads. The two kinds share the race scene and its routes but not
/// their start or their pay, so that every race has exactly one release and one prize:
/// <list type="bullet">
/// <item><see cref="Race"/>: the grid of computer opponents. The start gate releases the cars and the
/// player's progress pays the place prize; the timed-race screen is not built.</item>
/// <item><see cref="TimeTrial"/>: the player alone against the clock and the three target times.
/// <see cref="RaceUi.GameUI"/> counts down and releases the car itself, so the scene builds no start
/// gate; it pays the track prize and the banked drift coins at the finish, and the place prize is not
/// paid (there is no field to be placed in). No opponents are built: a time trial measures the
/// player's line, and a car in the way would spoil the lap the stars are judged on.</item>
/// </list>
/// </summary>
public enum RaceMode
{
    Race,
    TimeTrial,
}
