/*
 * Holds the ad configuration and the primary network's banners and interstitials that the other ad
 * classes read through Instance. Awake keeps one instance and subscribes HandleRemoteSettings,
 * which fills the working values each time the remote settings complete. InitAds then starts the
 * networks, and the request methods read those values to build each ad object. Until the first
 * completion the IDs are empty strings and the test flags false, so the settings need to arrive
 * before InitAds runs. Ad objects already created keep the unit and anchor they were given; new
 * values count from the next request.
 */
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;

namespace HarborFerry.Ads;

/// <summary>
/// The one holder of the ad configuration and of the primary network's ad objects. Lives on the first
/// scene's "Ads" object and survives every load. Working values come from remote settings, falling back
/// to the scene defaults; in test mode every primary request uses the published sample units.
/// </summary>
public sealed partial class AdsStarter : Behaviour
{
    // Scene defaults: set on the scene object, never by code.
#pragma warning disable CS0649
    [SceneField] string? default_admobAppID;
    /// <summary>
    /// Strings left unset on the scene object are null; HandleRemoteSettings turns them into ""
    /// before offering them as fallback.
    /// </summary>
    [SceneField] string? default_unityAppID;
    [SceneField] bool default_adMobTestMode;
    [SceneField] bool default_unityTestMode;
    [SceneField] bool default_usingUnityBanner;
    [SceneField] string? default_smallBannerID;
    [SceneField] string? default_mediumBannerID;
    [SceneField] string? default_largeBannerID;
    [SceneField] string? default_unityBannerID;
    [SceneField] string? default_imageInterID;
    [SceneField] string? default_unityImageID;
    [SceneField] string? default_videoInterID;
    [SceneField] string? default_unityVideoID;
    [SceneField] string? default_AdmobRewardedID;
    [SceneField] string? default_unityRewardedID;
    [SceneField] AdPosition default_smallBannerPosition;
    [SceneField] AdPosition default_mediumBannerPosition;
    [SceneField] AdPosition default_largeBannerPosition;
    [SceneField] BannerPosition default_unityBannerPosition;
#pragma warning restore CS0649

    // Working values: filled by HandleRemoteSettings.
    public string admobAppID = "";
    /// <summary>
    /// InitAds and UnityBannerAd.StartBannerAd pass this to the secondary network together with
    /// unityTestMode.
    /// </summary>
    public string unityAppID = "";
    public bool adMobTestMode;
    public bool unityTestMode;
    public bool usingUnityBanner;
    string smallBannerID = "";
    string mediumBannerID = "";
    string largeBannerID = "";
    /// <summary>
    /// Looked up again on each pass of UnityBannerAd's waiting loop, so an ID that arrives during
    /// the wait is picked up.
    /// </summary>
    public string unityBannerID = "";
    string imageInterID = "";
    public string unityImageID = "";
    string videoInterID = "";
    /// <summary>
    /// AdsController's fall-back tries this placement before unityImageID, and only when no image
    /// interstitial exists.
    /// </summary>
    public string unityVideoID = "";
    public string AdmobRewardedID = "";
    public string unityRewardedID = "";
    /// <summary>
    /// Raw anchor names as received; GetBannerPositions turns them into the AdPosition fields
    /// below.
    /// </summary>
    string smallBannerPos = "";
    string mediumBannerPos = "";
    string largeBannerPos = "";
    string unityBannerPos = "";
    /// <summary>
    /// The previous anchor matters: PositionFrom returns it when the received name is not in its
    /// table.
    /// </summary>
    AdPosition smallBannerPosition;
    AdPosition mediumBannerPosition;
    AdPosition largeBannerPosition;
    BannerPosition unityBannerPosition = default;

    // Fixed values.
    readonly int smallBannerWidth = 320;
    /// <summary>
    /// Width and height go together into one AdSize, so the small banner is 320 x 50, the medium
    /// 320 x 100 and the large 300 x 250.
    /// </summary>
    readonly int smallBannerHeight = 50;
    readonly int mediumBannerWidth = 320;
    readonly int mediumBannerHeight = 100;
    readonly int largeBannerWidth = 300;
    readonly int largeBannerHeight = 250;
    readonly string admobTestAppId = "ca-app-pub-3940256099942544~3347511713";
    /// <summary>
    /// Replaces the configured unit of all three banner sizes while adMobTestMode is on;
    /// RequestBanner makes the choice at creation.
    /// </summary>
    readonly string admobBannerTestId = "ca-app-pub-3940256099942544/6300978111";
    readonly string admobInterTestId = "ca-app-pub-3940256099942544/1033173712";
    readonly string admobRewardedTestId = "ca-app-pub-3940256099942544/5224354917";
    readonly string nativeTestId = "ca-app-pub-3940256099942544/2247696110";

    // Ad objects: created by the requests, owned for the whole run.
    public BannerView? smallBanner;
    /// <summary>
    /// Null until RequestMediumBanner creates it; AdsController's calls skip a null banner through
    /// its ?. operators.
    /// </summary>
    public BannerView? mediumBanner;
    public BannerView? largeBanner;
    public InterstitialAd? imageInterstitial;
    /// <summary>
    /// Not part of the start-up requests, unlike the image interstitial: it stays null until
    /// RequestVideoInterstitial runs, for example through AdsController.LoadVideoInter.
    /// </summary>
    public InterstitialAd? videoInterstitial;

