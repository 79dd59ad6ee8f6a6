using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;

namespace HarborFerry.Ads;

/// <summary>
/// The one object the game asks for ads. Holds no ad state: it acts on <see cref="AdsStarter.Instance"/>'s
/// ad objects and on the secondary network. Missing ad objects are ignored quietly.
/// </summary>
public sealed class AdsController : Behaviour
{
    /// <summary>The one live instance; none until the first is created.</summary>
    public static AdsController? Instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    static readonly ProcessStatic<AdsController?> instanceSlot = new();

    protected override void Awake()
    {
        if (Instance == null || Instance.IsDestroyed)
        {
            Instance = this;
            Engine.KeepAcrossLoads(GameObject);
        }
        else if (Instance != this)
        {
            Destroy(GameObject);
        }
    }

    static AdsStarter? Starter => AdsStarter.Instance;

    public void ShowSmallBanner() => Starter?.smallBanner?.Show();
    public void HideSmallBanner() => Starter?.smallBanner?.Hide();
    public void DestroySmallBanner() => Starter?.smallBanner?.Destroy();
    public void ShowMediumBanner() => Starter?.mediumBanner?.Show();
    public void HideMediumBanner() => Starter?.mediumBanner?.Hide();
    public void DestroyMediumBanner() => Starter?.mediumBanner?.Destroy();
    public void ShowLargeBanner() => Starter?.largeBanner?.Show();
    public void HideLargeBanner() => Starter?.largeBanner?.Hide();
    public void DestroyLargeBanner() => Starter?.largeBanner?.Destroy();

    public void LoadImageInter() => Starter?.RequestImageInterstitial();

    public void ShowAdMobImage()
    {
        var inter = Starter?.imageInterstitial;
        if (inter != null && inter.IsLoaded()) inter.Show();
    }

    public void ShowAdMobVideo()
    {
        var inter = Starter?.videoInterstitial;
        if (inter != null && inter.IsLoaded()) inter.Show();
    }

    /// <summary>Full-screen ad while a level loads: the primary image interstitial if one exists, else the secondary video, else its image.</summary>
    public void ShowLoadingAds() => ShowFullScreenWithFallback();

    /// <summary>The same full-screen ad with fall-back, for the result and pause panels.</summary>
    public void FailPauseCompleteAds() => ShowFullScreenWithFallback();

    void ShowFullScreenWithFallback()
    {
        // The interstitial is shown whenever it exists, loaded or not; only its absence reaches the secondary network.
        var inter = AdsStarter.Instance?.imageInterstitial;
        if (inter != null) { inter.Show(); return; }
        var net = Engine.Ads.Secondary;
        string? video = AdsStarter.Instance?.unityVideoID;
        if (video != null && net.IsReady(video)) { net.Show(video); return; }
        string? image = AdsStarter.Instance?.unityImageID;
        if (image != null && net.IsReady(image)) net.Show(image);
    }

    public void DestoryImageInter() => Starter?.imageInterstitial?.Destroy();

    public void LoadVideoInter() => Starter?.RequestVideoInterstitial();

    public void DestoryVideoInter() => Starter?.videoInterstitial?.Destroy();

    /// <summary>Stores the withdrawal, takes every banner down and reloads the first scene; the ad objects survive.</summary>
    public void ConsentWithDrawn()
    {
        Engine.Settings.SetInt("Privacy", 0);
        Consent.AdLayer.For(Engine).HideBanners(Engine);
        Engine.Scenes.LoadScene(0);
    }
}
