using Trailgrit.Game.Race;

namespace Trailgrit.Game.Content;

/// <summary>What a showroom car costs and how it drives before any upgrade; <see cref="Name"/> is its save name.</summary>
public sealed record CarOffer(string Name, int GoldPrice, int TokenPrice, CarStatistics Base);

/// <summary>Gold and tokens a player must hold to open a track; nothing is spent.</summary>
public readonly record struct TrackThreshold(int Gold, int Tokens);

/// <summary>What one press of each upgrade button adds (handling takes its step off the steering angle).</summary>
public readonly record struct UpgradeSteps(float Speed, int Engine, int Brake, float Handling);

/// <summary>
/// Every price, amount and tuning number of the game's economy, in one table, so that balancing the
/// game means editing this file only. The screens show these numbers and the controllers charge
/// them; neither keeps its own copy.
/// </summary>
public static class Economy
{
    /// <summary>Gold coins a fresh save starts with.</summary>
    public const int StartingGold = 5000;

    /// <summary>Tokens a fresh save starts with.</summary>
    public const int StartingTokens = 4;

    /// <summary>
    /// The cars on sale, in showroom order (the order of the showroom's models): the free starter to
    /// the lifted monster, each dearer car better in all four statistics.
    /// </summary>
    public static IReadOnlyList<CarOffer> Cars { get; } =
    [
        new("Jeep1", 0, 0, new(110f, 650f, 1500f, 12f)),
        new("Jeep2", 6000, 1, new(120f, 720f, 1700f, 13f)),
        new("Jeep3", 9000, 2, new(132f, 800f, 1900f, 14f)),
        new("Jeep4", 14000, 3, new(142f, 880f, 2150f, 15f)),
        new("Jeep5", 20000, 5, new(152f, 960f, 2400f, 16f)),
        new("Jeep6", 30000, 8, new(165f, 1050f, 2700f, 17f)),
    ];

    /// <summary>Gold coins one upgrade costs, whatever the statistic and the level.</summary>
    public const int UpgradePrice = 1000;

    /// <summary>
    /// The steps bound to the four upgrade buttons. A handling upgrade narrows the steering lock the
    /// car keeps at top speed, which steadies it on the keys; 1.5° a step leaves the starter 6° of lock
    /// after four upgrades (3° a step took it to 0°, a car that could not turn at speed).
    /// </summary>
    public static UpgradeSteps UpgradeStep { get; } = new(Speed: 8f, Engine: 120, Brake: 300, Handling: 1.5f);

    /// <summary>Gold coins a colour costs, once per car; the first colour is free.</summary>
    public const int ColourPrice = 1000;

    /// <summary>Gold coins a paint finish costs, once per car; the first finish is owned from the start.</summary>
    public const int FinishPrice = 500;

    /// <summary>What opens each track, by track index: hills, modern, classic night, desert, classic. Modern opens with tokens alone.</summary>
    public static IReadOnlyList<TrackThreshold> Tracks { get; } =
    [
        new(0, 0),
        new(0, 2),
        new(8000, 3),
        new(12000, 5),
        new(16000, 6),
    ];

    /// <summary>Gold coins of each day of the daily reward ladder; its length is the number of days.</summary>
    public static IReadOnlyList<int> DailyRewards { get; } = [200, 300, 400, 500, 700, 900, 1500];

    /// <summary>Gold coins a rewarded video watched in the garage pays.</summary>
    public const int VideoGold = 200;

    /// <summary>Tokens a rewarded video watched in the garage pays.</summary>
    public const int VideoTokens = 2;

    /// <summary>Gold coins a race pays for first, second and third place.</summary>
    public static IReadOnlyList<int> PodiumPrizes { get; } = [4610, 2830, 1350];

    /// <summary>Tokens a podium place pays beside its gold.</summary>
    public const int PodiumTokens = 1;

    /// <summary>Gold coins a race pays for fourth place or lower.</summary>
    public const int OffPodiumPrize = 100;

    /// <summary>
    /// Track prize factors of a time trial by stars earned, 0 to 3: the prize is the scene's index
    /// over five times the factor, so the race scene (index 1) pays 200, 300, 400 and 600.
    /// </summary>
    public static IReadOnlyList<int> TimeTrialPrizeFactors { get; } = [1000, 1500, 2000, 3000];

    /// <summary>Track prize of a time trial in the scene of index <paramref name="sceneIndex"/> with these stars, in single precision and cut towards zero.</summary>
    public static int TimeTrialPrize(int sceneIndex, int stars) => (int)((float)sceneIndex / 5f * TimeTrialPrizeFactors[stars]);

    /// <summary>What a developer run's free-cash button sets the currencies to (set, not added).</summary>
    public const int DeveloperGold = 200000;

    public const int DeveloperTokens = 200;
}
