using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Game.Save;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Audio;

/// <summary>
/// What a race sounds like beyond its buttons: the player's engine, modelled from the car's speed
/// and pedal and heard from the grid on; its tyres on the surface under it, the wind, and its
/// knocks; the opponents' engines placed around the camera, the nearest few on pooled voices and
/// the rest culled; the place around (an ambience per environment, and the classic circuit's
/// crowd heard from its grandstand); and the race theme, ducked under the cues a
/// player must hear (the countdown's beeps). One per race scene; the
/// effects play through the effects group and the theme through the music group, so the sliders
/// and the pause panel's switches hold them like every other sound.
/// </summary>
public sealed class RaceAudio : Behaviour
{
    /// <summary>The player's engine sits under the Part's pedal layer and the effects.</summary>
    public const float PlayerEngineGain = 0.55f;

    /// <summary>An opponent's engine at its near distance, against the player's own.</summary>
    public const float OpponentEngineGain = 0.6f;

    /// <summary>Opponents heard at once; the rest are culled.</summary>
    public const int OpponentVoices = 4;

    public const float EngineNearDistance = 8f, EngineFarDistance = 160f;

    // Sideways speed (m/s) where a slide starts to be heard and how much more makes it a full one; a wheel past its grip is a slide of its own.
    private const float SlideFrom = 1f, SlideSpan = 5f, SlippingWheel = 0.35f;

    /// <summary>The place's bed under everything, and the crowd at its near distance.</summary>
    public const float AmbienceVolume = 0.35f, CrowdVolume = 0.9f;

    public const float CrowdNearDistance = 30f, CrowdFarDistance = 450f;

    /// <summary>The music's share of its volume while a cue sounds.</summary>
    public const float DuckedMusic = 0.3f;

    // The music gets out of the way of a cue at once and comes back slowly after it.
    private const float DuckSeconds = 0.03f, UnduckSeconds = 0.35f;

    private readonly EngineModel _playerEngine = new();
    private readonly List<AudioSource> _cues = [];
    private float _duck = 1f;
    private readonly EngineVoice[] _opponentVoices = new EngineVoice[OpponentVoices];
    private CarPhysics[] _opponents = [];
    private EngineModel[] _opponentEngines = [];
    private float[] _distances = [];
    private VoicePool _pool = new(OpponentVoices, 0);
    private EngineVoice _playerVoice = null!;
    private TyreVoice _tyres = null!;
    private AudioMixerGroup _sfx = null!;
    private TrackLayout _layout = null!;
    private int _environment;
    private Vector3 _crowdAt;
    private VehicleRegistry _vehicles = null!;
    private RenderWorld _render = null!;
    private Vector3 _listenerAt;
    private bool _listenerKnown;

    /// <summary>The player's engine as the sound follows it.</summary>
    public EngineModel PlayerEngine => _playerEngine;

    /// <summary>Which opponent (by its place among the tagged cars) each pooled voice plays, or <see cref="VoicePool.Free"/>.</summary>
    public VoicePool OpponentPool => _pool;

    /// <summary>The race theme, the race screen's music source: muted while the saved switch says so.</summary>
    public AudioSource Music { get; private set; } = null!;

    /// <summary>The environment's ambience loop, flat under the race.</summary>
    public AudioSource Ambience { get; private set; } = null!;

    /// <summary>The grandstand's crowd, placed where the stand is; only the classic circuit has one.</summary>
    public AudioSource? Crowd { get; private set; }

    /// <summary>What the player's tyres were last heard on.</summary>
    public TyreSurface Surface { get; private set; }

    /// <summary>How far the player's car was last heard sliding, 0…1.</summary>
    public float Slip { get; private set; }

    /// <summary>
    /// The director for a race in <paramref name="environment"/> laid out as <paramref name="layout"/>,
    /// and its music source, made with the scene so the race screens can take the source as they are built.
    /// </summary>
    public static RaceAudio Build(Scene scene, int environment, TrackLayout layout)
    {
        var audio = scene.CreateObject("RaceAudio").AddComponent<RaceAudio>();
        audio._environment = environment;
        audio._layout = layout;
        var (_, sfx, music) = Sounds.SetUpMixer(scene.Runtime.Require<AudioSystem>().Mixer);
        audio.Music = MusicThemes.CreateSource(scene, audio.Transform, "Music", MusicThemes.Race, music);
        audio.Music.Mute = (scene.Runtime.Store?.GetInt(SaveKeys.MusicActive) ?? 0) != 0;
        audio.Ambience = LoopLayer.Create(scene, audio.Transform, "Ambience", AmbienceOf(environment), sfx);
        if (GrandstandOf(environment) is { } stand)
        {
            audio._crowdAt = new Vector3(stand.X, layout.Height(stand.X, stand.Y) + 4f, stand.Y);
            audio.Crowd = LoopLayer.Create(scene, audio.Transform, "Crowd", Sounds.Crowd, sfx);
        }
        return audio;
    }

    /// <summary>Makes the race's music and every place's sounds ahead of the first race; safe on any thread, like the tracks' preparation.</summary>
    public static void Prepare()
    {
        _ = MusicThemes.Race;
        for (var environment = 0; environment < TrackEnvironments.All.Count; environment++)
            _ = AmbienceOf(environment);
        _ = Sounds.Crowd;
    }

    /// <summary>Birds and breeze in the hills and at the country circuit, a town's hum in the city, crickets at night, wind in the desert.</summary>
    public static AudioClip AmbienceOf(int environment) => environment switch
    {
        TrackEnvironments.Modern => Sounds.Town,
        TrackEnvironments.ClassicNight => Sounds.Crickets,
        TrackEnvironments.Desert => Sounds.DesertWind,
        _ => Sounds.Countryside,
    };

