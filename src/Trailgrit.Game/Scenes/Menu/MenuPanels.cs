/*
 * Builds the menu's interface in code and hands its parts to the objects that run it. Build calls
 * one builder per screen; each creates its objects under the shared canvas, wires its buttons and
 * returns its root object, which Build stores on the garage. On the way the builders also put
 * labels, sliders and buttons straight into fields of the garage, the settings and the audio, so
 * those three must exist before Build is called. Object names matter: some serve as lookup paths
 * and some as the message a button sends. AdNotice stands apart from Build and needs only the ad
 * manager's object.
 */
using System.Globalization;
using System.Numerics;
using Trailgrit.Game.Config;
using Trailgrit.Game.Content;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Ghosts;
using Trailgrit.Game.Race;
using Trailgrit.Game.Rewards;
using Trailgrit.Game.Run;
using Trailgrit.Game.Screens;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// The menu scene's interface, laid out for 1280×720 on the canvas "Canvas" (it scales with the
/// window): the currency bar, the main menu, the showroom with its upgrade and paint panels, track
/// and route selection, settings, daily reward, loading and the two pop-ups. The bottom 90 pixels of
/// the centre stay clear for the garage's banner.
/// </summary>
internal static class MenuPanels
{
    /// <summary>
    /// Build makes the canvas under this name, so it is the first segment of the path to the panels
    /// built there. The advert notice hangs from a canvas of its own.
    /// </summary>
    public const string CanvasName = "Canvas";

    /// <summary>The canvas of the advert notice, under the ad manager's object; the first segment of its script path.</summary>
    public const string AdNoticeCanvasName = "AdNotice";

    /// <summary>
    /// The position is the track number that a card passes to OnTrackSelection. The skies and
    /// grounds in Tracks and the list Economy.Tracks are read with the same index, so a new name
    /// needs an entry in each of them, or the loop there runs past their end.
    /// </summary>
    public static readonly string[] TrackNames = ["Hills", "Modern", "Classic Night", "Desert", "Classic"];

    /// <summary>
    /// The position is the route number passed to WhichHillTrack, and the length sizes the arrays
    /// of RouteCards. Two cards of 440 with a gap of 40 take 920 of the 1280 pixels.
    /// </summary>
    public static readonly string[] RouteNames = ["SHORT LOOP", "LONG RUN"];

    /// <summary>A route card and the time-trial button under it are this wide: the map, then the words beside it.</summary>
    private const float RouteCardWidth = 440f;

    /// <summary>
    /// The order is part of the contract with the garage: a swatch sends its position in this
    /// array, so the third colour is sent as 2. Reordering the entries changes which paint a number
    /// means.
    /// </summary>
    public static readonly Color[] Colours =
    [
        new(0.78f, 0.2f, 0.14f), new(0.95f, 0.55f, 0.1f), new(0.95f, 0.82f, 0.2f), new(0.22f, 0.5f, 0.26f),
        new(0.18f, 0.36f, 0.72f), new(0.85f, 0.85f, 0.88f), new(0.2f, 0.2f, 0.22f), new(0.55f, 0.3f, 0.62f),
    ];

    /// <summary>
    /// A finish is known to the garage by its position here, and PaintButtons holds its button at
    /// the same index.
    /// </summary>
    public static readonly string[] Finishes = ["GLOSS", "MATTE", "PEARL"];

    /// <summary>
    /// Shown in this order with levels counted from 1, so LOW sends 1 and ULTRA sends 5 to
    /// QualitySetting.
    /// </summary>
    private static readonly string[] QualityNames = ["LOW", "MEDIUM", "HIGH", "VERY HIGH", "ULTRA"];

    /// <summary>
    /// Creates the panels in the order in which they are layered, since a later sibling is drawn
    /// over an earlier one. Builders write into the garage, settings and audio as they go, so those
    /// references must not be null.
    /// </summary>
    public static void Build(Scene scene, KeshMainHandler garage, KeshGameSettings settings, KeshAudioCont audio, DailyRewardHandler dailyReward, bool developer)
    {
        // Widgets knows the garage through two callbacks alone. The first, without an argument,
        // reports that a button was pressed; the second carries a message name, so
        // ui.Send("Setting") arrives as garage.OnWhichButton("Setting").
        var ui = new Widgets(() => garage.OnWhichButton("ButtonS"), garage.OnWhichButton);
        var canvas = Ui.Canvas(scene, CanvasName).RectTransform;

        garage.MainPanel = MainMenu(ui, canvas);
        garage.CarSelctionScreen = Showroom(ui, canvas, garage);
        garage.TrackSelectionScreen = Tracks(ui, canvas, garage);
        garage.ModeSelectionPanel = Routes(ui, canvas, garage, settings);
        var daily = DailyRewardPanelBuilder.Build(canvas.Transform, dailyReward, Economy.DailyRewards.ToArray());
        // Close comes back from the reward builder without an action for the menu, so it is bound
        // here to the message that the back buttons of the track and route screens also send.
        ui.Bind(daily.Close, () => garage.OnWhichButton("BackFromPanels"));
        // The ladder binds each day's claim; the scene adds the click every button makes.
        foreach (var day in daily.Days)
            ui.Bind(day, static () => { });
        // Both garage fields refer to one object. Hiding the panel through one and then showing it
        // through the other leaves it shown.
        garage.DailyRewardPanel = daily.Panel;
        garage.DailyRewardsPanel = daily.Panel;
        // The second argument is the scope's close or back button, as in the other calls. The days
        // are listed before Close, so the ladder comes ahead of the way out.
        Ui.FocusScope(daily.Panel, daily.Close, [.. daily.Days, daily.Close]);
        garage.SettingPanel = Settings(ui, canvas, garage, settings, audio);
        // Built after the full-size screens so that the currencies are drawn over them, backdrops
        // included.
        TopBar(ui, canvas, garage, developer);
        // Comes after the top bar, so the loading panel covers the currencies too. The two pop-ups
        // follow and are drawn above it.
        garage.LoadingPanel = Loading(canvas);
        garage.NoMoneyPopUp = PopUp(canvas, "NoMoneyPopUp", "NOT ENOUGH MONEY", "Win races or watch a video for more gold.", Color.Rgb(230, 80, 60));
        garage.CongratulationPopUp = PopUp(canvas, "CongratulationPopUp", "CONGRATULATIONS!", "It is yours. Enjoy the ride.", Widgets.Good);
    }

    // --- Always on top: the currencies ------------------------------------------------------------------

