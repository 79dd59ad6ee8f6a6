/*
 * Runs the secondary network's banner with the app ID, test flag and placement held by AdsStarter.
 * StartBannerAd initializes the network, sets the anchor and loads the banner hidden;
 * ShowUnityBannerAd then polls until the placement is ready.
 */
using System.Collections;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Timing;

namespace HarborFerry.Ads;

/// <summary>The secondary network's banner: started here, anchored bottom centre, shown once its placement is ready.</summary>
public sealed class UnityBannerAd : Behaviour
{
    /// <summary>The live instance, or none; a destroyed one counts as none.</summary>
    public static UnityBannerAd? Instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    static readonly ProcessStatic<UnityBannerAd?> instanceSlot = new();

    protected override void Awake()
    {
        if (Instance == null || Instance.IsDestroyed) Instance = this;
        else if (Instance != this) Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake also gets here; the check stops it from clearing the live
        // instance.
        if (Instance == this) Instance = null;
    }

    SecondaryAds Network => Engine.Ads.Secondary;

    public void StartBannerAd()
    {
        var s = AdsStarter.Instance;
        // Without an AdsStarter the network is started with an empty app ID and test mode off.
        Network.Initialize(s?.unityAppID ?? "", s?.unityTestMode ?? false);
        // The anchor is fixed; the configured secondary anchor steers nothing.
        Network.Banner.SetPosition(BannerPosition.BottomCenter);
        LoadUnityBannerAd();
    }

    public void LoadUnityBannerAd()
    {
        Network.Banner.Load(AdsStarter.Instance?.unityBannerID ?? "");
        // Keeps the banner off screen until ShowUnityBannerAd asks for it.
        Network.Banner.Hide(false);
    }

    public void ShowUnityBannerAd() => StartRoutine(ShowUnityBanner());

    IEnumerator ShowUnityBanner()
    {
        // Polls without a limit, every half second, and ends after the first successful Show.
        while (true)
        {
            string id = AdsStarter.Instance?.unityBannerID ?? "";
            if (Network.IsReady(id))
            {
                Network.Banner.Show(id);
                yield break;
            }
            Engine.Log.Write("UnityBannerIsNotReady");
            yield return Wait.Seconds(0.5f);
        }
    }

    public void HideUnityBanner() => Network.Banner.Hide(false);

    /// <summary>
    /// Differs from HideUnityBanner only in the argument: true discards the banner, false merely
    /// hides it.
    /// </summary>
    public void DestroyUnityBanner() => Network.Banner.Hide(true);
}