    /// <summary>Where the classic circuit's grandstand stands (x, z); no other environment has a crowd.</summary>
    private static Vector2? GrandstandOf(int environment)
    {
        if (environment != TrackEnvironments.Classic)
            return null;
        foreach (var landmark in TrackEnvironments.All[environment].Landmarks)
            if (landmark.Kind == PropKind.Grandstand)
                return landmark.Position;
        return null;
    }

    /// <summary>The music ducks while <paramref name="cue"/> plays.</summary>
    public void DuckUnder(AudioSource cue) => _cues.Add(cue);

    protected override void OnWake()
    {
        _vehicles = Runtime.Require<VehicleRegistry>();
        _render = Runtime.Require<RenderWorld>();
        var (_, sfx, _) = Sounds.SetUpMixer(Runtime.Require<AudioSystem>().Mixer);
        _sfx = sfx;
        var scene = GameObject.Scene;
        _playerVoice = new EngineVoice(scene, Transform, "PlayerEngine", sfx);
        _tyres = new TyreVoice(scene, Transform, sfx);
        for (var v = 0; v < OpponentVoices; v++)
            _opponentVoices[v] = new EngineVoice(scene, Transform, $"OpponentEngine{v + 1}", sfx);
    }

    /// <summary>The line-up has put the race's opponents on the grid by the time the first frame runs.</summary>
    protected override void OnStart()
    {
        var tagged = Runtime.FindObjectsWithTag(RaceProgress.OpponentTag);
        _opponents = [.. tagged.Select(o => o.GetComponent<CarPhysics>()).OfType<CarPhysics>()];
        _opponentEngines = [.. _opponents.Select(_ => new EngineModel())];
        _distances = new float[_opponents.Length];
        _pool = new VoicePool(OpponentVoices, _opponents.Length);
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (_vehicles.ActivePlayerCar is { } car)
        {
            _playerEngine.Update(dt, car.ForwardSpeed, car.MaximumSpeed, MathF.Max(car.Throttle, car.Boost));
            _playerVoice.Set(_playerEngine.Rpm, _playerEngine.Load, PlayerEngineGain);
            HearTyres(car);
        }
        LoopLayer.Set(Ambience, AmbienceVolume, 1f);
        PlaceSounds(dt);
        DuckMusic(Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// The slide is the car's sideways speed past a little that any turn has (or a wheel losing its
    /// grip); the car gets its impact voices the first time it is heard.
    /// </summary>
    private void HearTyres(CarPhysics car)
    {
        if (car.GetComponent<CarImpacts>() is null)
            CarImpacts.AddTo(car, _sfx);
        var sideways = car.Body is { } body ? MathF.Abs(Vector3.Dot(body.Velocity, car.Transform.Right)) : 0f;
        var slip = Math.Clamp((sideways - SlideFrom) / SlideSpan, 0f, 1f);
        var wheels = car.Wheels;
        for (var i = 0; i < wheels.Count; i++)
            if (wheels[i] is { Slipping: true, Grounded: true })
                slip = MathF.Max(slip, SlippingWheel);
        Slip = slip;
        Surface = TyreSurfaces.At(_layout, _environment, car.Transform.Position);
        _tyres.Set(Surface, car.Speed, slip, car.IsGrounded);
    }

    private void DuckMusic(float seconds)
    {
        var cued = false;
        foreach (var cue in _cues)
            cued |= cue.IsPlaying;
        var target = cued ? DuckedMusic : 1f;
        var time = target < _duck ? DuckSeconds : UnduckSeconds;
        _duck += (target - _duck) * (1f - MathF.Exp(-seconds / time));
        Music.Volume = MusicThemes.MusicVolume * _duck;
    }

    /// <summary>Everything heard from where it stands, around the camera: the opponents' engines and the crowd.</summary>
    private void PlaceSounds(float dt)
    {
        var cameras = _render.Cameras;
        if (cameras.Count == 0)
            return;
        var listener = cameras[^1].Transform;
        var at = listener.Position;
        var listenerVelocity = _listenerKnown && dt > 0f ? (at - _listenerAt) / dt : Vector3.Zero;
        _listenerAt = at;
        _listenerKnown = true;
        for (var i = 0; i < _opponents.Length; i++)
        {
            var opponent = _opponents[i];
            var racing = opponent.GameObject.ActiveInHierarchy;
            _distances[i] = racing ? Vector3.Distance(opponent.Transform.Position, at) : float.PositiveInfinity;
            if (racing)
                _opponentEngines[i].Update(dt, opponent.ForwardSpeed, opponent.MaximumSpeed, opponent.Throttle);
        }
        if (Crowd is not null)
        {
            var crowd = SoundSpace.Place(at, listener.Right, listenerVelocity, _crowdAt, Vector3.Zero, CrowdNearDistance, CrowdFarDistance);
            LoopLayer.Set(Crowd, CrowdVolume * crowd.Gain, crowd.Pitch, crowd.Pan);
        }
        _pool.Assign(_distances, EngineFarDistance);
        for (var v = 0; v < OpponentVoices; v++)
        {
            var sound = _pool.SoundOf(v);
            if (sound == VoicePool.Free)
            {
                _opponentVoices[v].Set(EngineModel.IdleRpm, 0f, 0f);
                continue;
            }
            var opponent = _opponents[sound];
            var place = SoundSpace.Place(at, listener.Right, listenerVelocity, opponent.Transform.Position,
                opponent.Body?.Velocity ?? Vector3.Zero, EngineNearDistance, EngineFarDistance);
            var engine = _opponentEngines[sound];
            _opponentVoices[v].Set(engine.Rpm, engine.Load, OpponentEngineGain * place.Gain, place.Pan, place.Pitch);
        }
    }
}
