using System.Globalization;

namespace Trailgrit.Game.Save;

/// <summary>
/// Every key the game keeps in the save store, exactly as it is spelled on disk. Together these are
/// the save format: renaming one loses the player's progress under it. Pieces of a key are joined
/// with nothing between them; numbers are plain decimal digits; car names are the showroom car
/// objects' names, copied verbatim.
/// </summary>
public static class SaveKeys
{
    // Currencies and overall progress.
    public const string TotalGoldCoins = "TotalGoldCoins";
    public const string TotalTokens = "TotalTokens";
    public const string TotalSilverCoins = "TotalSilverCoins";
    public const string TotalLevelComp = "TotalLevelComp";
    public const string GameScore = "GameScore";
    public const string CurrentLevelUnlocked = "CurrentLevelUnlocked";

    /// <summary>1 once the save was given the starting gold and tokens; absent on saves from before it was kept.</summary>
    public const string StartingPurseGiven = "StartingPurseGiven";

    // Race set-up.
    public const string NoOfLaps = "NoOfLaps";
    public const string NoOfLapsT = "NoOfLapsT";
    public const string NoOfAICars = "NoOfAICars";
    public const string NoOfAICarsText = "NoOfAICarsText";

    // Settings.
    public const string Control = "Control";
    public const string QualitySetting = "QualitySetting";
    public const string MasterVolume = "MasterVolume";
    public const string SfxVolume = "SfxVolume";
    public const string MusicVolume = "MusicVolume";
    public const string AudioActive = "AudioActive";
    public const string MusicActive = "MusicActive";

    /// <summary>When the race's on-screen controls show: 0 while the mouse or a touch drives (absent reads so), 1 always, 2 never.</summary>
    public const string OnScreenControls = "OnScreenControls";

    /// <summary>1 when the time trial shows no ghost of the best lap; absent or 0 shows it.</summary>
    public const string GhostsOff = "GhostsOff";

    /// <summary>1 once the race's keys card opened by itself, at the first race of the save.</summary>
    public const string RaceKeysShown = "RaceKeysShown";

    // Daily reward and adverts.
    public const string Day = "Day";
    public const string PlayDate = "PlayDate";
    public const string Gdpr = "Gdpr";

    /// <summary>1 when the track (environment) with this index is unlocked.</summary>
    public static string WhichTrackNo(int track) => "WhichTrackNo" + Number(track);

    public static string CarUnlock(string car) => "CarUnlock" + car;
    public static string CarMaxSpeed(string car) => "CarMaxSpeed" + car;
    public static string CarSpeed(string car) => "CarSpeed" + car;
    public static string CarSpeedUpgrade(string car) => "CarSpeedUpgrade" + car;
    public static string CarMaxEngine(string car) => "CarMaxEngine" + car;
    public static string CarEngineTorque(string car) => "CarEngineTorque" + car;
    public static string CarEngineUpgrade(string car) => "CarEngineUpgrade" + car;
    public static string CarMaxBrake(string car) => "CarMaxBrake" + car;
    public static string CarBrake(string car) => "CarBrake" + car;
    public static string CarBrakeUpgrade(string car) => "CarBrakeUpgrade" + car;
    public static string CarMaxSteer(string car) => "CarMaxSteer" + car;
    public static string CarSteeringAngle(string car) => "CarSteeringAngle" + car;
    public static string CarSteeringAngleSlider(string car) => "CarSteeringAngleSlider" + car;
    public static string CarSteerUpgrade(string car) => "CarSteerUpgrade" + car;

    /// <summary>Equals <paramref name="colour"/> once that colour was bought for the car; colour 0 is free.</summary>
    public static string ColorNo(int colour, string car) => "ColorNo" + Number(colour) + car;

    public static string WhichCarNo(string car) => "WhichCarNo" + car;

    /// <summary>"Yes" or "No": whether paint <paramref name="paint"/> is owned for car <paramref name="car"/>.</summary>
    public static string PaintPurchased(int car, int paint) => "CarNo" + Number(car) + "PaintNo" + Number(paint) + "PurchasedOrNot";

    public static string CurrentPaint(int car) => "CarNo" + Number(car) + "CurrentPaintNo";

    /// <summary>Best race time, in seconds, of races run in the scene with this index.</summary>
    public static string BestTime(int sceneIndex) => "BestTime" + Number(sceneIndex);

    public static string LevelStar(int sceneIndex) => "LevelStar" + Number(sceneIndex);

    /// <summary>
    /// Best time trial, in seconds, on one route of one environment; 0 or absent means none. Every
    /// environment runs in the same scene, so the scene's own best time mixes all their routes; this
    /// one is the best time the player is shown and measured against.
    /// </summary>
    public static string BestTimeOn(int track, int route) => "BestTimeTrack" + Number(track) + "Route" + Number(route);

    /// <summary>Stars (0 to 3) of the last finished time trial on one route of one environment.</summary>
    public static string LevelStarOn(int track, int route) => "LevelStarTrack" + Number(track) + "Route" + Number(route);

    /// <summary>The ghost of the best lap on one route of one environment: its bytes in base 64.</summary>
    public static string GhostOn(int track, int route) => "GhostTrack" + Number(track) + "Route" + Number(route);

    /// <summary>Count of in-race speed upgrades of the object carrying the upgrade component.</summary>
    public static string InRaceUpgrades(string objectName) => "Car" + objectName;

    /// <summary>Plain decimal digits: no sign, no leading zeros, no grouping, whatever the player's locale.</summary>
    private static string Number(int value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
