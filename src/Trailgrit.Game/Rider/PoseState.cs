namespace Trailgrit.Game.Rider;

/// <summary>The rider's pose animations; each value's name is the name of its animation state.</summary>
public enum PoseState
{
    FrontBack = 0,
    LeftTurn = 1,
    RightTurn = 2,
    LeftRight = 3,
}
