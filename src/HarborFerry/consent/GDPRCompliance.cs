using System.Collections;
using HarborFerry.Platform.Core;

namespace HarborFerry.Consent;

/// <summary>
/// The first-run consent gate of the first scene. Without stored consent it shows the consent panel and
/// starts nothing of the ad layer; with consent it moves on to <see cref="mainPanel"/> and starts the
/// ad networks and analytics. Withdrawal stores it, tells the secondary network and reloads the first scene.
/// </summary>
public class GDPRCompliance : Behaviour
{
    public const string PrivacyKey = "Privacy";

    /// <summary>The most recently created instance.</summary>
    public static GDPRCompliance? Instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    static readonly ProcessStatic<GDPRCompliance?> instanceSlot = new();

    public GameObject? gdprPanel;
    public GameObject? mainPanel;

    protected override void Awake()
    {
        Engine.Clock.TimeScale = 1f;
        Instance = this;
        Engine.KeepAcrossLoads(GameObject);
        if (!UiDispatcher.Exists(Engine)) UiDispatcher.Create(Engine);
    }

    protected override void Start() => FirstRun();

    public void FirstRun()
    {
        var store = Engine.Settings;
        if (store.GetInt(PrivacyKey, 0) == 0)
        {
            gdprPanel?.SetActive(true);
            return;
        }
        // Anything but 1 (a value the game never writes) starts nothing.
        if (store.GetInt(PrivacyKey, 0) == 1) StartRoutine(Loading());
    }

    public void ConsentGiven()
    {
        Engine.Settings.SetInt(PrivacyKey, 1);
        UnityGDPRCompliance();
        StartRoutine(Loading());
    }

    public void ConsentWithDrawn()
    {
        Engine.Settings.SetInt(PrivacyKey, 0);
        // No ad may stay on screen once the player has said no.
        AdLayer.For(Engine).HideBanners(Engine);
        // Nothing more is recorded once consent is withdrawn; giving it again starts recording anew.
        AdLayer.For(Engine).StopAnalytics(Engine);
        UnityConsentWithDrawn();
        Engine.Scenes.LoadScene(0);
    }

    /// <summary>Opens the privacy-policy link; the service opens only http and https links.</summary>
    public void OpenURL(string url) => Engine.Services.OpenUrl(url);

    IEnumerator Loading()
    {
        gdprPanel?.SetActive(false);
        mainPanel?.SetActive(true);
        AdLayer.For(Engine).InitAds(Engine);
        yield break;
    }

    void UnityGDPRCompliance() => AdLayer.For(Engine).SetConsentMetadata(Engine, "true");

    void UnityConsentWithDrawn() => AdLayer.For(Engine).SetConsentMetadata(Engine, "false");
}
