using System.Numerics;
using Trailgrit.Game.Garage;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Scenes;

/// <summary>The car-change burst: the ring of shards flies outwards and spins while the garage shows it.</summary>
internal sealed class CarChangeBurst : Behaviour
{
    private float _age;

    /// <summary>Each burst starts small at the car.</summary>
    protected override void OnEnabled()
    {
        _age = 0f;
        Place();
    }

    protected override void OnFrame()
    {
        _age += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        var t = Math.Clamp(_age / KeshMainHandler.CarChangeSeconds, 0f, 1f);
        var spread = 0.55f + 0.75f * (1f - (1f - t) * (1f - t));
        Transform.LocalScale = new Vector3(spread, 1f + 0.4f * t, spread);
        Transform.LocalRotation = MathUtil.Euler(0f, 140f * t, 0f);
    }
}

/// <summary>The main menu's sparks: glints that rise slowly round the stage and start again at the floor.</summary>
internal sealed class DriftingSparks : Behaviour
{
    public const float Ceiling = 5.5f;

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var spark = Transform.GetChild(i);
            var p = spark.LocalPosition;
            var rise = 0.35f + 0.05f * (i % 5);
            p.Y += rise * dt;
            if (p.Y > Ceiling)
                p.Y -= Ceiling;
            // A slow swirl about the stage's axis.
            var (s, c) = MathF.SinCos(0.15f * dt);
            p = new Vector3(p.X * c - p.Z * s, p.Y, p.X * s + p.Z * c);
            spark.LocalPosition = p;
        }
    }
}

/// <summary>The loading panel's bar: it creeps towards full while the panel shows, so the wait reads as progress.</summary>
internal sealed class LoadingProgress : Behaviour
{
    public Image? Fill;
    private float _shown;

    protected override void OnEnabled() => _shown = 0f;

    protected override void OnFrame()
    {
        _shown += Time.UnscaledDeltaTime;
        if (Fill is not null)
            Fill.FillAmount = 1f - MathF.Exp(-_shown / 1.6f);
    }
}

/// <summary>Shows the name of the car on the turntable; names are made once, so a frame costs a comparison.</summary>
internal sealed class ShowroomCarTitle : Behaviour
{
    public Label? Title;
    public string[] Titles = [];
    private int _shown = -1;

    protected override void OnFrame()
    {
        var car = KeshMainHandler.CarShowing;
        if (car == _shown || Title is null || (uint)car >= (uint)Titles.Length)
            return;
        _shown = car;
        Title.Text = Titles[car];
    }
}
