/*
 * Gives menu tests an engine whose "Menu" scene comes from Build instead of a scene file. The
 * constructor only registers that builder and installs the recording ad layer; Open then loads the
 * scene and runs a frame. The object fields stay null until Build has run, so tests call Open
 * before they use them. A test can change the wiring through the tweak callback, and it disposes
 * the rig to dispose the engine.
 */
using HarborFerry.Consent;
using HarborFerry.Menu;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Storage;
using HarborFerry.Platform.UI;
using HarborFerry.Tests.Consent;
using static HarborFerry.Tests.Menu.FakeScenes;

namespace HarborFerry.Tests.Menu;

/// <summary>
/// A menu scene built in code: twenty level buttons with their locks, every panel switched off, the
/// mode display on "easy" and no steering object on, as the scene file starts them.
/// </summary>
sealed class MenuRig : IDisposable
{
    public readonly Engine Engine;
    /// <summary>
    /// Installed in place of a real ad layer before any scene loads, so that tests can inspect what
    /// the menu asked of it.
    /// </summary>
    public readonly RecordingAdLayer Ads = new();
    public mainMenu Menu = null!;
    public GameObject MainPanel = null!, ModePanel = null!, LevelSelect = null!, QuitPanel = null!, SettingsPanel = null!, Loading = null!;
    public GameObject Steering = null!, Tilt = null!, ButtonMode = null!, Easy = null!, Normal = null!, Hard = null!;
    /// <summary>
    /// Index k belongs to level k + 1, here and in Buttons. Entries may be null, so a tweak can
    /// stand for a scene with missing references.
    /// </summary>
    public readonly GameObject?[] Locks = new GameObject?[20];
    public readonly Button?[] Buttons = new Button?[20];
    public Slider Music = null!, Sound = null!, Performance = null!;

    public MenuRig(SettingsStore? settings = null, Action<MenuRig>? tweak = null)
    {
        // The lambda hands tweak on to Build when the scene is built, not now; a second load of
        // "Menu" would run Build and tweak again and replace the objects in the fields.
        Engine = new Engine(new EngineServices { Settings = settings, Scenes = new FakeScenes().With("Menu", _ => Build(tweak)) });
        AdLayer.Install(Engine, Ads);
    }

    public SettingsStore Store => Engine.Settings;

    /// <summary>Loads the menu and runs its first frame.</summary>
    public MenuRig Open()
    {
        Engine.Scenes.LoadScene("Menu");
        Frame();
        return this;
    }

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) Engine.Tick(1 / 60.0);
    }

    GameObject[] Build(Action<MenuRig>? tweak)
    {
        Menu = new mainMenu();
        var root = Obj("Menu", true, null, Menu);
        MainPanel = Obj("MainPanel", false, root);
        ModePanel = Obj("ModePanel", false, root);
        LevelSelect = Obj("LevelSelectPanel", false, root);
        QuitPanel = Obj("QuitPanel", false, root);
        SettingsPanel = Obj("SettingsPanel", false, root);
        Loading = Obj("LoadingPannel", false, root);
        // The displays sit outside the (switched-off) settings panel so that look-ups by name can see them.
        var displays = Obj("Displays", true, root);
        Steering = Obj("steering", false, displays);
        Tilt = Obj("tilt", false, displays);
        ButtonMode = Obj("button", false, displays);
        Easy = Obj("easy", true, displays);
        Normal = Obj("normal", false, displays);
        Hard = Obj("hard", false, displays);
        Music = new Slider(); Sound = new Slider(); Performance = new Slider();
        Obj("music", true, displays, Music);
        Obj("sound", true, displays, Sound);
        Obj("performance", true, displays, Performance);
        for (int k = 0; k < 20; k++)
        {
            // Buttons start non-interactable, so any that UnlockedCount finds later were switched
            // on after construction, by the menu code or by a tweak.
            Buttons[k] = new Button { Interactable = false };
            var b = Obj("Level" + (k + 1), true, LevelSelect, Buttons[k]!);
            Locks[k] = Obj("Lock", true, b);
        }
        Menu.levelSelectPannel = LevelSelect;
        Menu.mainMenuPannel = MainPanel;
        Menu.quitPannel = QuitPanel;
        Menu.modePanel = ModePanel;
        Menu.settingPannel = SettingsPanel;
        Menu.LoadingPannel = Loading;
        Menu.steering = Steering; Menu.tilt = Tilt; Menu.button = ButtonMode;
        Menu.easy = Easy; Menu.normal = Normal; Menu.hard = Hard;
        Menu.musicControll = Music; Menu.SoundControll = Sound; Menu.performanceControll = Performance;
        Menu.locks = Locks;
        Menu.levelSelection = Buttons;
        // Runs after all the wiring and before the scene is handed to the engine, so a tweak sees
        // a complete menu and its changes are in place before the first frame.
        tweak?.Invoke(this);
        // Only the root is returned; the other objects belong to the scene through their parent
        // links.
        return [root];
    }

    /// <summary>
    /// The pattern also skips null entries, so the count works when a tweak has removed buttons.
    /// </summary>
    public int UnlockedCount() => Buttons.Count(b => b is { Interactable: true });

    public void Dispose() => Engine.Dispose();
}
