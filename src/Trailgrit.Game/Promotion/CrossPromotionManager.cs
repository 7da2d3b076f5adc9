using System.Collections;
using Trailgrit.Game.Config;
using Trailgrit.Game.Run;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Net;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Promotion;

/// <summary>
/// Fetches the two cross-promotion feeds once a run — one for the menu's icon, one for the
/// full-screen pop-up — picks one advert of each at random and downloads its picture. The views
/// poll <see cref="IsIconAdReady"/> and <see cref="IsPopUpAdReady"/> and show what is ready.
/// </summary>
/// <remarks>
/// One manager lives for the whole run: the first one to wake keeps itself across scene loads and any
/// later one destroys itself at once, so a second visit of the menu neither fetches again nor resets.
/// The menu places it; nothing makes one on first ask. Every failure is one log line and leaves that
/// advert not ready for the rest of the run. Transfers go through the <see cref="IWebClient"/> in
/// <see cref="Client"/>: set by the scene, else the one the game installed at start-up
/// (<see cref="Install"/>); a manager that wakes with neither is a set-up fault and fails naming the client.
/// </remarks>
public sealed class CrossPromotionManager : Behaviour
{
    public const string IconNoAdMessage = "Cross Promotion Icon Ad Xml File Found But No Ad Node Found";
    public const string PopUpNoAdMessage = "Cross Promotion Full Screen Ad Xml File Found But No Ad Node Found";
    public const string EmptyXmlMessage = "Xml Is Empty";
    public const string NoTextureMessage = "Texture Not Found";

    /// <summary>Address of the icon advert's document (a setting).</summary>
    public string IconAdXmlFileLink = "";

    public bool IsIconAdReadyToDisplay;
    public Texture? IconAdTexture;
    public string IconAdStoreLink = "";

    /// <summary>Address of the pop-up advert's document (a setting).</summary>
    public string PopUpAdXmlFileLink = "";

    public bool IsPopUpAdReadyToDisplay;
    public Texture? PopUpAdTexture;
    public string PopUpAdStoreLink = "";

    /// <summary>The run's manager, in the game whose frame is running; before one woke, a set-up fault naming it.</summary>
    public static CrossPromotionManager Instance => Runtime.Current.Require<CrossPromotionManager>();

    /// <summary>The HTTP client this manager fetches with; the scene may set it before the manager wakes.</summary>
    public IWebClient? Client { get; set; }

    /// <summary>Makes <paramref name="client"/> the runtime's web client. Call once when the game starts.</summary>
    public static void Install(Runtime runtime, IWebClient client) => runtime.AddSystem(client);

    /// <summary>Takes the two feed addresses from the settings; for the scene, before the manager wakes.</summary>
    public void UseSettings(CrossPromotionSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        IconAdXmlFileLink = settings.IconFeed;
        PopUpAdXmlFileLink = settings.PopUpFeed;
    }

    public bool IsIconAdReady() => IsIconAdReadyToDisplay;

    public Texture? GetIconAdImage() => IconAdTexture;

    public string GetIconAdStoreLink() => IconAdStoreLink;

    public bool IsPopUpAdReady() => IsPopUpAdReadyToDisplay;

    public Texture? GetPopUpAdImage() => PopUpAdTexture;

    public string GetPopUpAdStoreLink() => PopUpAdStoreLink;

    // --- Lifecycle --------------------------------------------------------------------------------------

    /// <summary>Becomes the run's manager, or leaves at once if there already is one; then starts both fetches side by side.</summary>
    protected override void OnWake()
    {
        if (RunSingleton.IsTaken(this))
        {
            Destroy(GameObject);
            return;
        }
        // Resolved first: a manager without a client never becomes the run's manager.
        Client ??= Runtime.Require<IWebClient>();
        RunSingleton.Claim(this);

        StartRoutine(LoadIconAdXmlCo(), nameof(LoadIconAdXmlCo));
        StartRoutine(LoadPopUpAdXmlCo(), nameof(LoadPopUpAdXmlCo));
    }

    /// <summary>True while a document or a picture is still on its way.</summary>
    public bool IsFetching =>
        IsRoutineRunning(nameof(LoadIconAdXmlCo)) || IsRoutineRunning(nameof(LoadPopUpAdXmlCo))
        || IsRoutineRunning(nameof(DownloadIconAdImageCo)) || IsRoutineRunning(nameof(DownloadPopUpAdImageCo));

