using System.Collections;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// The start gate: holds every car for four run-outs of a two-second timer (eight seconds of
/// scaled time), then releases the race in one step and shows the start line for three seconds.
/// </summary>
public sealed class GameStrart : Behaviour
{
    /// <summary>The start gate that woke last.</summary>
    public static GameStrart? manage;

    public float startTimer = 1f;
    public int startCont = 3;
    public bool gameStarted;

    /// <summary>The start-line object of each environment, by environment index.</summary>
    public GameObject[] StartLine = [];

    /// <summary>The overlay shown before the release.</summary>
    public GameObject? FadePanel;

    /// <summary>The camera rig that follows the player's car in the race.</summary>
    public GameObject? RaceCamera;

    public PlayerPosition? PPos;
    public KeshPlayHandler? PSC;

    private RaceSession? _session;

    protected override void OnWake()
    {
        manage = this;
        var audio = Runtime.Require<AudioSystem>();
        audio.Paused = false;
        Time.TimeScale = 1f;
        audio.ListenerVolume = (Runtime.Store?.GetInt(SaveKeys.AudioActive) ?? 0) != 0 ? 0f : 1f;
    }

    protected override void OnStart()
    {
        PPos = FindObjectOfType<PlayerPosition>();
        PSC = FindObjectOfType<KeshPlayHandler>();
        _session = FindObjectOfType<RaceSession>();
    }

    protected override void OnFrame()
    {
        startTimer = MathF.Max(0f, startTimer - 0.5f * Time.DeltaTime);
        if (startTimer != 0f || gameStarted)
            return;
        startTimer = 1f;
        if (startCont == 0)
            Release();
        startCont--;
    }

    private void Release()
    {
        gameStarted = true;
        foreach (var car in PPos?.AICars ?? [])
            if (car.GetComponent<OpponentDriver>() is { } driver)
                driver.Enabled = true;
        // A player's car on its automatic driver goes with the others.
        if (PPos?.GetComponent<OpponentDriver>() is { } own)
            own.Enabled = true;
        if (PPos is not null)
        {
            if (PPos.GetComponent<Rigidbody>() is { } body)
                body.IsKinematic = false;
            if (PPos.Transform.ChildCount > 1)
                PPos.Transform.GetChild(1).GameObject.SetActive(false);
        }
        FadePanel?.SetActive(false);
        RaceCamera?.SetActive(true);
        var registry = Runtime.Require<VehicleRegistry>();
        if (registry.ActivePlayerCamera is { } camera && registry.ActivePlayerCar is { } player)
            camera.Follow(player.Transform);
        PSC?.StartRoutine("NosButtonC");
        StartRoutine(StartLineC(), nameof(StartLineC));
    }

    private IEnumerator StartLineC()
    {
        var which = _session?.Setup.Environment ?? 0;
        var line = (uint)which < (uint)StartLine.Length ? StartLine[which] : null;
        line?.SetActive(true);
        yield return Wait.Seconds(3f);
        line?.SetActive(false);
    }
}
