using System.Numerics;
using Trailgrit.Game.Run;
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Rewards;

/// <summary>
/// Draws what our built-in advertising service has on screen: house adverts for Trailgrit itself, so
/// a run without an advertising network still shows banners, interstitials and rewarded videos the
/// way a player would meet them, with working buttons. It lives on a canvas under the ad manager's
/// object and so outlives scene loads with it. With any other service it shows nothing: a real
/// network draws its own adverts.
/// </summary>
/// <remarks>
/// Script paths, the canvas first: "AdOverlay/Banner0" (and "Banner1"... for further banners, in the
/// order they came on screen; a banner is a button that opens the store page), "AdOverlay/Interstitial",
/// "AdOverlay/Interstitial/Close", "AdOverlay/Interstitial/Visit", "AdOverlay/Video",
/// "AdOverlay/Video/Skip" (before the reward), "AdOverlay/Video/Close" (after it),
/// "AdOverlay/Video/Visit", "AdOverlay/Video/Countdown" (whole seconds left) and
/// "AdOverlay/Video/Progress/Fill".
/// </remarks>
public sealed class AdOverlay : Behaviour
{
    /// <summary>The overlay canvas's object name: the first segment of its script paths.</summary>
    public const string CanvasName = "AdOverlay";

    /// <summary>Above every screen of the game: an advert covers the menus and the race alike.</summary>
    public const int CanvasSortOrder = 1000;

    private static readonly Color Backdrop = Color.Rgb(6, 8, 12, 0.82f);
    private static readonly Color CardColor = Color.Rgb(30, 36, 46);
    private static readonly Color Sky = Color.Rgb(66, 140, 196);
    private static readonly Color Sun = Color.Rgb(255, 214, 120);
    private static readonly Color FarHill = Color.Rgb(86, 142, 74);
    private static readonly Color Ground = Color.Rgb(128, 96, 62);
    private static readonly Color Track = Color.Rgb(168, 132, 90);
    private static readonly Color Jeep = Color.Rgb(214, 60, 40);
    private static readonly Color Tyre = Color.Rgb(26, 26, 30);
    private static readonly Color TagColor = Color.Rgb(250, 204, 60);
    private static readonly Color BannerColor = Color.Rgb(246, 240, 230);
    private static readonly Color BannerText = Color.Rgb(40, 44, 52);

    private readonly List<BannerView> _banners = new(2);
    private AdsManager _manager = null!;
    private RectTransform _root = null!;
    private GameObject _interstitialView = null!;
    private GameObject _videoView = null!;
    private GameObject _videoSkip = null!;
    private GameObject _videoClose = null!;
    private FocusScope _videoKeys = null!;
    private Label _countdown = null!;
    private Label _videoHint = null!;
    private Image _progressFill = null!;
    private RectTransform _videoJeep = null!;
    private string[] _seconds = [];
    private SimulatedInterstitial? _shownInterstitial;
    private SimulatedRewardedVideo? _shownVideo;

    /// <summary>The canvas the adverts are drawn on.</summary>
    public Canvas Canvas { get; private set; } = null!;

    /// <summary>Puts the overlay under the ad manager's object (the one kept across scene loads) and builds its views, hidden.</summary>
    public static AdOverlay Attach(GameObject adsManagerObject)
    {
        ArgumentNullException.ThrowIfNull(adsManagerObject);
        var canvasObject = new GameObject(adsManagerObject.Scene, CanvasName, adsManagerObject.Transform);
        var root = canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        var overlay = canvasObject.AddComponent<AdOverlay>();
        overlay.Canvas = canvas;
        overlay._root = root;
        overlay._manager = adsManagerObject.GetComponent<AdsManager>()
            ?? throw new ArgumentException($"{adsManagerObject.Name} holds no ad manager", nameof(adsManagerObject));
        overlay.BuildInterstitial();
        overlay.BuildVideo();
        return overlay;
    }

