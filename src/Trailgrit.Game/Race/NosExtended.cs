using Trailgrit.Game.Content;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// The player car's nitro, on the car: a reserve that the "NOS" button spends, the nitro sounds,
/// and the boost it hands the car. Each physics step, while the driver holds boost and throttle
/// (both at least 0.8) and more than 5 is left, the reserve drains and the car drives with
/// <see cref="NitroTorqueBoost"/> more torque; the button itself adds the top-speed bonus. Once the
/// car has not boosted for 3 seconds the reserve creeps back; a bottle pickup sets
/// <see cref="NitroQuickRefill"/> and it comes back fast.
/// </summary>
/// <remarks>
/// With the default rate of 25: boosting drains 17.5 a second, the slow refill adds about 3.33 and
/// the quick one 250, so a bottle outruns the drain. Neither refill clamps: a step can take the
/// reserve a little past 100. Switched off, the nitro does nothing and boosts nothing.
/// On screen it keeps the gauge and the empty sign up to date and shows the nitro effect while the
/// button is held; it collects the nitro bottles the car drives through, each back 10 s later.
/// </remarks>
public sealed class NosExtended : Behaviour
{
    /// <summary>Tag of the nitro bottles on the track.</summary>
    public const string BottleTag = "Nos";

    /// <summary>Seconds of race time before a collected bottle is back.</summary>
    public const float BottleReturnSeconds = 10f;

    /// <summary>The reserve at or below which the empty sign shows and the effect goes.</summary>
    public const float EmptyAmount = 5f;

    /// <summary>Bottles away at once that the list of them has room for, however few the route has.</summary>
    private const int MinimumBottlesAway = 4;

    private readonly List<(GameObject Bottle, double Back)> _away = new();
    private PedalButton? _nitroButton;
    private CarPhysics? _car;
    private PickupBurst? _burst;

    /// <summary>The nitro gauge, its value the reserve.</summary>
    public Slider? Fill;

    /// <summary>The empty sign.</summary>
    public GameObject? NosEnd;

    /// <summary>The nitro effect, shown while the button is held.</summary>
    public GameObject? NosAfect;

    /// <summary>The last bottle collected.</summary>
    public GameObject? NosBottle;

    /// <summary>The bottle pick-up sound.</summary>
    public AudioSource? NosS;

    /// <summary>The player's progress, found when the race starts: no pick-up sound once its result panel shows.</summary>
    public PlayerPosition? PPos;


    /// <summary>The reserve: full is 100; boosting needs more than 5.</summary>
    public float NitroAmount { get; set; } = 100f;

    /// <summary>Reserve used per second of boost ÷ 0.7; 25 unless set.</summary>
    public float NitroConsumptionRate { get; set; } = 25f;

    /// <summary>Seconds since the car last boosted; 10 at the start, so the reserve refills at once if it must.</summary>
    public float NitroIdleTime { get; set; } = 10f;

    /// <summary>Set by a bottle pickup: the reserve refills fast until it reaches 100, then the flag clears.</summary>
    public bool NitroQuickRefill { get; set; }

    /// <summary>Share of the engine torque added while boosting: 0.6 drives with 1.6 times the torque.</summary>
    public float NitroTorqueBoost { get; set; } = 0.6f;

    /// <summary>True in the physics steps in which the nitro burns.</summary>
    public bool IsBoosting { get; private set; }

    /// <summary>The on-screen "NOS" button: its release stops the sounds, and an empty reserve lets go of the gas it holds.</summary>
    public PedalButton? NitroButton
    {
        get => _nitroButton;
        set
        {
            if (_nitroButton is not null)
            {
                _nitroButton.NitroReleased -= StopNos;
                _nitroButton.NitroPressed -= pointerDown;
                _nitroButton.NitroReleased -= pointerUp;
            }
            _nitroButton = value;
            if (value is not null)
            {
                value.NitroReleased += StopNos;
                value.NitroPressed += pointerDown;
                value.NitroReleased += pointerUp;
            }
        }
    }

    /// <summary>The looping rush of the nitro, on the car; made at the first physics step unless the scene gave one.</summary>
    public AudioSource? NitroSound { get; set; }

    /// <summary>The blow-off sound "NOS Blow", on the car: the hiss of a boost let go, made beside the nitro sound.</summary>
    public AudioSource? BlowOffSound { get; set; }

    /// <summary>The nitro's rush stops; a boost that was sounding lets its pressure off with the blow-off.</summary>
    public void StopNos()
    {
        EnsureNitroSounds();
        EndBoostSound();
    }

    /// <summary>The nitro button went down: the effect shows if there is nitro to burn.</summary>
    public void pointerDown()
    {
        if (NitroAmount > EmptyAmount)
            NosAfect?.SetActive(true);
    }

    /// <summary>The nitro button came up: the effect goes.</summary>
    public void pointerUp() => NosAfect?.SetActive(false);

    /// <summary>Leaves the race for the menu, with time running again.</summary>
    public void Restart()
    {
        Runtime.Scenes.Load(0);
        Time.TimeScale = 1f;
    }