    private static void TopBar(Widgets ui, RectTransform canvas, KeshMainHandler garage, bool developer)
    {
        // Positions here count from the top left: an anchor of (0.5, 0) is the middle of the top
        // edge and y grows downwards. The anchor also picks the point of the object that is
        // placed, so offsets from a right or bottom edge are negative.
        var bar = Ui.Rect(canvas, "TopBar");
        bar.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1280f, 76f));
        Widgets.Text(bar, "Logo", "TRAILGRIT", 34f, Vector2.Zero, new Vector2(28f, 12f), new Vector2(300f, 40f), color: UiPalette.Accent);
        Widgets.Text(bar, "Tagline", "OFF-ROAD GARAGE", 14f, Vector2.Zero, new Vector2(30f, 50f), new Vector2(300f, 18f), color: UiPalette.TextMuted);
        // The version a bug report quotes, small in the corner beside the tagline, clear of the banner advert below.
        Widgets.Text(bar, "Version", "v" + GameVersion.Text, 12f, Vector2.Zero, new Vector2(182f, 52f), new Vector2(100f, 16f), color: UiPalette.TextMuted);

        // The currencies, and left of them in a developer run the free currency for testing the shops.
        var wallet = StackLayout.Row(bar, 12f, new Padding(0f, 16f, 20f, 14f), Align.Center, Align.End);
        // Made in a developer run alone. It is first in a row packed to the right, so the two
        // pills keep their places whether it exists or not.
        if (developer)
            wallet.Add(ui.Dispatch(bar, "OnCoins", "DEV CASH", new Vector2(170f, 42f), primary: false, fontSize: 18f));
        // The row's padding of 16 above and 14 below leaves 76 - 30 = 46 pixels, the height of a
        // pill.
        var gold = wallet.Add(Pill(bar, "Gold", 176f));
        Widgets.Coin(gold.RectTransform, new Vector2(0f, 0.5f), new Vector2(10f, 0f), 30f);
        // The garage writes the total through this field; "0" stands until it does. The label is
        // aligned to the right so that longer totals grow towards the coin: its box starts at 176
        // - 16 - 120 = 40, where the coin (10 + 30) ends.
        garage.GoldCoinsRewardT = Widgets.Text(gold.RectTransform, "Amount", "0", 24f, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(120f, 34f), HorizontalAlignment.Right);

        var tokens = wallet.Add(Pill(bar, "Tokens", 168f));
        Widgets.Token(tokens.RectTransform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), 30f);
        // What the garage's field calls silver coins is shown to the player as tokens. The same
        // pairing returns in the track prices.
        garage.SilverCoinsRewardT = Widgets.Text(tokens.RectTransform, "Amount", "0", 24f, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(110f, 34f), HorizontalAlignment.Right);
    }

    /// <summary>A round-ended card for one currency's total.</summary>
    private static Image Pill(RectTransform bar, string name, float width)
    {
        // The radius of 23 is half the height of 46, which makes the ends round. Change the two
        // together.
        var pill = Ui.Image(bar, name, UiPalette.PanelRaised, 23f);
        pill.RectTransform.SizeDelta = new Vector2(width, 46f);
        return pill;
    }

    // --- Main menu ---------------------------------------------------------------------------------------

    private static GameObject MainMenu(Widgets ui, RectTransform canvas)
    {
        // This builder has no SetActive(false) at its end, unlike the showroom, track, route and
        // settings builders, so the main menu is the screen that is open once Build has run.
        var panel = Ui.Rect(canvas, "MainPanel");
        panel.Stretch();
        // The menu's buttons lie on its card, a column of them that the card grows with; the buttons keep
        // their paths under the panel. The card leaves a little more room under its last button.
        var card = Widgets.Card(panel, "MenuCard", Vector2.Zero, new Vector2(28f, 96f), new Vector2(320f, 0f));
        var menu = StackLayout.Column(card.RectTransform, 12f, new Padding(20f, 20f, 20f, 48f), Align.Stretch);
        // The card is created with a height of 0 and takes its height from this column: buttons 76
        // + 58 + 5 × 52 = 394, six gaps of 12 = 72, padding 20 + 48 = 68, in all 534. From y = 96
        // it ends at 630, level with the top of the bottom 90 pixels, so one more button would
        // reach below that line.
        menu.FitLength = true;
        // A width of 0 is enough here, because the column stretches its items across the card: 320
        // - 2 × 20 = 280 pixels.
        var play = menu.Add(ui.Dispatch(panel, "Play", "PLAY", new Vector2(0f, 76f), fontSize: 32f));
        menu.Add(ui.Dispatch(panel, "Garage", "GARAGE", new Vector2(0f, 58f), fontSize: 24f));
        // Written with an explicit Send because the message differs from the object's name.
        // Dispatch, used for Play and Garage, is given no action, just the name.
        menu.Add(ui.Button(panel, "DailyReward", "DAILY REWARD", new Vector2(0f, 52f), () => ui.Send("OnDailyReward"), primary: false));
        menu.Add(ui.Button(panel, "Settings", "SETTINGS", new Vector2(0f, 52f), () => ui.Send("Setting"), primary: false));
        menu.Add(ui.Button(panel, "RateUs", "RATE US", new Vector2(0f, 52f), () => ui.Send("OnRateUS"), primary: false));
        menu.Add(ui.Button(panel, "PrivacyPolicy", "PRIVACY POLICY", new Vector2(0f, 52f), () => ui.Send("OnPrivacyPolicy"), primary: false));
        // Loads the scene directly instead of sending the garage a message, so the garage's button
        // handler has no part in this change of scene.
        menu.Add(ui.Button(panel, "Playground", "PLAYGROUND", new Vector2(0f, 52f), () => panel.Runtime.Scenes.Load(GameScenes.Playground), fontSize: 24f));

        // The title and two offers need 24 + 120 + 120 and two gaps of 12, 288 of the area's 300
        // pixels.
        var offers = StackLayout.Column(Widgets.Area(panel, "Offers", new Vector2(1f, 0f), new Vector2(-28f, 104f), new Vector2(300f, 300f)), 12f, align: Align.Stretch);
        offers.Add(Widgets.Text(panel, "OffersTitle", "FREE REWARDS", 18f, new Vector2(0f, 24f), HorizontalAlignment.Right, UiPalette.TextMuted));
        offers.Add(Offer(ui, panel, "WatchAdCoins", Plus(Economy.VideoGold), "GOLD", gold: true));
        offers.Add(Offer(ui, panel, "WatchAdGoldBricks", Plus(Economy.VideoTokens), "TOKENS", gold: false));
        // Null because the main menu has no button that leads back; PLAY is the button offered for
        // focus.
        Ui.FocusScope(panel.GameObject, null, play);
        return panel.GameObject;
    }

    /// <summary>
    /// The plus sign is literal, so 250 becomes "+250" and the amount is expected not to be
    /// negative. The invariant culture keeps the text the same under every system language.
    /// </summary>
    private static string Plus(int amount) => string.Create(CultureInfo.InvariantCulture, $"+{amount}");

    /// <summary>A rewarded-video offer: the prize, what it is, and the video to watch for it.</summary>
    private static Button Offer(Widgets ui, RectTransform parent, string name, string amount, string what, bool gold)
    {
        // The name serves twice, as the object's name and as the message sent on a click. Renaming
        // an offer therefore also changes what the garage is asked to do.
        var button = ui.Face(parent, name, new Vector2(300f, 120f), () => ui.Send(name));
        var face = button.RectTransform;
        if (gold)
            Widgets.Coin(face, new Vector2(0f, 0.5f), new Vector2(22f, -6f), 54f);
        else
            Widgets.Token(face, new Vector2(0f, 0.5f), new Vector2(28f, -6f), 54f);
        // The left padding of 96 keeps the words clear of the icon, which ends at 22 + 54 = 76 for
        // the coin and 28 + 54 = 82 for the token.
        var prize = StackLayout.Column(face, padding: new Padding(96f, 14f, 0f, 0f));
        prize.Add(Widgets.Text(face, "Amount", amount, 36f, new Vector2(190f, 44f), color: gold ? GamePalette.Gold : Widgets.TokenBlue));
        prize.Add(Widgets.Text(face, "What", what, 18f, new Vector2(190f, 22f), color: UiPalette.Text));
        // A picture of a button, not a button: the whole 300 × 120 face is what the player clicks.
        // Taking it out of raycasts lets a click on it reach that face.
        var watch = Ui.Image(face, "Watch", UiPalette.Accent, 10f);
        watch.RaycastTarget = false;
        watch.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-12f, -10f), new Vector2(150f, 28f));
        Widgets.Text(watch.RectTransform, "Caption", "WATCH VIDEO", 15f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 28f), HorizontalAlignment.Center);
        return button;
    }

    // --- Showroom ----------------------------------------------------------------------------------------

    private static GameObject Showroom(Widgets ui, RectTransform canvas, KeshMainHandler garage)
    {
        // No backdrop is added, unlike on the track and route screens, so the car on the turntable
        // stays visible behind the controls.
        var screen = Ui.Rect(canvas, "CarSelctionScreen");
        screen.Stretch();
        var tools = StackLayout.Column(Widgets.Area(screen, "Tools", Vector2.Zero, new Vector2(28f, 96f), new Vector2(150f, 300f)), 12f, align: Align.Stretch);
        var buttonSize = new Vector2(150f, 50f);
        var back = tools.Add(ui.Button(screen, "Back", "\u2190  BACK", buttonSize, () => garage.OnWhichButton("BackFromCarSelection"), primary: false));
        tools.Add(ui.Dispatch(screen, "Upgrade", "UPGRADE", buttonSize, primary: false));
        tools.Add(ui.Dispatch(screen, "Color", "PAINT", buttonSize, primary: false));

        // Along the bottom: previous, the car's card with its buy or select button, next.
        var bar = StackLayout.Row(Widgets.Area(screen, "Bar", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(1280f, 140f)), 18f,
            align: Align.Center, justify: Align.Center);
        // The bar's lower edge is 100 pixels above the bottom, clear of the banner's 90. Its row
        // is 84 + 18 + 680 + 18 + 84 = 884 wide and centred.
        var arrow = new Vector2(84f, 84f);
        // The argument is a step, not a car number. What happens at either end of the list is up
        // to NextCar.
        bar.Add(ui.Button(screen, "Previous", "\u2190", arrow, () => garage.NextCar(-1), fontSize: 34f));
        var info = bar.Add(Widgets.Card(screen, "CarInfo", Vector2.Zero, Vector2.Zero, new Vector2(680f, 140f))).RectTransform;
        // The car's name over its top speed, down the card's left side.
        var facts = StackLayout.Column(info, padding: new Padding(26f, 16f, 0f, 0f));
        // Starts empty. ShowroomCarTitle begins with -1 as the car last shown, so its first frame
        // with a valid car number writes the name.
        var title = facts.Add(Widgets.Text(info, "CarName", "", 32f, new Vector2(360f, 42f)));
        var titles = info.GameObject.AddComponent<ShowroomCarTitle>();
        titles.Title = title;
        // Looked up by KeshMainHandler.CarShowing, so the jeeps must be listed in the garage's
        // order. A number outside the array leaves the previous name standing.
        titles.Titles = ShowroomJeeps.All.Select(d => d.Title).ToArray();
        facts.AddSpace(6f).Add(Widgets.Text(info, "TopSpeedCaption", "TOP SPEED", 15f, new Vector2(200f, 20f), color: UiPalette.TextMuted));
        // Aligning to the end sets the smaller unit, 32 pixels high, on the same lower edge as the
        // 44-pixel number.
        var speed = StackLayout.Row(facts.Add(Ui.Rect(info, "Speed")), 2f, align: Align.End);
        speed.RectTransform.SizeDelta = new Vector2(240f, 44f);
        // This is the top speed figure, whatever the field's name suggests. It stays blank until
        // the garage fills it.
        garage.RaceText = speed.Add(Widgets.Text(speed.RectTransform, "RaceText", "", 40f, new Vector2(110f, 44f), color: UiPalette.Accent));
        speed.Add(Widgets.Text(speed.RectTransform, "Unit", "KM/H", 18f, new Vector2(80f, 32f), color: UiPalette.TextMuted));

        bar.Add(ui.Button(screen, "Next", "\u2192", arrow, () => garage.NextCar(1), fontSize: 34f));

        // One of the two shows at a time, at the right end of the car's card.
        var deal = StackLayout.Row(info, padding: 16f, align: Align.Stretch, justify: Align.End);
        // Its own caption is empty because the word and the two prices are placed by hand on the
        // face. The height of 108 is the card's 140 less the row's padding of 16 above and below.
        var buy = deal.Add(ui.Dispatch(screen, "BuyCar", "", new Vector2(270f, 108f)));
        Widgets.Text(buy.RectTransform, "Caption", "BUY", 30f, Vector2.Zero, new Vector2(18f, 10f), new Vector2(120f, 40f));
        Widgets.Coin(buy.RectTransform, Vector2.Zero, new Vector2(20f, 60f), 26f);
        // Kept by the garage so that the price can follow the car on show. The first values are
        // written further down, once both labels exist.
        garage.GoldCoinTBuyCar = Widgets.Text(buy.RectTransform, "GoldPrice", "", 22f, Vector2.Zero, new Vector2(54f, 60f), new Vector2(90f, 28f));
        Widgets.Token(buy.RectTransform, Vector2.Zero, new Vector2(150f, 60f), 26f);
        garage.TokenTBuyCar = Widgets.Text(buy.RectTransform, "TokenPrice", "", 22f, Vector2.Zero, new Vector2(184f, 60f), new Vector2(70f, 28f));
        garage.CarBuyButton = buy.GameObject;

        var select = deal.Add(ui.Dispatch(screen, "SelectCar", "SELECT  \u2192", new Vector2(270f, 108f), fontSize: 30f));
        // Dispatch gives the button its standard look, so the colour is changed afterwards on its
        // Image. The button's object must carry one, or this throws while the menu is built.
        select.GetComponent<Image>()!.Color = Widgets.Good;
        garage.CarSelectionButton = select.GameObject;
        Ui.FocusScope(screen.GameObject, back, select, buy);

        // The car on the turntable when the garage opens: its prices and whether it is the player's.
        var shown = Economy.Cars[Math.Clamp(KeshMainHandler.CarShowing, 0, Economy.Cars.Count - 1)];
        // The clamp above turns a car number outside the list into the nearest valid one: with
        // four cars, 7 reads the prices of car 3. The list must not be empty, since Math.Clamp
        // throws when its upper bound is -1.
        garage.GoldCoinTBuyCar.Text = shown.GoldPrice.ToString(CultureInfo.InvariantCulture);
        garage.TokenTBuyCar.Text = shown.TokenPrice.ToString(CultureInfo.InvariantCulture);
        // Leaves SELECT as the button on show, the state for a car the player owns. The garage
        // holds both objects and can swap them for a car still to be bought.
        buy.GameObject.SetActive(false);

        // The paint shop and the upgrades take the same rectangle on the right, so they are meant
        // to be open one at a time. Both are children of this screen and disappear with it.
        garage.colorPanel = PaintShop(ui, screen, garage);
        garage.UpgradePanel = Upgrades(ui, screen, garage);
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>
    /// Each row returns its marker slider, current slider and level label in that order, and the
    /// tuple assignments hand them to the matching three garage fields. The numbers passed are the
    /// two ends of the sliders' range; the step comes from Economy when the button is pressed.
    /// </summary>
    private static GameObject Upgrades(Widgets ui, RectTransform screen, KeshMainHandler garage)
    {
        var panel = Widgets.Card(screen, "UpgradePanel", new Vector2(1f, 0f), new Vector2(-28f, 96f), new Vector2(420f, 372f)).RectTransform;
        Widgets.Text(panel, "Heading", "UPGRADES", 26f, Vector2.Zero, new Vector2(24f, 16f), new Vector2(240f, 34f), color: UiPalette.Accent);
        Widgets.Text(panel, "Price", string.Create(CultureInfo.InvariantCulture, $"{Economy.UpgradePrice} GOLD A LEVEL"), 14f, new Vector2(1f, 0f), new Vector2(-64f, 26f), new Vector2(200f, 20f), HorizontalAlignment.Right, UiPalette.TextMuted);
        // Sends the message of the showroom's UPGRADE button instead of hiding the panel here, so
        // closing goes through the garage, which must treat that message as a toggle.
        var close = ui.Button(panel, "Close", "\u00D7", new Vector2(1f, 0f), new Vector2(-14f, 14f), new Vector2(40f, 40f), () => garage.OnWhichButton("Upgrade"), primary: false, fontSize: 18f);

        // Under the heading, the four statistics one below the other.
        var rows = StackLayout.Column(panel, 10f, new Padding(24f, 66f, 24f, 0f), Align.Stretch);
        (garage.MaxRaceSlider, garage.RaceSlider, garage.LevelNoRT) =
            Row(ui, rows, "Speed", "TOP SPEED", 80f, 220f, () => garage.SetMaximumSpeedByValue(Economy.UpgradeStep.Speed));
        (garage.MaxEngineTorqueSlider, garage.EngineTorqueSlider, garage.LevelNoET) =
            Row(ui, rows, "Engine", "ENGINE", 500f, 1800f, () => garage.SetMaximumEngineByValue(Economy.UpgradeStep.Engine));
        (garage.MaxBrakeTourqueSlider, garage.BrakeTourqueSlider, garage.LevelNoBT) =
            Row(ui, rows, "Brake", "BRAKES", 1200f, 4600f, () => garage.SetMaximumBrakeByValue(Economy.UpgradeStep.Brake));
        (garage.MaxSteerSlider, garage.SteerSlider, garage.LevelNoHT) =
            Row(ui, rows, "Handling", "HANDLING", 8f, 30f, () => garage.SetMaximumHandlingByValue(Economy.UpgradeStep.Handling));
        // The path is made of the row name "Speed" and the button name that Row gives. The
        // exclamation marks merely silence the compiler, so renaming either one breaks the
        // building of the menu.
        Ui.FocusScope(panel.GameObject, close, panel.Transform.Find("Speed/Upgrade")!.GameObject.GetComponent<Button>()!);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>One statistic: its name and level, the marker bar under the current bar, and its upgrade button.</summary>
    private static (Slider Marker, Slider Current, Label Level) Row(Widgets ui, StackLayout rows, string name, string caption,
        float min, float max, Action upgrade)
    {
        // The name becomes a segment of the path to the row's parts, as in "Speed/Upgrade".
        var row = rows.Add(Ui.Rect(rows.RectTransform, name));
        // The column stretches the row to 420 - 2 × 24 = 372 pixels. Four rows of 64 with gaps of
        // 10 take 286, so from y = 66 they end at 352 on a card of 372.
        row.SizeDelta = new Vector2(0f, 64f);
        Widgets.Text(row, "Name", caption, 17f, Vector2.Zero, Vector2.Zero, new Vector2(180f, 22f));
        Widgets.Text(row, "LevelCaption", "LV", 15f, Vector2.Zero, new Vector2(212f, 2f), new Vector2(30f, 20f), HorizontalAlignment.Right, UiPalette.TextMuted);
        var level = Widgets.Text(row, "Level", "0", 17f, Vector2.Zero, new Vector2(246f, 0f), new Vector2(50f, 22f));
        // Made before the current bar and laid on the same rectangle, so the part of the marker
        // beyond the current value shows past its end. In a range of 80 to 220, a marker at 150
        // fills half the bar and a current value of 115 covers the first quarter.
        var marker = Widgets.Bar(row, "Marker", min, max, UiPalette.AccentBright.WithAlpha(0.35f), withTrack: true);
        marker.RectTransform.Place(Vector2.Zero, new Vector2(0f, 32f), new Vector2(296f, 20f));
        // Has no track of its own, because one would hide the marker beneath it.
        var current = Widgets.Bar(row, "Current", min, max, UiPalette.Accent, withTrack: false);
        current.RectTransform.Place(Vector2.Zero, new Vector2(0f, 32f), new Vector2(296f, 20f));
        // The click just runs the given action. Sliders and level stay as they are until the
        // garage changes them through its fields.
        ui.Button(row, "Upgrade", "+", new Vector2(1f, 0f), new Vector2(0f, 8f), new Vector2(56f, 48f), upgrade, fontSize: 30f);
        return (marker, current, level);
    }

    private static GameObject PaintShop(Widgets ui, RectTransform screen, KeshMainHandler garage)
    {
        var panel = Widgets.Card(screen, "colorPanel", new Vector2(1f, 0f), new Vector2(-28f, 96f), new Vector2(420f, 372f)).RectTransform;
        Widgets.Text(panel, "Heading", "PAINT SHOP", 26f, Vector2.Zero, new Vector2(24f, 16f), new Vector2(240f, 34f), color: UiPalette.Accent);
        // Hides the panel directly, without a message, so the garage's button handler is not told
        // by name that the paint shop closed.
        var close = ui.Button(panel, "Close", "\u00D7", new Vector2(1f, 0f), new Vector2(-14f, 14f), new Vector2(40f, 40f), () => panel.GameObject.SetActive(false), primary: false, fontSize: 18f);
        Widgets.Text(panel, "ColourPrice", string.Create(CultureInfo.InvariantCulture, $"COLOUR \u00B7 {Economy.ColourPrice} GOLD, FIRST ONE FREE"), 14f, Vector2.Zero, new Vector2(24f, 58f), new Vector2(372f, 20f), color: UiPalette.TextMuted);
        // The garage gets the colours that the swatches are numbered by, so the number a swatch
        // sends picks the paint shown on it.
        garage.ColorList = Colours;
        // Four columns need 4 × 64 + 3 × 28 = 340 pixels and two rows 2 × 64 + 12 = 140, exactly
        // this area. A ninth colour would open a third row at y = 240 and run into the finish
        // caption at 252.
        var swatches = GridLayout.On(Widgets.Area(panel, "Colours", Vector2.Zero, new Vector2(30f, 88f), new Vector2(340f, 140f)),
            4, new Vector2(64f, 64f), new Vector2(28f, 12f));
        for (var c = 0; c < Colours.Length; c++)
        {
            // A for loop has a single variable that its lambdas share. Without this copy each
            // swatch would send the value c has after the loop, 8, instead of its own number.
            var colour = c;
            // Object names count from 1 and the number sent counts from 0: "Colour1" sends 0.
            var swatch = swatches.Add(ui.Button(panel, "Colour" + (c + 1), "", new Vector2(64f, 64f), () => garage.OnWhichColorButton(colour)));
            var face = swatch.GetComponent<Image>()!;
            // The white face becomes a ring round the paint. It is 64 wide with a radius of 32, a
            // circle; the inner image, inset by 5, is 54 wide with a radius of 27, a circle as
            // well.
            face.Color = Color.White;
            face.CornerRadius = 32f;
            var paint = Colours[c];
            // Built from red, green and blue alone, so an alpha value in the list would not reach
            // the swatch.
            var inner = Ui.Image(swatch.RectTransform, "Paint", new Color(paint.R, paint.G, paint.B), 27f);
            inner.RaycastTarget = false;
            inner.RectTransform.Stretch(5f, 5f, 5f, 5f);
        }
        Widgets.Text(panel, "FinishPrice", string.Create(CultureInfo.InvariantCulture, $"FINISH \u00B7 {Economy.FinishPrice} GOLD"), 14f, Vector2.Zero, new Vector2(24f, 252f), new Vector2(372f, 20f), color: UiPalette.TextMuted);
        // The array must exist before the loop stores the buttons in it. Three buttons of 114 and
        // two gaps of 12 take 366 of the row's 372 pixels.
        garage.PaintButtons = new Button[Finishes.Length];
        var finishes = StackLayout.Row(Widgets.Area(panel, "Finishes", Vector2.Zero, new Vector2(24f, 280f), new Vector2(372f, 52f)), 12f);
        for (var p = 0; p < Finishes.Length; p++)
        {
            // A copy for each pass, for the same reason as with the colours: the lambda runs long
            // after the loop has ended.
            var finish = p;
            garage.PaintButtons[p] = finishes.Add(ui.Button(panel, "Paint" + (p + 1), Finishes[p], new Vector2(114f, 52f),
                () => garage.SelectOrPurchasePaint(finish), primary: false, fontSize: 18f));
        }
        // Depends on the name the loop gives the first swatch, and so on there being at least one
        // colour.
        Ui.FocusScope(panel.GameObject, close, panel.Transform.Find("Colour1")!.GameObject.GetComponent<Button>()!);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    // --- Race set-up -------------------------------------------------------------------------------------

    private static GameObject Tracks(Widgets ui, RectTransform canvas, KeshMainHandler garage)
    {
        var screen = Ui.Rect(canvas, "TrackSelectionScreen");
        screen.Stretch();
        Widgets.Backdrop(screen);
        Widgets.Heading(screen, "CHOOSE A TRACK", 96f);
        // The object's name is also its message, the one that the daily reward's Close button
        // sends.
        var back = ui.Dispatch(screen, "BackFromPanels", "\u2190  BACK", Vector2.Zero, new Vector2(28f, 96f), new Vector2(150f, 50f), primary: false);

        // One entry per track, in the order of TrackNames.
        Color[] skies = [Color.Rgb(120, 180, 235), Color.Rgb(150, 170, 200), Color.Rgb(20, 28, 60), Color.Rgb(240, 190, 120), Color.Rgb(170, 200, 225)];
        Color[] grounds = [Color.Rgb(80, 140, 60), Color.Rgb(90, 92, 100), Color.Rgb(40, 60, 50), Color.Rgb(210, 160, 90), Color.Rgb(130, 120, 80)];
        garage.TrackLocks = new GameObject[TrackNames.Length];
        // Gold and tokens are split into two arrays that the garage reads by track number. Tokens
        // go to the field named for silver coins.
        garage.TrackGoldCoinPrice = Economy.Tracks.Select(t => t.Gold).ToArray();
        garage.TrackSilverCoinPrice = Economy.Tracks.Select(t => t.Tokens).ToArray();
        // Five cards of 220 with gaps of 12 take 1148 of the 1280 pixels. A sixth would need 1380
        // and no longer fit.
        var cards = CardRow(screen, 12f, 300f);
        var first = default(Button);
        for (var n = 0; n < TrackNames.Length; n++)
        {
            // Copied so that each card keeps its own track number when it is clicked later.
            var track = n;
            var card = cards.Add(ui.Face(screen, "Track" + (n + 1), new Vector2(220f, 300f), () => garage.OnTrackSelection(track)));
            // Keeps the first card and ignores the others. The focus scope below relies on it, so
            // there must be at least one track.
            first ??= card;
            var face = card.RectTransform;
            var sky = Ui.Image(face, "Sky", skies[n], 12f);
            sky.RaycastTarget = false;
            sky.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(196f, 170f));
            // Index 2 is "Classic Night": a pale disc stands in its dark sky in place of the
            // yellow sun. The test goes by position, so it has to move along if the names are
            // reordered.
            var sun = Ui.Image(sky.RectTransform, "Sun", n == 2 ? Color.Rgb(230, 235, 255) : Color.Rgb(255, 230, 150), 18f);
            sun.RaycastTarget = false;
            sun.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-22f, 18f), new Vector2(36f, 36f));
            var ground = Ui.Image(sky.RectTransform, "Ground", grounds[n], 12f);
            ground.RaycastTarget = false;
            ground.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(196f, 62f));
            // Shares the ground's colour so that the two read as one shape. Measured up from the
            // picture's lower edge, the hill spans 30 to 98 and the ground 0 to 62, so 36 pixels
            // of hill stand out above it.
            var hill = Ui.Image(sky.RectTransform, "Hill", grounds[n], 34f);
            hill.RaycastTarget = false;
            hill.RectTransform.Place(new Vector2(0f, 1f), new Vector2(16f, -30f), new Vector2(120f, 68f));
            // Under the picture, the track's name and number, closing up to the card's foot.
            var caption = StackLayout.Column(face, 2f, new Padding(0f, 0f, 0f, 52f), Align.Center, Align.End);
            caption.Add(Widgets.Text(face, "Name", TrackNames[n].ToUpperInvariant(), 22f, new Vector2(200f, 30f), HorizontalAlignment.Center));
            caption.Add(Widgets.Text(face, "Number", "TRACK " + (n + 1), 14f, new Vector2(200f, 20f), HorizontalAlignment.Center, UiPalette.TextMuted));
            // Each card gets a lock, and it is left showing. The garage receives the object under
            // the track's number and has to hide it for a track that is open.
            garage.TrackLocks[n] = Lock(face, Economy.Tracks[n]);
        }
        Ui.FocusScope(screen.GameObject, back, first!);
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>The row of cards to choose from under a screen's heading, centred across the screen.</summary>
    private static StackLayout CardRow(RectTransform screen, float spacing, float height) =>
        StackLayout.Row(Widgets.Area(screen, "Cards", new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(1280f, height)), spacing, justify: Align.Center);

    /// <summary>A padlock over a track's picture with what the player must hold to open it.</summary>
    private static GameObject Lock(RectTransform card, TrackThreshold threshold)
    {
        // Covers the same rectangle as the sky picture, leaving the caption below it readable. It
        // lets clicks through, so a locked card still calls OnTrackSelection and the garage
        // decides what follows.
        var veil = Ui.Image(card, "Lock", Color.Rgb(8, 10, 14, 0.6f), 12f);
        veil.RaycastTarget = false;
        veil.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(196f, 170f));
        var lockRect = veil.RectTransform;
        // Three bars measured from the veil's centre form the shackle. The uprights reach out to
        // 16 + 4 = 20 on either side, which is where the 40-wide top bar ends.
        foreach (var (name, x, y, w, h) in new[] { ("ShackleLeft", -16f, -30f, 8f, 34f), ("ShackleRight", 16f, -30f, 8f, 34f), ("ShackleTop", 0f, -44f, 40f, 8f) })
        {
            var part = Ui.Image(lockRect, name, Color.Rgb(220, 224, 232), 4f);
            part.RaycastTarget = false;
            part.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));
        }
        // Drawn after the shackle so that it hides the lower ends of the uprights: they run down
        // to y = -13, and the body starts at -24.
        var body = Ui.Image(lockRect, "Body", UiPalette.Accent, 8f);
        body.RaycastTarget = false;
        body.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -2f), new Vector2(56f, 44f));
        // Gold is named only when some is needed: 0 gold and 40 tokens read "40 TOKENS", while 500
        // and 40 read "500 GOLD · 40 TOKENS". A token count of 0 beside gold is still written out.
        var price = threshold.Gold > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{threshold.Gold} GOLD \u00B7 {threshold.Tokens} TOKENS")
            : string.Create(CultureInfo.InvariantCulture, $"{threshold.Tokens} TOKENS");
        Widgets.Text(lockRect, "Price", price, 15f, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(190f, 22f), HorizontalAlignment.Center);
        return veil.GameObject;
    }

    private static GameObject Routes(Widgets ui, RectTransform canvas, KeshMainHandler garage, KeshGameSettings settings)
    {
        var screen = Ui.Rect(canvas, "ModeSelectionPanel");
        screen.Stretch();
        Widgets.Backdrop(screen);
        Widgets.Heading(screen, "CHOOSE A ROUTE", 96f);
        var back = ui.Dispatch(screen, "BackFromPanels", "\u2190  BACK", Vector2.Zero, new Vector2(28f, 96f), new Vector2(150f, 50f), primary: false);
        // The card races the route against opponents; the button under it runs it against the clock alone.
        void Choose(RaceMode mode, int route) => garage.WhichHillTrack(route, mode);
        // The cards end at 170 + 220 = 390 and the time-trial row starts at 406. Both rows share
        // width, gap and centring, which puts each trial button under the card of its own route.
        var cards = CardRow(screen, 40f, 220f);
        var first = default(Button);
        var trials = StackLayout.Row(Widgets.Area(screen, "TimeTrials", new Vector2(0.5f, 0f), new Vector2(0f, 406f), new Vector2(1280f, 52f)), 40f, justify: Align.Center);
        for (var r = 0; r < RouteNames.Length; r++)
        {
            // Copied for the lambda, so that each button starts its own route and not the value r
            // ends with.
            var route = r;
            trials.Add(ui.Button(screen, "TimeTrial" + (r + 1), "TIME TRIAL", new Vector2(RouteCardWidth, 52f), () => Choose(RaceMode.TimeTrial, route), primary: false));
        }
        // This component fills in what depends on the chosen track. Its three arrays run parallel,
        // indexed by route number, and must be in place before the loop below stores into them.
        var details = screen.GameObject.AddComponent<RouteCards>();
        details.Maps = new Image[RouteNames.Length];
        details.Lengths = new Label[RouteNames.Length];
        details.Bests = new Label[RouteNames.Length];
        for (var r = 0; r < RouteNames.Length; r++)
        {
            var route = r;
            var card = cards.Add(ui.Face(screen, "Route" + (r + 1), new Vector2(RouteCardWidth, 220f), () => Choose(RaceMode.Race, route)));
            first ??= card;
            var face = card.RectTransform;
            // The route's map on the left, drawn for the chosen track as the panel opens.
            var frame = Ui.Image(face, "MapFrame", UiPalette.Track, 10f);
            frame.RaycastTarget = false;
            // The frame is 12 pixels larger than the map each way, a border of 6 on every side.
            frame.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(RoutePreview.Size + 12f, RoutePreview.Size + 12f));
            var map = Ui.Image(frame.RectTransform, "Map", Color.White);
            map.RaycastTarget = false;
            map.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RoutePreview.Size, RoutePreview.Size));
            details.Maps[r] = map;
            // The words start 18 pixels right of the frame, which ends at 14 + 12 = 26 beyond the
            // map's size. Derived from RoutePreview.Size, this follows if the map is resized.
            var text = new Vector2(RoutePreview.Size + 44f, 0f);
            Widgets.Text(face, "Number", "ROUTE " + (r + 1), 32f, Vector2.Zero, text + new Vector2(0f, 18f), new Vector2(220f, 42f), color: UiPalette.Accent);
            Widgets.Text(face, "Name", RouteNames[r], 20f, Vector2.Zero, text + new Vector2(0f, 62f), new Vector2(220f, 28f));
            // Length and best time are left blank here, because neither is known until a track has
            // been chosen.
            details.Lengths[r] = Widgets.Text(face, "Length", "", 18f, Vector2.Zero, text + new Vector2(0f, 94f), new Vector2(220f, 24f), color: UiPalette.TextMuted);
            details.Bests[r] = Widgets.Text(face, "Best", "", 18f, Vector2.Zero, text + new Vector2(0f, 120f), new Vector2(220f, 24f), color: UiPalette.TextMuted);
            // Decoration that looks like a button; the click goes through to the card, which
            // starts the race.
            var go = Ui.Image(face, "Go", UiPalette.Accent, 10f);
            go.RaycastTarget = false;
            go.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(160f, 44f));
            Widgets.Text(go.RectTransform, "Caption", "RACE \u2192", 20f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 44f), HorizontalAlignment.Center);
        }
        // Two steps in order: the garage is told to open the settings, then the settings turn to
        // the laps page, with the same key that the LAPS tab sends.
        ui.Button(screen, "RaceOptions", "LAPS & OPPONENTS", new Vector2(0.5f, 0f), new Vector2(0f, 490f), new Vector2(300f, 56f), () =>
        {
            garage.OnWhichButton("Setting");
            settings.OnGameSettings("NoOfLaps");
        }, primary: false);
        Ui.FocusScope(screen.GameObject, back, first!);
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    // --- Settings ----------------------------------------------------------------------------------------

    private static GameObject Settings(Widgets ui, RectTransform canvas, KeshMainHandler garage, KeshGameSettings settings, KeshAudioCont audio)
    {
        var panel = Ui.Rect(canvas, "SettingPanel");
        panel.Stretch();
        // The page tabs down the card's left side, and the privacy policy apart at its foot.
        var tabColumn = Widgets.Modal(panel, new Vector2(900f, 500f), 10f, new Padding(20f, 74f, 680f, 48f), card: Color.Rgb(26, 32, 41, 0.98f), position: new Vector2(0f, 10f)).Rows;
        // Offsets below count from the middle of the screen. The card of 900 × 500 is moved down
        // by 10, so it spans -450 to 450 across and -240 to 260 down; the close button, centred at
        // (418, -208), thus sits 10 pixels inside its corner.
        var centre = new Vector2(0.5f, 0.5f);
        Widgets.Text(panel, "Heading", "SETTINGS", 30f, centre, new Vector2(-300f, -206f), new Vector2(260f, 40f), color: UiPalette.Accent);
        var close = ui.Dispatch(panel, "BackFromSetting", "\u00D7", centre, new Vector2(418f, -208f), new Vector2(44f, 44f), primary: false, fontSize: 20f);

        (string Name, string Caption, string Page)[] tabs =
        [
            ("GraphicsTab", "GRAPHICS", "Grapphics"), ("AudioTab", "AUDIO", "Audio"), ("ControlTab", "CONTROLS", "Control"),
            ("OpponentsTab", "OPPONENTS", "AICars"), ("LapsTab", "LAPS", "NoOfLaps"),
        ];
        // The Page strings above are keys for OnGameSettings, not words for the player. They are
        // sent exactly as written, "Grapphics" included, so their spelling must agree with the
        // receiver's.
        var tabButtons = new Button[tabs.Length];
        for (var t = 0; t < tabs.Length; t++)
        {
            // Declared inside the loop, so each tab's lambda keeps its own key.
            var page = tabs[t].Page;
            tabButtons[t] = tabColumn.Add(ui.Button(panel, tabs[t].Name, tabs[t].Caption, new Vector2(0f, 52f), () => settings.OnGameSettings(page), primary: false, fontSize: 20f));
        }
        // This space takes all the height that is left and so pushes the policy button to the
        // foot. Of the 500 - 74 - 48 = 378 pixels, the five tabs with their gaps use 300.
        tabColumn.AddSpace(0f, grow: 1f);
        tabColumn.Add(ui.Button(panel, "PrivacyPolicy", "PRIVACY POLICY", new Vector2(0f, 44f), () => settings.OnGameSettings("OnPrivacyPolicy"), primary: false, fontSize: 15f));

        // The five pages share one rectangle beside the tabs, and the settings hold each of them
        // in order to show one at a time.
        settings.GraphicList = Page(panel, "GraphicList", "GRAPHICS QUALITY");
        settings.QualityButton = new Button[QualityNames.Length];
        var graphicsPage = settings.GraphicList.GetComponent<RectTransform>()!;
        // Three buttons take 3 × 168 + 2 × 16 = 536 of the 552 pixels, so the fourth and fifth
        // wrap to a second row. Two rows need 2 × 64 + 20 = 148 of the 150 in height.
        var levels = FlowLayout.On(Widgets.Area(graphicsPage, "Levels", Vector2.Zero, new Vector2(24f, 70f), new Vector2(552f, 150f)), new Vector2(16f, 20f));
        for (var k = 0; k < QualityNames.Length; k++)
        {
            // Levels run from 1 to 5 while QualityButton runs from 0 to 4, so a level's button is
            // found at level - 1.
            var level = k + 1;
            var button = levels.Add(ui.Button(graphicsPage, "Quality" + level, QualityNames[k], new Vector2(168f, 64f), () => settings.QualitySetting(level), primary: false, fontSize: 18f));
            // A white tint leaves the colours as they are, so a disabled button is not dimmed. The
            // marker below shows the choice instead.
            button.DisabledTint = Color.White;
            settings.QualityButton[k] = button;
            Widgets.Text(button.RectTransform, "Level", "LEVEL " + level, 12f, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(160f, 16f), HorizontalAlignment.Center, UiPalette.TextMuted);
            var marker = Ui.Image(button.RectTransform, "Marker", UiPalette.Accent, 3f);
            marker.RaycastTarget = false;
            marker.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(120f, 5f));
            // Starts hidden on each button, so no level looks chosen until the settings turn a
            // marker on.
            marker.GameObject.SetActive(false);
        }
        Widgets.Text(graphicsPage, "Hint", "Lower levels draw less far and at a lower resolution: smoother on slow machines.",
            15f, Vector2.Zero, new Vector2(24f, 250f), new Vector2(560f, 40f), color: UiPalette.TextMuted).Wrap = true;
        GhostSetting.Add(graphicsPage, new Vector2(24f, 320f));

        settings.AudioList = Page(panel, "AudioList", "VOLUME");
        var audioPage = settings.AudioList.GetComponent<RectTransform>()!;
        var volumes = StackLayout.Column(Widgets.Area(audioPage, "Volumes", Vector2.Zero, new Vector2(24f, 80f), new Vector2(540f, 300f)), 8f);
        // The link runs both ways: the slider reports changes to the method passed in, and the
        // audio keeps the slider so that it can set the position. No starting value is given here.
        audio.MasterVolumeSlider = Volume(volumes, audioPage, "MasterVolume", "MASTER", audio.MasterVolume);
        audio.SfxVolumeSlider = Volume(volumes.AddSpace(18f), audioPage, "SfxVolume", "EFFECTS", audio.SfxVolume);
        audio.MusicVolumeSlider = Volume(volumes.AddSpace(18f), audioPage, "MusicVolume", "MUSIC", audio.MusicVolume);

        settings.ControlList = Page(panel, "ControlList", "STEERING");
        var controls = settings.ControlList.GetComponent<RectTransform>()!;
        var modes = StackLayout.Row(Widgets.Area(controls, "Modes", Vector2.Zero, new Vector2(24f, 70f), new Vector2(552f, 230f)), 16f);
        // The numbers 0, 1 and 2 are the modes handed to SetMobileController; they also choose the
        // icon. Three buttons of 172 and two gaps of 16 take 548 of the 552 pixels.
        settings.ArrowB = modes.Add(ControlMode(ui, controls, "ArrowB", "BUTTONS", "Arrow keys or on-screen arrows", 0, settings));
        settings.TiltB = modes.Add(ControlMode(ui, controls, "TiltB", "TILT", "Lean the device to steer", 1, settings));
        settings.SteeringB = modes.Add(ControlMode(ui, controls, "SteeringB", "WHEEL", "An on-screen steering wheel", 2, settings));
        OnScreenControlsRow(ui, controls);
        MenuControls.Build(ui, panel, controls);

        // The method passed in receives -1 or 1 at a click, and the label that comes back goes to
        // the garage, which writes the count into it.
        settings.AICarsList = Selector(ui, panel, "AICarsList", "OPPONENTS", "Computer drivers on the grid", garage.NoOfAICars, out var cars);
        garage.NoOfCars = cars;
        settings.LapsList = Selector(ui, panel, "LapsList", "LAPS", "Laps of the route in a race", garage.OnNoOfLaps, out var laps);
        garage.NoOfLapsText = laps;

        // The graphics page is missing from this list on purpose of the starting state: it stays
        // active as the first page, matching the first tab, which is offered for focus below.
        foreach (var page in (ReadOnlySpan<GameObject>)[settings.AudioList, settings.ControlList, settings.AICarsList, settings.LapsList])
            page.SetActive(false);
        Ui.FocusScope(panel.GameObject, close, tabButtons[0]);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>A settings page: the area right of the tabs, with its title.</summary>
    private static GameObject Page(RectTransform panel, string name, string title)
    {
        var page = Ui.Rect(panel, name);
        // Spans -190 to 410 across, measured from the screen's middle. The tab column ends at -450
        // + 20 + 200 = -230, which leaves 40 pixels between them.
        page.Place(new Vector2(0.5f, 0.5f), new Vector2(110f, 20f), new Vector2(600f, 400f));
        Widgets.Text(page, "Title", title, 20f, Vector2.Zero, new Vector2(24f, 16f), new Vector2(400f, 28f));
        return page.GameObject;
    }

    /// <summary>A volume's caption over its slider, next in the page's column of volumes.</summary>
    private static Slider Volume(StackLayout volumes, RectTransform page, string name, string caption, Action<float> apply)
    {
        volumes.Add(Widgets.Text(page, name + "Caption", caption, 18f, new Vector2(200f, 24f)));
        var slider = volumes.Add(Ui.Slider(page, name));
        slider.RectTransform.SizeDelta = new Vector2(540f, 32f);
        // Nothing in this method sets the slider's value, so building the page does not itself
        // apply a volume.
        slider.ValueChanged += apply;
        return slider;
    }

    /// <summary>
    /// A steering-mode button. Its children, in order: caption, icon, hint, badge and badge text,
    /// shine, shadow, and (eighth) the veil that dims every mode but the current one.
    /// </summary>
    private static Button ControlMode(Widgets ui, RectTransform page, string name, string caption, string hint, int mode, KeshGameSettings settings)
    {
        var button = ui.Button(page, name, caption, new Vector2(172f, 230f), () => settings.SetMobileController(mode), primary: false, fontSize: 20f);
        button.DisabledTint = Color.White;
        var face = button.RectTransform;
        // Moves the caption that the button made for itself, found by its name "Text", to a place
        // under the icon. The icon ends at 36 + 70 = 106, the caption takes 120 to 150 and the
        // hint 156 to 196, where the badge begins.
        face.Transform.Find("Text")!.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(160f, 30f));
        ModeIcon(face, mode);
        Widgets.Text(face, "Hint", hint, 13f, new Vector2(0.5f, 0f), new Vector2(0f, 156f), new Vector2(150f, 40f), HorizontalAlignment.Center, UiPalette.TextMuted).Wrap = true;
        var badge = Ui.Image(face, "Badge", UiPalette.Track, 8f);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(120f, 24f));
        Widgets.Text(face, "BadgeText", "MODE " + (mode + 1), 12f, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(120f, 20f), HorizontalAlignment.Center, UiPalette.TextMuted);
        var shine = Ui.Image(face, "Shine", Color.White.WithAlpha(0.06f), 12f);
        shine.RaycastTarget = false;
        shine.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(172f, 24f));
        var shadow = Ui.Image(face, "Shadow", Color.Black.WithAlpha(0.12f), 12f);
        shadow.RaycastTarget = false;
        shadow.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(172f, 20f));
        // The eighth child, index 7 when counted from 0. Adding a child before it would shift that
        // position. It is built showing on all three modes, so the settings must lift it from the
        // current one.
        var veil = Ui.Image(face, "Veil", Color.Rgb(10, 12, 16, 0.45f), UiPalette.ControlRadius);
        veil.RaycastTarget = false;
        veil.RectTransform.Stretch();
        return button;
    }

    /// <summary>"On-screen controls" under the steering modes: Auto, Always or Never, the current choice marked as the quality level is.</summary>
    private static void OnScreenControlsRow(Widgets ui, RectTransform page)
    {
        var row = Widgets.Area(page, "OnScreenControls", Vector2.Zero, new Vector2(24f, 318f), new Vector2(552f, 52f));
        Widgets.Text(row, "Caption", "On-screen controls", 18f, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(190f, 30f));
        // Three choices of 108 and two gaps of 12 fill these 348 pixels exactly.
        var area = Widgets.Area(row, "Choices", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(348f, 52f));
        var choices = StackLayout.Row(area, 12f);
        var setting = row.GameObject.AddComponent<OnScreenControlsSetting>();
        // The collection expression runs the query at once, so the buttons are created here, in
        // the order of the enum's values. An enum member's name becomes both the object's name and
        // the caption, so renaming a member changes what the player reads.
        setting.Choices = [.. Enum.GetValues<OnScreenControls>().Select(choice =>
        {
            var button = choices.Add(ui.Button(area, choice.ToString(), choice.ToString(), new Vector2(108f, 48f), () => setting.Choose(choice), primary: false, fontSize: 18f));
            button.DisabledTint = Color.White;
            var marker = Ui.Image(button.RectTransform, "Marker", UiPalette.Accent, 3f);
            marker.RaycastTarget = false;
            marker.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(72f, 4f));
            // Hidden until OnScreenControlsSetting marks the current choice.
            marker.GameObject.SetActive(false);
            return button;
        })];
    }

    /// <summary>A small picture of a steering mode: two arrow keys, a tilted phone, or a wheel.</summary>
    private static void ModeIcon(RectTransform face, int mode)
    {
        var icon = Ui.Rect(face, "Icon");
        icon.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(120f, 70f));
        // Places one piece by its centre within the icon. Pieces overlap in the order of the
        // calls, so the order in the cases below is part of the drawing.
        Image Piece(string name, Color color, float radius, Vector2 position, Vector2 size, float rotation = 0f)
        {
            var piece = Ui.Image(icon, name, color, radius);
            piece.RaycastTarget = false;
            piece.Rotation = rotation;
            piece.RectTransform.Place(new Vector2(0.5f, 0.5f), position, size);
            return piece;
        }
        switch (mode)
        {
            case 0:
                Piece("Left", UiPalette.Accent, 8f, new Vector2(-28f, 0f), new Vector2(48f, 48f));
                Piece("Right", UiPalette.Accent, 8f, new Vector2(28f, 0f), new Vector2(48f, 48f));
                // A single text spans both keys; the spaces between the arrows put each one over
                // its own key.
                Widgets.Text(icon, "Arrows", "\u2190      \u2192", 26f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 40f), HorizontalAlignment.Center, Color.Black);
                break;
            case 1:
                // Phone and screen share centre and angle, so the rim stays even when tilted: 5
                // pixels at the sides and 9 at the ends.
                Piece("Phone", UiPalette.Accent, 8f, Vector2.Zero, new Vector2(36f, 64f), 30f);
                Piece("Screen", UiPalette.Track, 4f, Vector2.Zero, new Vector2(26f, 46f), 30f);
                break;
            // Takes mode 2 and would take any other number as well. The hole leaves a ring 10
            // pixels wide, and the spoke must follow it or be covered; at 50 wide it overlaps the
            // ring by 3 on either side.
            default:
                Piece("Rim", UiPalette.Accent, 32f, Vector2.Zero, new Vector2(64f, 64f));
                Piece("Hole", UiPalette.Track, 22f, Vector2.Zero, new Vector2(44f, 44f));
                Piece("Spoke", UiPalette.Accent, 3f, new Vector2(0f, 4f), new Vector2(50f, 8f));
                Piece("Hub", UiPalette.Accent, 8f, Vector2.Zero, new Vector2(16f, 16f));
                break;
        }
    }

    /// <summary>A page with ◀ value ▶ that steps a selector by -1 and +1.</summary>
    private static GameObject Selector(Widgets ui, RectTransform panel, string name, string title, string hint, Action<int> step, out Label value)
    {
        var page = Page(panel, name, title);
        var rect = page.GetComponent<RectTransform>()!;
        Widgets.Text(rect, "Hint", hint, 15f, Vector2.Zero, new Vector2(24f, 48f), new Vector2(500f, 22f), color: UiPalette.TextMuted);
        // Two buttons of 80, the box of 140 and two gaps of 16 fill the 332 pixels exactly.
        var stepper = StackLayout.Row(Widgets.Area(rect, "Stepper", Vector2.Zero, new Vector2(120f, 120f), new Vector2(332f, 80f)), 16f);
        // The page keeps no count and knows no limits: it passes on the step, and the receiver
        // decides what the value becomes.
        stepper.Add(ui.Button(rect, "Previous", "\u2190", new Vector2(80f, 80f), () => step(-1), fontSize: 30f));
        var box = stepper.Add(Widgets.Card(rect, "ValueBox", Vector2.Zero, Vector2.Zero, new Vector2(140f, 80f), UiPalette.Track));
        value = Widgets.Text(box.RectTransform, "Value", "", 44f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 80f), HorizontalAlignment.Center);
        stepper.Add(ui.Button(rect, "Next", "\u2192", new Vector2(80f, 80f), () => step(1), fontSize: 30f));
        return page;
    }

    // --- Loading and pop-ups -----------------------------------------------------------------------------

    private static GameObject Loading(RectTransform canvas)
    {
        // Stretched over the whole canvas in a solid colour, so the screen beneath is out of sight
        // while a scene loads.
        var panel = Ui.Image(canvas, "LoadingPanel", Color.Rgb(12, 14, 20));
        panel.RectTransform.Stretch();
        var rect = panel.RectTransform;
        // Title, bar and tip, one under the other in the middle of the screen.
        var column = StackLayout.Column(rect, 36f, align: Align.Center, justify: Align.Center);
        column.Add(Widgets.Text(rect, "Title", "LOADING", 44f, new Vector2(600f, 56f), HorizontalAlignment.Center, UiPalette.Accent));
        var track = column.AddSpace(6f).Add(Ui.Image(rect, "Bar", UiPalette.PanelRaised, 10f));
        track.RectTransform.SizeDelta = new Vector2(560f, 22f);
        var fill = Ui.Image(track.RectTransform, "Fill", UiPalette.Accent, 9f);
        // An inset of 3 leaves a rim of the track visible round the fill, which measures 554 × 16
        // when full.
        fill.RectTransform.Stretch(3f, 3f, 3f, 3f);
        fill.FillAmount = 0f;
        column.Add(Widgets.Text(rect, "Tip", "TIP: brake before the corner, not in it.", 18f, new Vector2(700f, 26f), HorizontalAlignment.Center, UiPalette.TextMuted));
        // Drives the fill by time alone, not by the state of the load: 1 - exp(-t / 1.6) gives
        // about 63% after 1.6 seconds and 96% after 5.
        var progress = panel.GameObject.AddComponent<LoadingProgress>();
        progress.Fill = fill;
        // Hidden only once the component is in place. Showing the panel enables it, which sets its
        // clock back to zero for each wait.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// The notice that an advert may come, shown while an interstitial is awaited (loading a race,
    /// pausing, finishing). It lives on its own canvas under the ad manager's object, so it outlives
    /// the menu scene with the manager, and sits above every screen of the game but under the advert.
    /// </summary>
    public static GameObject AdNotice(GameObject adsManagerObject)
    {
        var canvasObject = new GameObject(adsManagerObject.Scene, AdNoticeCanvasName, adsManagerObject.Transform);
        var canvas = canvasObject.AddComponent<RectTransform>();
        // Taken from the advert's own order, so the notice stays one step beneath it if that
        // number changes.
        canvasObject.AddComponent<Canvas>().SortOrder = AdOverlay.CanvasSortOrder - 1;
        var notice = PopUp(canvas, "AdMayAppearPanel", "AN AD MAY APPEAR", "Adverts keep Trailgrit free to play. Thank you!", UiPalette.Accent);
        // Added after PopUp has laid out its column, so the tag is placed by hand in the card's
        // top right corner and does not push the text down.
        var tag = Ui.Image(notice.GetComponent<RectTransform>()!, "AdTag", Color.Rgb(250, 204, 60), 4f);
        tag.RaycastTarget = false;
        tag.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-14f, 24f), new Vector2(36f, 22f));
        Widgets.Text(tag.RectTransform, "Text", "Ad", 14f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 22f), HorizontalAlignment.Center, Color.Rgb(40, 44, 52));
        // PopUp leaves the card inactive, so the caller has to show the notice and hide it again.
        return notice;
    }

    /// <summary>A short message card at the top, between the showroom's panels; it lets clicks through, so it never blocks the screen under it.</summary>
    private static GameObject PopUp(RectTransform canvas, string name, string title, string text, Color stripe)
    {
        // Starts at y = 92, below the top bar's 76 pixels. Pop-ups on the same canvas share this
        // spot, so if two show at once the one built later covers the other.
        var card = Widgets.Card(canvas, name, new Vector2(0.5f, 0f), new Vector2(0f, 92f), new Vector2(390f, 128f), UiPalette.PanelRaised);
        card.RaycastTarget = false;
        var column = StackLayout.Column(card.RectTransform, 10f, new Padding(0f, 10f, 0f, 0f), Align.Center);
        var band = column.Add(Ui.Image(card.RectTransform, "Stripe", stripe, 6f));
        band.RaycastTarget = false;
        band.RectTransform.SizeDelta = new Vector2(350f, 6f);
        column.AddSpace(4f).Add(Widgets.Text(card.RectTransform, "Title", title, 26f, new Vector2(370f, 36f), HorizontalAlignment.Center));
        column.Add(Widgets.Text(card.RectTransform, "Text", text, 16f, new Vector2(370f, 24f), HorizontalAlignment.Center, UiPalette.TextMuted));
        card.GameObject.SetActive(false);
        return card.GameObject;
    }
}
