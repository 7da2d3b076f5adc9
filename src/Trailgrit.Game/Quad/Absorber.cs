using Trailgrit.Platform.Physics;

namespace WheelsSystem;

/// <summary>
/// A drawn suspension part that follows its physical body after each frame and then tells the
/// wheels hanging on it to place themselves, so that they read its final pose.
/// </summary>
public abstract class Absorber : Trailgrit.Platform.Core.Behaviour
{
    /// <summary>The arm's rigid body.</summary>
    public Rigidbody? body;

    /// <summary>The body it is hinged to; an absorber without it does nothing.</summary>
    public Rigidbody? connectedBody;

    private AtomicEvent<Action> _onUpdade;

    public event Action OnUpdade { add => _onUpdade.Add(value); remove => _onUpdade.Remove(value); }

    public void CallUpdate() => _onUpdade.Handlers?.Invoke();
}