    protected override void OnDestroyed()
    {
        RunSingleton.Release(this);
    }

    // --- Routines ---------------------------------------------------------------------------------------

    public IEnumerator LoadIconAdXmlCo() =>
        LoadAdXml(IconFeed, IconNoAdMessage, link => IconAdStoreLink = link, DownloadIconAdImageCo, nameof(DownloadIconAdImageCo));

    public IEnumerator LoadPopUpAdXmlCo() =>
        LoadAdXml(PopUpFeed, PopUpNoAdMessage, link => PopUpAdStoreLink = link, DownloadPopUpAdImageCo, nameof(DownloadPopUpAdImageCo));

    public IEnumerator DownloadIconAdImageCo(string iconadimagelink) =>
        DownloadAdImage(IconFeed, iconadimagelink, texture =>
        {
            IconAdTexture = texture;
            IsIconAdReadyToDisplay = true;
        });

    public IEnumerator DownloadPopUpAdImageCo(string fullscreenadimagelink) =>
        DownloadAdImage(PopUpFeed, fullscreenadimagelink, texture =>
        {
            PopUpAdTexture = texture;
            IsPopUpAdReadyToDisplay = true;
        });

    private Feed IconFeed => new("icon", IconAdXmlFileLink);

    private Feed PopUpFeed => new("pop-up", PopUpAdXmlFileLink);

    /// <summary>One feed: fetch, parse, pick an advert at random, remember its store link and fetch its picture.</summary>
    private IEnumerator LoadAdXml(Feed feed, string noAdMessage, Action<string> setStoreLink, Func<string, IEnumerator> download, string downloadName)
    {
        using var request = Client!.GetText(feed.Link);
        yield return Wait.Until(() => request.IsDone);

        if (request.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError)
        {
            Runtime.Log.Write($"{request.Error} ({feed})");
            yield break;
        }
        if (string.IsNullOrEmpty(request.Text))
        {
            Runtime.Log.Write($"{EmptyXmlMessage} ({feed})");
            yield break;
        }
        if (!SafeXml.TryParse(request.Text, out var document, out var problem))
        {
            Runtime.Log.Write($"{feed} is not XML we read: {problem}");
            yield break;
        }
        var adverts = document.GetElementsByTagName("ad");
        if (adverts.Count == 0)
        {
            Runtime.Log.Write($"{noAdMessage} ({feed})");
            yield break;
        }
        var advert = adverts[Runtime.Random.Next(adverts.Count)];
        if (advert.FirstChild("adstorelink") is not { } storeLink)
        {
            Runtime.Log.Write($"{feed}: the chosen ad has no adstorelink");
            yield break;
        }
        // A tap hands the link to the URL opener; one it would refuse is refused here, once, and the
        // advert never shows rather than showing a button that does nothing.
        if (WebAddress.Check(storeLink.InnerText) is { } refusal)
        {
            Runtime.Log.Write($"{feed}: the chosen ad's store link is refused ({refusal})");
            yield break;
        }
        setStoreLink(storeLink.InnerText);
        if (advert.FirstChild("adimagelink") is not { } imageLink)
        {
            Runtime.Log.Write($"{feed}: the chosen ad has no adimagelink");
            yield break;
        }
        StartRoutine(download(imageLink.InnerText), downloadName);
    }

    private IEnumerator DownloadAdImage(Feed feed, string link, Action<Texture> ready)
    {
        using var request = Client!.GetTexture(link);
        yield return Wait.Until(() => request.IsDone);

        if (request.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError)
        {
            Runtime.Log.Write($"{request.Error} ({feed}, picture {link})");
            yield break;
        }
        if (request.Texture is { } texture)
            ready(texture);
        else
            Runtime.Log.Write(request.DecodeProblem.Length > 0
                ? $"{NoTextureMessage}: {request.DecodeProblem} ({feed}, picture {link})"
                : $"{NoTextureMessage} ({feed}, picture {link})");
    }

    /// <summary>Which of the two feeds, and where from: how every log line about it ends, so a failure says which address to look at.</summary>
    private readonly record struct Feed(string Name, string Link)
    {
        public override string ToString() => $"cross-promotion {Name} feed {Link}";
    }
}
