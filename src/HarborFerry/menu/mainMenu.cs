using System.Collections;
using System.Globalization;
using HarborFerry.Consent;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Timing;
using HarborFerry.Platform.UI;

namespace HarborFerry.Menu;

/// <summary>
/// The menu scene's one behaviour: main, mode, level-select, quit and settings panels, level locks by
/// progress, and the hand-over to the level scene through the loading panel and a full-screen ad.
/// </summary>
public partial class mainMenu : Behaviour
{
    public const int LevelCount = 20;

    /// <summary>Entry k is the lock picture over the button of level k.</summary>
    public GameObject?[] locks = [];
    /// <summary>Entry k is the button of level k; locked buttons are not interactable.</summary>
    public Button?[] levelSelection = [];
    public GameObject? levelSelectPannel;
    public GameObject? mainMenuPannel;
    public GameObject? quitPannel;
    public GameObject? modePanel;
    public GameObject? settingPannel;
    public GameObject? LoadingPannel;
    public GameObject? steering, tilt, button;
    public GameObject? easy, normal, hard;
    public Slider? musicControll, SoundControll, performanceControll;

    /// <summary>Set by a level's next-level button: the menu opens once on the level-select panel.</summary>
    public static bool isNext { get => isNextSlot.Value; set => isNextSlot.Value = value; }
    static readonly ProcessStatic<bool> isNextSlot = new();

    protected override void Start()
    {
        var store = Engine.Settings;
        if (musicControll != null) musicControll.Value = store.GetFloat("musicControll", 1f);
        if (SoundControll != null) SoundControll.Value = store.GetFloat("soundControll", 1f);
        if (performanceControll != null) performanceControll.Value = store.GetFloat("performanceControll", 1f);

        if (isNext)
        {
            isNext = false;
            levelSelectPannel?.SetActive(true);
            mainMenuPannel?.SetActive(false);
        }
        else
        {
            mainMenuPannel?.SetActive(true);
        }

        controll();
        Engine.Clock.TimeScale = 1f;
        UnlockLevels();
    }

    void UnlockLevels()
    {
        int passed = Engine.Settings.GetInt("LevelPassed");
        Engine.Log.Write(passed.ToString(CultureInfo.InvariantCulture));
        int last = passed switch
        {
            >= 0 and <= 19 => passed,
            LevelCount => LevelCount - 1,
            _ => -1,
        };
        for (int k = 0; k <= last; k++)
        {
            // A missing entry ends the unlocking there; the levels before it stay unlocked.
            if (k >= levelSelection.Length || levelSelection[k] is not { } levelButton) return;
            levelButton.Interactable = true;
            if (k >= locks.Length || locks[k] is not { } lockPicture) return;
            lockPicture.SetActive(false);
        }
    }

    public void onPlayClick()
    {
        mainMenuPannel?.SetActive(false);
        modePanel?.SetActive(true);
    }

    public void onModeBackClick()
    {
        mainMenuPannel?.SetActive(true);
        modePanel?.SetActive(false);
    }

    public void onSelectModeClick(int mode)
    {
        modePanel?.SetActive(false);
        levelSelectPannel?.SetActive(true);
        Engine.Settings.SetInt("Mode", mode);
    }

    public void onLevelBackClick()
    {
        modePanel?.SetActive(true);
        levelSelectPannel?.SetActive(false);
    }

    public void selectLevel(int id)
    {
        var store = Engine.Settings;
        store.SetInt("level", id);
        StartRoutine(loadLevel());
        var ads = AdLayer.For(Engine);
        ads.LevelStart(Engine, store.GetInt("level") + 1);
        ads.Progression(Engine, ProgressStatus.Start, "Game", store.GetInt("level") + 1);
    }

    IEnumerator loadLevel()
    {
        LoadingPannel?.SetActive(true);
        yield return Wait.Seconds(1f);
        yield return Wait.Seconds(1f);
        AdLayer.For(Engine).ShowLoadingAds(Engine);
        yield return Wait.Seconds(2f);
        Engine.Scenes.LoadScene("cityMode");
    }

    public void onQuit() => quitPannel?.SetActive(true);

    public void onQuitClose() => quitPannel?.SetActive(false);

    public void QuitGame() => Engine.Services.Quit();

    /// <summary>Opens a link button's URL; the service opens only http and https links.</summary>
    public void OpenURL(string url) => Engine.Services.OpenUrl(url);
}
