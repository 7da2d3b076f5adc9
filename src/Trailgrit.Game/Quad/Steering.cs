using Trailgrit.Platform.Core;

namespace WheelsSystem;

/// <summary>
/// The handlebars: an angle that rises while the rider steers and springs back when they let go. The
/// steered wheels follow it through the spring on their turn hinges; the object itself turns with it
/// about its own z axis (the steering column), keeping the tilt it was built with.
/// </summary>
public sealed class Steering : Behaviour
{
    /// <param name="name">The steering object's name.</param>
    /// <param name="torque">Spring strength of the wheels' turn hinges, newton metres per radian.</param>
    /// <param name="velocity">Steering rate, degrees per second.</param>
    /// <param name="damper">Damper of the turn hinges, newton metre seconds per radian.</param>
    /// <param name="limit">Largest steering angle either way, degrees.</param>
    /// <param name="mass">Mass of each steering knuckle, kilograms.</param>
    public record struct Parameters(string name, float torque, float velocity, float damper, float limit, float mass);

    public Parameters parameters;

    /// <summary>The object's own tilt about x, degrees, kept from when it was enabled.</summary>
    public float rotationX;

    /// <summary>The current steering angle, degrees.</summary>
    public float rotation;

    /// <summary>Multiplies the steering rate; 1 unless a rider's trick changes it.</summary>
    public float driftFactor = 1f;

    /// <summary>The angle as a share of the limit, −1 to 1.</summary>
    public float rotationUnit => parameters.limit == 0f ? 0f : rotation / parameters.limit;

    public void Rotate(float unitSpeed)
    {
        var dt = Time.DeltaTime;
        rotation = Math.Clamp(rotation + dt * Math.Clamp(unitSpeed, -1f, 1f) * parameters.velocity * driftFactor, -parameters.limit, parameters.limit);
    }

    /// <summary>Back towards the centre at half the steering rate, snapping to 0 within a degree of it.</summary>
    public void Normalize()
    {
        var dt = Time.DeltaTime;
        if (rotation > 1f)
            rotation += dt * parameters.velocity * -0.5f;
        else if (rotation < -1f)
            rotation += dt * parameters.velocity * 0.5f;
        else
            rotation = 0f;
        rotation = Math.Clamp(rotation, -parameters.limit, parameters.limit);
    }

    // Enabled: the tilt it was built with is the one it keeps while turning.
    protected override void OnEnabled()
    {
        driftFactor = 1f;
        rotationX = Transform.LocalEulerAngles.X;
    }

    // Each frame: the handlebars show the steering angle.
    protected override void OnFrame() => Transform.LocalRotation = MathUtil.Euler(rotationX, 0f, rotation);
}
