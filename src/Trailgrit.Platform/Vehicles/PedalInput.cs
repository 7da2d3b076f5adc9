namespace Trailgrit.Platform.Vehicles;

/// <summary>
/// The on-screen pedals and steering buttons: buttons report presses by their name, and the car
/// reads each one as a value from 0 to 1 that eases in and out rather than jumping.
/// </summary>
public sealed class PedalInput
{
    public const string Gas = "Gas";
    public const string Nitro = "NOS";
    public const string Brake = "Brake";
    public const string Left = "Left";
    public const string Right = "Right";

    private static readonly string[] Names = [Gas, Nitro, Brake, Left, Right];
    private readonly bool[] _pressed = new bool[Names.Length];
    private readonly float[] _values = new float[Names.Length];

    /// <summary>Units per second a value moves towards 1 when pressed and 0 when released.</summary>
    public float Sensitivity { get; set; } = 4f;

    /// <summary>Marks a button pressed or released; a name outside the five does nothing.</summary>
    public void SetPressed(string name, bool pressed)
    {
        var i = Array.IndexOf(Names, name);
        if (i >= 0)
            _pressed[i] = pressed;
    }

    public bool IsPressed(string name)
    {
        var i = Array.IndexOf(Names, name);
        return i >= 0 && _pressed[i];
    }

    /// <summary>The eased value of a button, 0 to 1; 0 for an unknown name.</summary>
    public float Value(string name)
    {
        var i = Array.IndexOf(Names, name);
        return i >= 0 ? _values[i] : 0f;
    }

    /// <summary>Right minus left, −1 to 1.</summary>
    public float Steering => Value(Right) - Value(Left);

    /// <summary>Eases every value one step towards its button.</summary>
    public void Update(float dt)
    {
        for (var i = 0; i < _values.Length; i++)
        {
            var target = _pressed[i] ? 1f : 0f;
            var step = Sensitivity * dt;
            _values[i] = MathF.Abs(target - _values[i]) <= step ? target : _values[i] + MathF.Sign(target - _values[i]) * step;
        }
    }

    /// <summary>Lets go of one button and drops its value to 0 at once, as when the button is switched off.</summary>
    public void Reset(string name)
    {
        var i = Array.IndexOf(Names, name);
        if (i < 0)
            return;
        _pressed[i] = false;
        _values[i] = 0f;
    }

    /// <summary>Lets go of everything at once, as when a scene ends.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_pressed);
        Array.Clear(_values);
    }
}
