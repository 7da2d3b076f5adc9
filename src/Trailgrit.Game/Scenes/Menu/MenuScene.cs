using Trailgrit.Game.Audio;
using Trailgrit.Game.Config;
using Trailgrit.Game.Content;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Rewards;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// The menu scene "MainScene": the ad manager with its advert overlay, the garage controller with its
/// settings, volume and daily-reward controllers, the showroom with six jeeps on a turntable, and every screen of the menus.
/// </summary>
/// <remarks>
/// Ui paths (canvas "Canvas"): MainPanel/{Play, Garage, DailyReward, Settings, RateUs, PrivacyPolicy, Playground,
/// WatchAdCoins, WatchAdGoldBricks}; CarSelctionScreen/{Back, Upgrade, Color, Previous, Next, BuyCar,
/// SelectCar}; CarSelctionScreen/UpgradePanel/{Speed, Engine, Brake, Handling}/Upgrade;
/// CarSelctionScreen/colorPanel/{Colour1..Colour8, Paint1..Paint3, Close}; TrackSelectionScreen/{Track1..Track5,
/// BackFromPanels}; ModeSelectionPanel/{Route1, Route2, RaceOptions, BackFromPanels};
/// SettingPanel/{GraphicsTab, AudioTab, ControlTab, OpponentsTab, LapsTab, PrivacyPolicy, BackFromSetting};
/// SettingPanel/GraphicList/Quality1..5; SettingPanel/ControlList/{ArrowB, TiltB, SteeringB};
/// SettingPanel/{AICarsList, LapsList}/{Previous, Next}; DailyRewardPanel/{Day1..Day7, Close}; RewardedOrNotPanel;
/// LoadingPanel; NoMoneyPopUp; CongratulationPopUp; TopBar/{Gold, Tokens}/Amount and, in a developer
/// run, TopBar/OnCoins. The notice shown while an interstitial is awaited, kept across scene loads with
/// the ad manager, is AdNotice/AdMayAppearPanel.
/// </remarks>
internal static class MenuScene
{
    public static void Build(Scene scene, GameOptions options)
    {
        var settings = options.Settings ?? AppSettings.Defaults;

        // Kept across loads by its own rule: the first one to wake stays, a later one leaves at once.
        var adsObject = scene.CreateObject("AdsManager");
        var ads = adsObject.AddComponent<AdsManager>();
        ads.UseSettings(settings.Ads);
        AdOverlay.Attach(adsObject);
        ads.AdMayAppearPanel = MenuPanels.AdNotice(adsObject);

        var garage = scene.CreateObject("Garage").AddComponent<KeshMainHandler>();
        garage.Ads = new AdsManagerGateway();
        var gameSettings = scene.CreateObject("Settings").AddComponent<KeshGameSettings>();
        var audio = scene.CreateObject("Audio").AddComponent<KeshAudioCont>();
        var dailyReward = scene.CreateObject("DailyReward").AddComponent<DailyRewardHandler>();

        var (master, sfx, music) = Sounds.SetUpMixer(scene.Runtime.Require<AudioSystem>().Mixer);
        audio.MasterAMG = master;
        audio.SfxAMG = sfx;
        audio.MusicAMG = music;
        garage.ButtonSound = Sound(scene, garage, "ButtonSound", Sounds.Click, sfx);
        garage.ButtonSound2 = Sound(scene, garage, "ButtonSound2", Sounds.Click, sfx, pitch: 0.8f);
        garage.ButtonSound3 = Sound(scene, garage, "ButtonSound3", Sounds.Click, sfx, pitch: 1.25f);
        garage.AchievementS = Sound(scene, garage, "AchievementS", Sounds.Achievement, sfx);
        dailyReward.AchievementSound = garage.AchievementS;
        garage.SpinSound = Sound(scene, garage, "SpinSound", Sounds.Spin, sfx);
        MusicThemes.CreateSource(scene, garage.Transform, "MenuMusic", MusicThemes.Menu, music);

        MenuShowroom.Build(scene, garage);
        MenuPanels.Build(scene, garage, gameSettings, audio, dailyReward, options.Developer);
        MenuPromotion.Build(scene, garage, settings.CrossPromotion);
    }

    private static AudioSource Sound(Scene scene, KeshMainHandler garage, string name, AudioClip clip, AudioMixerGroup group, float pitch = 1f)
    {
        var source = scene.CreateObject(name, garage.Transform).AddComponent<AudioSource>();
        source.Clip = clip;
        source.OutputGroup = group;
        source.Pitch = pitch;
        return source;
    }
}