    /// <summary>The one live instance; none until the first is created.</summary>
    public static AdsStarter? Instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    static readonly ProcessStatic<AdsStarter?> instanceSlot = new();

    protected override void Awake()
    {
        // The slot can still refer to an instance that has been destroyed, so that case counts as
        // free and the newcomer takes over.
        if (Instance == null || Instance.IsDestroyed)
        {
            Instance = this;
            Engine.KeepAcrossLoads(GameObject);
            // Subscribed only on the branch that keeps the instance, so a duplicate about to be
            // destroyed never handles settings.
            Engine.RemoteSettings.Completed += HandleRemoteSettings;
        }
        else if (Instance != this)
        {
            // Reloading the first scene, as a consent withdrawal does, brings up a second copy.
            // Removing the newcomer leaves the first one with its ad objects and settings.
            Destroy(GameObject);
        }
    }

    /// <summary>Replaces every working value from remote settings; a key the service lacks gives the scene default.</summary>
    public void HandleRemoteSettings(bool wasUpdatedFromServer, bool settingsChanged, int serverResponse)
    {
        // None of the three arguments is consulted: the values are read again whatever the fetch
        // reports.
        var rs = Engine.RemoteSettings;
        admobAppID = rs.GetString("adMobAppID", default_admobAppID ?? "");
        unityAppID = rs.GetString("unityAppID", default_unityAppID ?? "");
        // Takes effect at the next request; an ad created before the change keeps its unit.
        adMobTestMode = rs.GetBool("adMobTestMode", default_adMobTestMode);
        unityTestMode = rs.GetBool("unityTestMode", default_unityTestMode);
        usingUnityBanner = rs.GetBool("usingUnityBanner", default_usingUnityBanner);
        smallBannerID = rs.GetString("smallBannerID", default_smallBannerID ?? "");
        mediumBannerID = rs.GetString("mediumBannerID", default_mediumBannerID ?? "");
        largeBannerID = rs.GetString("largeBannerID", default_largeBannerID ?? "");
        unityBannerID = rs.GetString("unityBannerID", default_unityBannerID ?? "");
        imageInterID = rs.GetString("imageInterID", default_imageInterID ?? "");
        unityImageID = rs.GetString("unityImageID", default_unityImageID ?? "");
        videoInterID = rs.GetString("videoInterID", default_videoInterID ?? "");
        unityVideoID = rs.GetString("unityVideoID", default_unityVideoID ?? "");
        AdmobRewardedID = rs.GetString("AdmobRewardedID", default_AdmobRewardedID ?? "");
        unityRewardedID = rs.GetString("unityRewardedID", default_unityRewardedID ?? "");
        // No fallback is passed for the anchors because the scene defaults are enum values, not
        // strings; PositionFrom applies them when the name is null or empty.
        smallBannerPos = rs.GetString("smallBannerPos");
        mediumBannerPos = rs.GetString("mediumBannerPos");
        largeBannerPos = rs.GetString("largeBannerPos");
        unityBannerPos = rs.GetString("unityBannerPos");
        // Has to follow the four reads above, since it translates the strings they have just
        // stored.
        GetBannerPositions();
    }

    /// <summary>
    /// Translates the small, medium and large anchors independently, so one unknown name leaves the
    /// other two unaffected.
    /// </summary>
    void GetBannerPositions()
    {
        // With "topCenter" this gives AdPosition.Top, with "" the scene default, and with
        // "TopCenter" the anchor already held, which before any translation is the enum's zero
        // value.
        smallBannerPosition = PositionFrom(smallBannerPos, default_smallBannerPosition, smallBannerPosition);
        mediumBannerPosition = PositionFrom(mediumBannerPos, default_mediumBannerPosition, mediumBannerPosition);
        largeBannerPosition = PositionFrom(largeBannerPos, default_largeBannerPosition, largeBannerPosition);
    }

    // Exact, case-sensitive; a string outside the table keeps the anchor as it was.
    static AdPosition PositionFrom(string pos, AdPosition sceneDefault, AdPosition current) => pos switch
    {
        null or "" => sceneDefault,
        "topLeft" => AdPosition.TopLeft,
        "topRight" => AdPosition.TopRight,
        "topCenter" => AdPosition.Top,
        "bottomLeft" => AdPosition.BottomLeft,
        "bottomRight" => AdPosition.BottomRight,
        "bottomCenter" => AdPosition.Bottom,
        "center" => AdPosition.Center,
        _ => current,
    };

    // Read by tests and the scene checker; values nothing in the game reads are kept as configured.
    internal (int W, int H) SmallBannerSize => (smallBannerWidth, smallBannerHeight);
    internal string SampleAppId => admobTestAppId;
    internal string SampleRewardedUnit => admobRewardedTestId;
    internal string SampleNativeUnit => nativeTestId;
    /// <summary>
    /// The translated anchor that the next small banner request will use, not necessarily that of a
    /// banner already on screen.
    /// </summary>
    internal AdPosition SmallBannerAnchor => smallBannerPosition;
    internal AdPosition MediumBannerAnchor => mediumBannerPosition;
    internal AdPosition LargeBannerAnchor => largeBannerPosition;
    internal BannerPosition UnityBannerAnchor => unityBannerPosition;
    internal string UnityBannerPositionString => unityBannerPos;
    /// <summary>
    /// The configured unit even in test mode, where the request itself uses the sample unit.
    /// </summary>
    internal string SmallBannerUnit => smallBannerID;
    internal string ImageInterUnit => imageInterID;
}
