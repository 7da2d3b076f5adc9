using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Replay;

/// <summary>How the replay films the watched car.</summary>
public enum ReplayView
{
    Chase,
    Trackside,
    Orbit,
}

/// <summary>
/// Plays the race back from its buffer: the world stands still (time all but frozen, the sound
/// paused, the cars' own physics and lamps switched off) while every car is posed from the samples
/// between two steps, and the replay's camera films the watched car from behind, from the
/// trackside or from where the viewer turns it. Leaving puts every car back as it stood and shows
/// the panel the replay was opened from.
/// </summary>
public sealed class ReplayPlayer : Behaviour
{
    /// <summary>Degrees the free orbit turns a second at the stick's full tilt, and per pixel of a mouse drag.</summary>
    private const float StickTurn = 120f, DragTurn = 0.3f;

    private const float OrbitDistance = 9f;
    private const float Frozen = 0.00001f;

    private readonly Standing[] _standing = new Standing[ReplayBuffer.MaxCars];
    private readonly List<GameObject> _screensHidden = new();
    private readonly List<Behaviour> _suspended = new();
    private InputState _input = null!;
    private float _timeScale = 1f;
    private bool _soundWasPaused;
    private int _cars;
    private long _playedFrame;
    private bool _leaving;
    private float _yaw, _pitch = 20f;

    public ReplayBuffer? Buffer { get; set; }

    public RaceSession? Session { get; set; }

    /// <summary>Stops recording while the replay plays.</summary>
    public ReplayRecorder? Recorder { get; set; }

    public TracksideCameras Trackside { get; set; } = TracksideCameras.Along([]);

    /// <summary>The replay's own camera, shown while it plays.</summary>
    public Camera? Lens { get; set; }

    /// <summary>The race's camera, hidden while the replay plays.</summary>
    public GameObject? RaceCamera { get; set; }

    /// <summary>The panel the replay was opened from, hidden while it plays and shown again after.</summary>
    public GameObject? ReturnTo { get; set; }

    /// <summary>
    /// Behaviours that stand still while the replay plays: a screen that would show its panel again,
    /// and judge and pay the race again, on finding it hidden.
    /// </summary>
    public IReadOnlyList<Behaviour> Suspended { get; set; } = [];

    /// <summary>The replay's screen: the bar with the scrub slider and the controls.</summary>
    public ReplayScreen? Screen { get; set; }

    public ReplayClock Clock { get; } = new();

    public bool IsPlaying { get; private set; }

    public ReplayView View { get; private set; }

    /// <summary>The car the cameras follow, its index in the race's cars; the player's car is 0.</summary>
    public int Watched { get; private set; }

    /// <summary>The trackside camera filming now, -1 in the other views.</summary>
    public int TracksideShot { get; private set; } = -1;

    /// <summary>Starts the replay from the beginning of what was recorded, chasing the player's car; nothing happens with fewer than two steps recorded.</summary>
    public void Play()
    {
        if (IsPlaying || Buffer is not { Count: >= 2 } buffer || Session is null)
            return;
        IsPlaying = true;
        _playedFrame = Time.FrameCount;
        if (Recorder is not null)
            Recorder.Recording = false;
        _timeScale = Time.TimeScale;
        Time.TimeScale = Frozen;
        var sound = Runtime.Require<AudioSystem>();
        _soundWasPaused = sound.Paused;
        sound.Paused = true;
        _cars = Math.Min(Session.Cars.Count, buffer.Cars);
        for (var i = 0; i < _cars; i++)
            _standing[i] = Standing.Hold(Session.Cars[i].Car);
        Clock.Restart(buffer.Duration);
        (View, Watched, TracksideShot) = (ReplayView.Chase, 0, -1);
        foreach (var behaviour in Suspended)
            if (behaviour.Enabled)
            {
                behaviour.Enabled = false;
                _suspended.Add(behaviour);
            }
        HideTheRaceScreens();
        RaceCamera?.SetActive(false);
        Lens?.GameObject.SetActive(true);
        Screen?.Show(true);
        ShowFrame();
    }