    /// <summary>After the frame's routines (which show adverts) and before the pointer is routed: the views follow the service.</summary>
    protected override void OnAfterFrame()
    {
        var service = _manager.Service as SimulatedAdService;
        var banners = 0;
        SimulatedInterstitial? interstitial = null;
        SimulatedRewardedVideo? video = null;
        if (service is not null)
        {
            var visible = service.Visible;
            for (var i = 0; i < visible.Count; i++)
            {
                switch (visible[i])
                {
                    case SimulatedBanner banner:
                        ShowBanner(banners++, banner.Area, service);
                        break;
                    case SimulatedInterstitial shown:
                        interstitial ??= shown;
                        break;
                    case SimulatedRewardedVideo shown:
                        video = shown;
                        break;
                }
            }
        }
        for (var i = banners; i < _banners.Count; i++)
            _banners[i].Root.GameObject.SetActive(false);

        _shownInterstitial = interstitial;
        _interstitialView.SetActive(interstitial is not null);

        _shownVideo = video;
        _videoView.SetActive(video is not null);
        if (video is not null)
            ShowVideo(video);
    }

    // --- Banners ----------------------------------------------------------------------------------------

    private void ShowBanner(int index, AdRect area, SimulatedAdService service)
    {
        while (_banners.Count <= index)
            _banners.Add(BuildBanner(_banners.Count));
        var view = _banners[index];
        view.Root.GameObject.SetActive(true);
        if (view.Area == area)
            return;
        view.Area = area;
        PlaceArea(view.Root, area, service.ScreenWidth, service.ScreenHeight);
        view.Layout(area.Width, area.Height);
    }

