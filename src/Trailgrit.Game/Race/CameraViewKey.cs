using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>The camera key (the player's binding) moves the race camera on to its next view.</summary>
public sealed class CameraViewKey : Behaviour
{
    private InputState _input = null!;
    private FollowCamera? _follow;

    protected override void OnWake()
    {
        _input = Runtime.Require<InputState>();
        _follow = GetComponent<FollowCamera>();
    }

    protected override void OnFrame()
    {
        if (ControlBindings.Of(Runtime, RaceBindings.Camera).WentDown(_input))
            _follow?.CycleView();
    }
}