    /// <summary>Back to the race as it stood when the replay began, and to the panel it was opened from.</summary>
    public void Leave()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        for (var i = 0; i < _cars; i++)
        {
            _standing[i].Restore();
            _standing[i] = default;
        }
        Time.TimeScale = _timeScale;
        Runtime.Require<AudioSystem>().Paused = _soundWasPaused;
        if (Recorder is not null)
            Recorder.Recording = true;
        Screen?.Show(false);
        Lens?.GameObject.SetActive(false);
        RaceCamera?.SetActive(true);
        foreach (var screen in _screensHidden)
            if (!screen.IsDestroyed)
                screen.SetActive(true);
        _screensHidden.Clear();
        ReturnTo?.SetActive(true);
        foreach (var behaviour in _suspended)
            behaviour.Enabled = true;
        _suspended.Clear();
    }

    /// <summary>The next way of filming: chase, trackside, free orbit, and round again.</summary>
    public void NextView()
    {
        View = (ReplayView)(((int)View + 1) % 3);
        if (View == ReplayView.Orbit && Buffer is not null)
        {
            // The orbit starts from behind the car, where the chase was.
            var forward = Vector3.Transform(Vector3.UnitZ, Buffer.Sample(Clock.Time, Watched).Rotation);
            _yaw = MathF.Atan2(-forward.X, -forward.Z) * 180f / MathF.PI;
            _pitch = 20f;
        }
    }

    /// <summary>The next car of the race (<paramref name="step"/> 1) or the one before (-1), past the cars that have left it.</summary>
    public void WatchNext(int step)
    {
        if (_cars == 0)
            return;
        for (var tries = 0; tries < _cars; tries++)
        {
            Watched = ((Watched + step) % _cars + _cars) % _cars;
            if (_standing[Watched].Car is { IsDestroyed: false })
                return;
        }
    }

    protected override void OnWake() => _input = Runtime.Require<InputState>();

    /// <summary>
    /// The key or button that opened the replay is not read again as one of its controls (the
    /// gamepad's bottom button both presses REPLAY and pauses), and leaving waits for the end of the
    /// frame, so that the panel coming back does not take the same Escape as its own way back.
    /// </summary>
    protected override void OnFrame()
    {
        if (!IsPlaying)
            return;
        if (Time.FrameCount != _playedFrame)
        {
            if (Pressed(ReplayBindings.Leave))
            {
                _leaving = true;
                return;
            }
            ReadControls();
            Clock.Advance(Time.UnscaledDeltaTime);
        }
        ShowFrame();
    }

    protected override void OnAfterFrame()
    {
        if (!_leaving)
            return;
        _leaving = false;
        Leave();
    }

    private void ReadControls()
    {
        if (Pressed(ReplayBindings.PlayPause))
            Clock.TogglePause();
        if (Pressed(ReplayBindings.Slower))
            Clock.Slower();
        if (Pressed(ReplayBindings.Faster))
            Clock.Faster();
        if (Pressed(ReplayBindings.Back))
            Clock.Seek(Clock.Time - 5f);
        if (Pressed(ReplayBindings.Ahead))
            Clock.Seek(Clock.Time + 5f);
        if (Pressed(ReplayBindings.NextCar))
            WatchNext(1);
        if (Pressed(ReplayBindings.PreviousCar))
            WatchNext(-1);
        if (Pressed(ReplayBindings.Camera))
            NextView();
        if (Screen?.Scrubbed is { } seconds)
            Clock.Seek(seconds);
        if (View == ReplayView.Orbit)
            TurnOrbit();
    }

    /// <summary>Every screen of the race that shows now (the heads-up display, the panel the replay came from) goes while the replay plays.</summary>
    private void HideTheRaceScreens()
    {
        ReturnTo?.SetActive(false);
        foreach (var o in GameObject.Scene.Objects)
            if (o.ActiveSelf && o.Transform.Parent is null && o != Screen?.Root && o.GetComponent<Canvas>() is not null)
                _screensHidden.Add(o);
        foreach (var screen in _screensHidden)
            screen.SetActive(false);
    }

    private bool Pressed(ControlAction action) => ControlBindings.Of(Runtime, action).WentDown(_input);

    private void TurnOrbit()
    {
        var dt = Time.UnscaledDeltaTime;
        _yaw += _input.GetGamepadAxis(GamepadAxis.RightStickX) * StickTurn * dt;
        _pitch -= _input.GetGamepadAxis(GamepadAxis.RightStickY) * StickTurn * dt;
        if (_input.GetMouseButton(MouseButton.Right) || (_input.GetMouseButton(MouseButton.Left) && Screen?.IsScrubbing != true))
        {
            var drag = _input.MouseDelta;
            _yaw += drag.X * DragTurn;
            _pitch += drag.Y * DragTurn;
        }
        _pitch = Math.Clamp(_pitch, 3f, 80f);
    }

    /// <summary>Every car where the samples put it at the clock's time, and the camera on the watched one.</summary>
    private void ShowFrame()
    {
        var buffer = Buffer!;
        for (var i = 0; i < _cars; i++)
            _standing[i].Pose(buffer.Sample(Clock.Time, i));
        Film(buffer.Sample(Clock.Time, Watched));
        Screen?.Show(Clock, View, Watched, _cars);
    }

    private void Film(in CarSample car)
    {
        if (Lens is null)
            return;
        var target = car.Position + Vector3.UnitY * 1.2f;
        Vector3 eye;
        var fieldOfView = 60f;
        TracksideShot = -1;
        switch (View)
        {
            case ReplayView.Trackside when Trackside.Nearest(car.Position) is >= 0 and var shot:
                TracksideShot = shot;
                eye = Trackside.Spots[shot];
                fieldOfView = TracksideCameras.FieldOfView(eye, target);
                break;
            case ReplayView.Orbit:
                var yaw = _yaw * MathF.PI / 180f;
                var pitch = _pitch * MathF.PI / 180f;
                eye = target + new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * OrbitDistance;
                break;
            default:
                var forward = Vector3.Transform(Vector3.UnitZ, car.Rotation) with { Y = 0f };
                forward = forward.LengthSquared() > 1e-4f ? Vector3.Normalize(forward) : Vector3.UnitZ;
                eye = car.Position - forward * 7.5f + Vector3.UnitY * 3f;
                break;
        }
        Lens.FieldOfView = fieldOfView;
        Lens.Transform.Position = eye;
        Lens.Transform.LookAt(target);
    }

    /// <summary>One car as the race left it when the replay began, and what the replay switches off on it.</summary>
    private struct Standing
    {
        public GameObject? Car;
        private CarPhysics _physics;
        private Rigidbody? _body;
        private BrakeLights? _lamps;
        private Vector3 _position;
        private Quaternion _rotation;
        private bool _kinematic, _active, _physicsOn, _lampsOn;
        private float _torqueBoost;

        public static Standing Hold(CarPhysics car)
        {
            var held = new Standing
            {
                Car = car.GameObject,
                _physics = car,
                _body = car.Body ?? car.GetComponent<Rigidbody>(),
                _lamps = car.GetComponent<BrakeLights>(),
                _position = car.Transform.Position,
                _rotation = car.Transform.Rotation,
                _active = car.GameObject.ActiveSelf,
                _physicsOn = car.Enabled,
                _torqueBoost = car.TorqueBoost,
            };
            if (held._body is { } body)
            {
                held._kinematic = body.IsKinematic;
                body.IsKinematic = true;
            }
            if (held._lamps is { } lamps)
            {
                held._lampsOn = lamps.Enabled;
                lamps.Enabled = false;
            }
            // Its own step and wheel posing would fight the samples.
            car.Enabled = false;
            return held;
        }

        public readonly void Pose(in CarSample sample)
        {
            if (Car is not { IsDestroyed: false } car)
                return;
            var gone = (sample.Lights & CarLights.Gone) != 0;
            car.SetActive(!gone);
            if (gone)
                return;
            car.Transform.SetPositionAndRotation(sample.Position, sample.Rotation);
            var wheels = _physics.Wheels;
            for (var w = 0; w < Math.Min(wheels.Count, CarSample.Wheels); w++)
            {
                var wheel = wheels[w];
                if (wheel.Visual.IsDestroyed)
                    continue;
                wheel.Visual.LocalPosition = wheel.LocalPosition + new Vector3(0f, sample.Compression[w], 0f);
                wheel.Visual.LocalRotation = MathUtil.Euler(0f, wheel.Steers ? sample.Steer : 0f, 0f) * MathUtil.Euler(sample.Spin[w], 0f, 0f);
            }
            if (_lamps?.Lamps is { } lamps)
                lamps.Emission = (sample.Lights & CarLights.Braking) != 0 ? BrakeLights.Braking : BrakeLights.Glow;
            _physics.TorqueBoost = (sample.Lights & CarLights.Nitro) != 0 ? 1f : 0f;
        }

        public readonly void Restore()
        {
            if (Car is not { IsDestroyed: false } car)
                return;
            car.SetActive(_active);
            car.Transform.SetPositionAndRotation(_position, _rotation);
            _physics.TorqueBoost = _torqueBoost;
            _physics.Enabled = _physicsOn;
            if (_body is not null)
                _body.IsKinematic = _kinematic;
            if (_lamps is not null)
                _lamps.Enabled = _lampsOn;
        }
    }
}
