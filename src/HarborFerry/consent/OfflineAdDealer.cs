using System.Collections;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Timing;
using HarborFerry.Platform.UI;

namespace HarborFerry.Consent;

/// <summary>
/// House ads made of scene objects, needing no network: one icon drawn at creation (its link goes with
/// it) and full-screen panels drawn anew on each request and shown for <see cref="adTime"/> seconds
/// (a panel with a <see cref="HouseAdFrame"/> then offers a close control instead of vanishing).
/// </summary>
public class OfflineAdDealer : Behaviour
{
    public static OfflineAdDealer? Instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    static readonly ProcessStatic<OfflineAdDealer?> instanceSlot = new();

    public List<GameObject?> fullScreenAds = new();
    public List<Sprite?> iconAds = new();
    /// <summary>Entry i is the link of icon i.</summary>
    public List<string?> iconAdLinks = new();
    public GameObject? iconAdsPlace;
    public float adTime;
    public float iconAdTime;
    /// <summary>The icon drawn for this object, an index into both icon lists.</summary>
    public int randomAd;

    protected override void Awake()
    {
        Instance = this;
        randomAd = Engine.Random.Range(0, iconAds.Count);
        StartRoutine(ShowRandomIconAd());
    }

    public void ShowIconAd() => StartRoutine(ShowRandomIconAd());

    IEnumerator ShowRandomIconAd()
    {
        if (randomAd < 0 || randomAd >= iconAds.Count) yield break;
        if (iconAdsPlace?.GetComponent<Image>() is { } place) place.Sprite = iconAds[randomAd];
    }

    /// <summary>Opens the link of the icon on show; the service opens only http and https links.</summary>
    public void OnClickOnIconAd()
    {
        if (randomAd < 0 || randomAd >= iconAdLinks.Count) return;
        Engine.Services.OpenUrl(iconAdLinks[randomAd]);
    }

    public void ShowFullScreenAd() => StartRoutine(ShowRandomFullScreenAd());

    IEnumerator ShowRandomFullScreenAd()
    {
        if (fullScreenAds.Count == 0) yield break;
        int drawn = Engine.Random.Range(0, fullScreenAds.Count);
        var ad = fullScreenAds[drawn];
        ad?.SetActive(true);
        yield return Wait.Seconds(adTime);
        // A framed ad offers its close control now and stays until the player closes it.
        if (ad?.GetComponent<HouseAdFrame>() == null) ad?.SetActive(false);
    }
}