    protected override void OnWake()
    {
        _car = GetComponent<CarPhysics>();
        if (_car is null)
            Runtime.Log.Write($"nitro on {Name} has no car to boost");
    }

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        PPos = FindObjectOfType<PlayerPosition>();
        // Made with the race, so that a pickup in it makes nothing: room for every bottle of the
        // route away at once (a few at least, for bottles placed after the start) and the burst.
        _away.Capacity = Math.Max(Runtime.FindObjectsWithTag(BottleTag).Count, MinimumBottlesAway);
        _burst = PickupBurst.Make(GameObject.Scene);
    }

    /// <summary>The gauge follows the reserve; at 5 or less the empty sign shows and the effect goes.</summary>
    protected override void OnFrame()
    {
        Fill?.SetValueWithoutNotify(NitroAmount);
        var empty = NitroAmount <= EmptyAmount;
        if (NosEnd is not null && NosEnd.ActiveSelf != empty)
            NosEnd.SetActive(empty);
        if (empty && NosAfect is { ActiveSelf: true })
            NosAfect.SetActive(false);
        BringBackBottles();
    }

    /// <summary>A bottle driven through: the reserve refills fast, the bottle is away for a while and a burst marks the spot.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var bottle = other.GameObject;
        if (!bottle.CompareTag(BottleTag) || IsAway(bottle))
            return;
        NitroQuickRefill = true;
        Show(bottle, false);
        NosBottle = bottle;
        if (Transform.ChildCount > 0)
            Transform.GetChild(0).GameObject.SetActive(true);
        if (PPos?.LevelComplete is not { ActiveSelf: true })
            NosS?.Play();
        _away.Add((bottle, Time.Time + BottleReturnSeconds));
        var spot = bottle.Transform.Find("PPosition") ?? bottle.Transform;
        _burst?.Play(spot.Position, bottle.Transform.Rotation);
    }

    /// <summary>Bottles collected come back where they were once their time is up.</summary>
    private void BringBackBottles()
    {
        for (var i = _away.Count - 1; i >= 0; i--)
        {
            var (bottle, back) = _away[i];
            if (Time.Time < back)
                continue;
            if (!bottle.IsDestroyed)
                Show(bottle, true);
            _away.RemoveAt(i);
        }
    }

    private bool IsAway(GameObject bottle)
    {
        foreach (var (away, _) in _away)
            if (away == bottle)
                return true;
        return false;
    }

    /// <summary>
    /// A collected bottle only stops being seen: its trigger stays in the physics world, which would
    /// otherwise take it out and make it anew at every pickup, and a car through it meanwhile finds it taken.
    /// </summary>
    private static void Show(GameObject bottle, bool shown)
    {
        if (bottle.GetComponent<MeshRenderer>() is { } look)
            look.Enabled = shown;
    }

    protected override void OnDisabled()
    {
        IsBoosting = false;
        if (_car is not null)
            _car.TorqueBoost = 0f;
    }

    protected override void OnPhysicsStep()
    {
        if (_car is null)
            return;
        NitroStep(_car, Time.DeltaTime);
        _car.TorqueBoost = IsBoosting ? NitroTorqueBoost : 0f;
    }

    private void NitroStep(CarPhysics car, float dt)
    {
        IsBoosting = false;
        EnsureNitroSounds();
        if (NitroAmount < 5f)
        {
            Runtime.Log.Write("Nos Stopped");
            EndBoostSound();
            NitroButton?.OffRace();
        }
        var quickRefill = NitroConsumptionRate / 1.5f * dt * 15f;
        if (car.Boost >= 0.8f && car.Throttle >= 0.8f && NitroAmount > 5f)
        {
            IsBoosting = car.CanControl;
            NitroIdleTime = 0f;
            NitroAmount -= NitroConsumptionRate * dt * 0.7f;
            if (!NitroSound!.IsPlaying && NitroButton is { pressing: true })
                NitroSound.Play();
            QuickRefill(quickRefill);
            return;
        }
        QuickRefill(quickRefill);
        if (NitroAmount < 100f && NitroIdleTime > 3f)
            NitroAmount += NitroConsumptionRate / 1.5f * dt * 0.2f;
        NitroIdleTime += dt;
        EndBoostSound();
    }

    private void QuickRefill(float amount)
    {
        if (!NitroQuickRefill)
            return;
        if (NitroAmount < 100f)
            NitroAmount += amount;
        else
            NitroQuickRefill = false;
    }

    private void EnsureNitroSounds()
    {
        NitroSound ??= CarSound("NitroSound", 5f, Sounds.Nitro, loop: true);
        BlowOffSound ??= CarSound("NOS Blow", 1f, Sounds.BlowOff, loop: false);
    }

    private AudioSource CarSound(string name, float minDistance, AudioClip? clip, bool loop)
    {
        var source = new GameObject(GameObject.Scene, name, Transform).AddComponent<AudioSource>();
        source.MinDistance = minDistance;
        source.MaxDistance = 10f;
        source.Volume = 1f;
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    // The blow-off is left to play out: it is the sound of the boost ending, whichever way it ends
    // (let go, run dry, paused), and stopping it with the rush would leave boosting without one.
    private void EndBoostSound()
    {
        if (NitroSound is not { IsPlaying: true })
            return;
        NitroSound.Stop();
        BlowOffSound?.Play();
    }
}