    /// <summary>
    /// A tasteful strip: the game's icon, one line of pitch, the "Ad" tag and a play pill, the first
    /// three in a row. Their sizes follow the slot's whenever it changes, so a tall rectangle and a thin
    /// strip both fit.
    /// </summary>
    private BannerView BuildBanner(int index)
    {
        var strip = Ui.Image(_root, "Banner" + index, BannerColor, 10f);
        // Banners go under the full-screen adverts, which were built first.
        strip.Transform.SetSiblingIndex(index);
        var button = strip.GameObject.AddComponent<Button>();
        button.Click += () => GameLinks.OpenStorePage(Runtime);
        var icon = Ui.Image(strip.RectTransform, "Icon", UiPalette.Accent, 8f);
        icon.RaycastTarget = false;
        var peak = Ui.Label(icon.RectTransform, "Peak", "\u25B2", 28f);
        peak.RectTransform.Stretch();
        var pitch = Ui.Label(strip.RectTransform, "Pitch", "TRAILGRIT \u2013 race the ridge, new trails every week", 20f, HorizontalAlignment.Left);
        pitch.Color = BannerText;
        var play = Ui.Image(strip.RectTransform, "Play", UiPalette.Accent, 14f);
        play.RaycastTarget = false;
        Ui.Label(play.RectTransform, "Text", "PLAY", 16f).RectTransform.Stretch();
        var tag = Ui.Image(strip.RectTransform, "AdTag", TagColor, 4f);
        tag.RaycastTarget = false;
        var tagText = Ui.Label(tag.RectTransform, "Text", "Ad", 12f);
        tagText.Color = BannerText;
        tagText.RectTransform.Stretch();
        tag.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-4f, 4f), new Vector2(24f, 16f));
        var row = StackLayout.Row(strip.RectTransform, align: Align.Center);
        row.Add(icon);
        row.Add(pitch, grow: 1f);
        row.Add(play);
        strip.GameObject.SetActive(false);
        return new BannerView(strip.RectTransform, row, icon.RectTransform, peak, pitch, play.RectTransform);
    }

    /// <summary>
    /// Mirrors an area of the service's screen on the canvas: an axis the area fills stretches with the
    /// canvas, any other keeps its size and its place as a share of the free space, so a bottom-centre
    /// strip stays at the bottom centre of a window of any shape.
    /// </summary>
    private static void PlaceArea(RectTransform rect, AdRect area, float screenWidth, float screenHeight)
    {
        var (minX, maxX, sizeX) = Axis(area.X, area.Width, screenWidth);
        var (minY, maxY, sizeY) = Axis(area.Y, area.Height, screenHeight);
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(minX == maxX ? minX : 0.5f, minY == maxY ? minY : 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(sizeX, sizeY);
    }

    private static (float Min, float Max, float Size) Axis(float start, float extent, float screen)
    {
        if (extent >= screen)
            return (0f, 1f, 0f);
        var share = Math.Clamp(start / (screen - extent), 0f, 1f);
        return (share, share, extent);
    }

    // --- Interstitial -----------------------------------------------------------------------------------

    /// <summary>A dimmed screen with a card: a sunny hill scene, the pitch, a play button and a close cross.</summary>
    private void BuildInterstitial()
    {
        var view = Ui.Image(_root, "Interstitial", Backdrop);
        view.RectTransform.Stretch();
        _interstitialView = view.GameObject;

        var card = Ui.Image(view.RectTransform, "Card", CardColor, UiPalette.PanelRadius);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 480f));
        BuildScenery(card.RectTransform, 720f, 270f, UiPalette.PanelRadius, out _);
        AdTag(card.RectTransform, new Vector2(18f, 18f));

        // Under the picture: the name, the pitch and the rating, one under the other.
        var words = StackLayout.Column(card.RectTransform, 4f, new Padding(36f, 290f, 36f, 0f));
        var title = words.Add(Ui.Label(card.RectTransform, "Title", "TRAILGRIT", 44f, HorizontalAlignment.Left));
        title.Color = UiPalette.Accent;
        title.RectTransform.SizeDelta = new Vector2(648f, 52f);
        var pitch = words.Add(Ui.Label(card.RectTransform, "Pitch", "Off-road racing in real jeeps. Five worlds, rival drivers and new trails every week.", 22f, HorizontalAlignment.Left));
        pitch.Color = UiPalette.TextMuted;
        pitch.Wrap = true;
        pitch.VerticalAlignment = VerticalAlignment.Top;
        pitch.RectTransform.SizeDelta = new Vector2(420f, 74f);
        var rating = words.Add(Ui.Label(card.RectTransform, "Rating", "\u2605\u2605\u2605\u2605\u2605  FREE", 20f, HorizontalAlignment.Left));
        rating.Color = TagColor;
        rating.RectTransform.SizeDelta = new Vector2(300f, 32f);

        // The buttons sit straight under the interstitial's root so scripts reach them by short paths.
        var visit = Ui.Button(view.RectTransform, "Visit", "PLAY NOW", 24f);
        visit.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(220f, 170f), new Vector2(220f, 64f));
        visit.Click += () =>
        {
            _shownInterstitial?.Visit();
            GameLinks.OpenStorePage(Runtime);
        };
        var close = CloseCross(view.RectTransform);
        close.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(332f, -212f), new Vector2(48f, 48f));
        close.Click += () => _shownInterstitial?.Close();
        // The keys close an advert; only a deliberate move to its button visits the store.
        Ui.FocusScope(_interstitialView, close, close);

        _interstitialView.SetActive(false);
    }

    // --- Rewarded video ---------------------------------------------------------------------------------

    /// <summary>
    /// A dark screen with the playing clip (the jeep drives across the hills as the reward nears), a big
    /// round countdown, a progress bar, and skip turning into close once the reward is earned.
    /// </summary>
    private void BuildVideo()
    {
        var view = Ui.Image(_root, "Video", Color.Rgb(4, 5, 8, 0.96f));
        view.RectTransform.Stretch();
        _videoView = view.GameObject;

        var screen = Ui.Image(view.RectTransform, "Screen", CardColor);
        screen.RaycastTarget = false;
        screen.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(880f, 495f));
        BuildScenery(screen.RectTransform, 880f, 495f, 0f, out _videoJeep);
        AdTag(screen.RectTransform, new Vector2(18f, 18f));
        var title = Ui.Label(screen.RectTransform, "Title", "TRAILGRIT", 40f, HorizontalAlignment.Left);
        title.RectTransform.Place(Vector2.Zero, new Vector2(70f, 10f), new Vector2(400f, 56f));

        var ring = Ui.Image(view.RectTransform, "Ring", UiPalette.Accent, 44f);
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -310f), new Vector2(88f, 88f));
        var disc = Ui.Image(ring.RectTransform, "Disc", UiPalette.Panel with { A = 1f }, 38f);
        disc.RaycastTarget = false;
        disc.RectTransform.Stretch(6f, 6f, 6f, 6f);
        _countdown = Ui.Label(view.RectTransform, "Countdown", "", 44f);
        _countdown.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -310f), new Vector2(88f, 88f));
        // Whole seconds only ever count down from the video's length: their texts are made once.
        _seconds = new string[(int)MathF.Ceiling(SimulatedAdService.RewardedVideoSeconds) + 1];
        for (var i = 0; i < _seconds.Length; i++)
            _seconds[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var track = Ui.Image(view.RectTransform, "Progress", UiPalette.Track, 5f);
        track.RaycastTarget = false;
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 246f), new Vector2(880f, 10f));
        _progressFill = Ui.Image(track.RectTransform, "Fill", UiPalette.Accent, 5f);
        _progressFill.RaycastTarget = false;
        _progressFill.RectTransform.Stretch();

        // Under the screen, as wide as it: the hint at the left, the play button at the right.
        var footer = StackLayout.Row(Ui.Rect(view.RectTransform, "Footer").Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 292f), new Vector2(880f, 52f)),
            align: Align.Center);
        _videoHint = footer.Add(Ui.Label(view.RectTransform, "Hint", "", 22f, HorizontalAlignment.Left));
        _videoHint.Color = UiPalette.TextMuted;
        _videoHint.RectTransform.SizeDelta = new Vector2(600f, 40f);

        var visit = footer.AddSpace(0f, grow: 1f).Add(Ui.Button(view.RectTransform, "Visit", "PLAY NOW", 22f));
        visit.RectTransform.SizeDelta = new Vector2(180f, 52f);
        visit.Click += () =>
        {
            _shownVideo?.Visit();
            GameLinks.OpenStorePage(Runtime);
        };

        var skip = Ui.Button(view.RectTransform, "Skip", "SKIP", 20f);
        skip.GetComponent<Image>()!.Color = UiPalette.PanelRaised;
        skip.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-32f, 32f), new Vector2(120f, 48f));
        skip.Click += () => _shownVideo?.Skip();
        _videoSkip = skip.GameObject;

        var close = CloseCross(view.RectTransform);
        close.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-32f, 32f), new Vector2(48f, 48f));
        close.Click += () => _shownVideo?.Close();
        _videoClose = close.GameObject;
        _videoKeys = Ui.FocusScope(_videoView, skip, close, skip);

        _videoView.SetActive(false);
    }

    private void ShowVideo(SimulatedRewardedVideo video)
    {
        var length = SimulatedAdService.RewardedVideoSeconds;
        var earned = video.HasRewarded;
        var left = earned ? 0f : Math.Clamp(video.SecondsLeft, 0f, length);
        var progress = 1f - left / length;
        _progressFill.FillAmount = progress;
        _countdown.Text = earned ? "\u2713" : _seconds[Math.Clamp((int)MathF.Ceiling(left), 0, _seconds.Length - 1)];
        _videoHint.Text = earned ? "Reward earned! Close the video to collect it." : "Watch to the end to earn your reward";
        _videoSkip.SetActive(!earned);
        _videoClose.SetActive(earned);
        _videoKeys.Back = (earned ? _videoClose : _videoSkip).GetComponent<Button>();
        _videoJeep.AnchoredPosition = new Vector2(float.Lerp(40f, 776f, progress), _videoJeep.AnchoredPosition.Y);
    }

    // --- Shared pieces ----------------------------------------------------------------------------------

    /// <summary>
    /// The advert's picture: sky, sun, a row of green hills behind a dirt track and a little red jeep
    /// on it. The hills are circles whose lower halves the track covers, so nothing spills off the card.
    /// </summary>
    private static void BuildScenery(RectTransform parent, float width, float height, float cornerRadius, out RectTransform jeep)
    {
        var sky = Ui.Image(parent, "Sky", Sky, cornerRadius);
        sky.RaycastTarget = false;
        sky.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, height));
        var sun = height * 0.22f;
        Decor(parent, "Sun", Sun, new Vector2(width * 0.8f - sun / 2f, height * 0.1f), new Vector2(sun, sun), sun / 2f);
        var groundTop = MathF.Round(height * 0.66f);
        var groundHeight = height - groundTop;
        Hill(parent, "HillLeft", FarHill, width * 0.16f, groundTop, groundHeight * 0.9f);
        Hill(parent, "HillMiddle", FarHill with { G = FarHill.G * 0.85f }, width * 0.48f, groundTop, groundHeight);
        Hill(parent, "HillRight", FarHill, width * 0.86f, groundTop, groundHeight * 0.75f);
        Decor(parent, "Ground", Ground, new Vector2(0f, groundTop), new Vector2(width, groundHeight), 0f);
        Decor(parent, "Track", Track, new Vector2(0f, groundTop + groundHeight * 0.42f), new Vector2(width, 6f), 0f);
        jeep = Decor(parent, "Jeep", Jeep, new Vector2(width * 0.3f, groundTop - 24f), new Vector2(64f, 22f), 6f);
        Decor(jeep, "Cabin", Jeep, new Vector2(14f, -14f), new Vector2(30f, 18f), 4f);
        Decor(jeep, "Window", Sky, new Vector2(20f, -10f), new Vector2(18f, 10f), 2f);
        Decor(jeep, "WheelBack", Tyre, new Vector2(6f, 12f), new Vector2(18f, 18f), 9f);
        Decor(jeep, "WheelFront", Tyre, new Vector2(40f, 12f), new Vector2(18f, 18f), 9f);
    }

    /// <summary>A circle standing on the ground line, as wide as it can be without passing either edge.</summary>
    private static void Hill(RectTransform parent, string name, Color color, float centreX, float groundTop, float radius)
    {
        var width = parent.SizeDelta.X;
        radius = MathF.Min(radius, MathF.Min(centreX, width - centreX));
        Decor(parent, name, color, new Vector2(centreX - radius, groundTop - radius), new Vector2(2f * radius, 2f * radius), radius);
    }

    private static RectTransform Decor(RectTransform parent, string name, Color color, Vector2 topLeft, Vector2 size, float radius)
    {
        var image = Ui.Image(parent, name, color, radius);
        image.RaycastTarget = false;
        return image.RectTransform.Place(Vector2.Zero, topLeft, size);
    }

    private static void AdTag(RectTransform parent, Vector2 topLeft)
    {
        var tag = Ui.Image(parent, "AdTag", TagColor, 4f);
        tag.RaycastTarget = false;
        tag.RectTransform.Place(Vector2.Zero, topLeft, new Vector2(36f, 22f));
        var text = Ui.Label(tag.RectTransform, "Text", "Ad", 14f);
        text.Color = BannerText;
        text.RectTransform.Stretch();
    }

    private static Button CloseCross(RectTransform parent)
    {
        var close = Ui.Button(parent, "Close", "\u00D7", 34f);
        var image = close.GetComponent<Image>()!;
        image.Color = Color.Rgb(12, 14, 18, 0.9f);
        image.CornerRadius = 24f;
        return close;
    }

    /// <summary>One banner strip and the parts it sizes again when its slot changes size.</summary>
    private sealed class BannerView(RectTransform root, StackLayout row, RectTransform icon, Label peak, Label pitch, RectTransform play)
    {
        /// <summary>Room kept at the strip's right end for the "Ad" tag.</summary>
        private const float TagRoom = 30f;

        public RectTransform Root { get; } = root;

        public AdRect Area { get; set; } = new(-1f, -1f, -1f, -1f);

        public void Layout(float width, float height)
        {
            var pad = MathF.Max(4f, MathF.Round(height * 0.12f));
            var inner = height - 2f * pad;
            row.Padding = new Padding(pad, pad, pad + TagRoom, pad);
            row.Spacing = pad;
            var side = MathF.Max(0f, MathF.Min(inner, width * 0.3f));
            icon.SizeDelta = new Vector2(side, side);
            peak.FontSize = MathF.Max(12f, side * 0.5f);
            // The pitch takes what the icon and the pill leave; a narrow strip drops the pill.
            pitch.RectTransform.SizeDelta = new Vector2(0f, inner);
            pitch.FontSize = Math.Clamp(height * 0.3f, 12f, 22f);
            pitch.Wrap = height > 3f * pitch.FontSize;
            var pillWidth = width >= 420f ? MathF.Min(96f, width * 0.18f) : 0f;
            play.GameObject.SetActive(pillWidth > 0f);
            play.SizeDelta = new Vector2(pillWidth, MathF.Min(36f, inner));
        }
    }
}
