using Busline.Engine;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Comfort;
using Busline.Game.State;

namespace Busline.Game.Audio;

/// <summary>
/// Builds the settings panel's look: a window with the music and effects sliders and the three control-scheme
/// buttons, wired to a <see cref="SoundManager"/>. The manager sits on the object whose showing opens the panel.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string PanelName = "SettingsPanel";
    public const string WindowName = "SettingsWindow";
    public const string SaveButtonName = "SettingSave";
    public const string MarkerName = "Selected";
    public const string ComfortButtonName = "ComfortButton";

    /// <summary>Size of the window <see cref="BuildInto"/> adds.</summary>
    public const float WindowWidth = 700, WindowHeight = 470;

    /// <summary>Button names in scheme order 0, 1, 2.</summary>
    public static readonly string[] ControlButtonNames = { "ControlButtons", "ControlSteering", "ControlTilt" };
    private static readonly string[] ControlLabels = { "Buttons", "Steering", "Tilt" };

    /// <summary>
    /// A complete, hidden panel under a canvas: a dimming backdrop, the window and a save button running
    /// <paramref name="onSave"/>. Show the returned manager's object to open it, hide it to close it.
    /// </summary>
    /// <param name="menu">True for the menu's panel; false for the level's, which hands the scheme to the bus on closing.</param>
    public static SoundManager Build(GameObject parentCanvas, bool menu, Action? onSave = null)
    {
        var root = new GameObject(PanelName);
        root.SetActive(false);
        root.transform.SetParent(parentCanvas.transform, false);
        root.AddComponent<RectTransform>().Stretch();
        Ui.Blocker(root);
        var manager = BuildInto(root, menu, (1280 - WindowWidth) / 2, 80);
        var save = Ui.Button(root, SaveButtonName, "Save", (1280 - 260) / 2, 80 + WindowHeight + 24, 260, 72, onSave);
        save.isBackButton = true;
        return manager;
    }

    /// <summary>
    /// Adds the window at (<paramref name="x"/>, <paramref name="y"/>) inside <paramref name="host"/> and puts the
    /// manager on <paramref name="host"/> itself, so showing and hiding the host opens and closes the panel.
    /// Build it while the host is hidden; a screen supplies its own save or close button.
    /// </summary>
    public static SoundManager BuildInto(GameObject host, bool menu, float x = 290, float y = 110)
    {
        const float w = WindowWidth, h = WindowHeight;
        var panel = Ui.Panel(host, WindowName, x, y, w, h);
        Ui.Text(panel, "Title", "Settings", 0, 20, w, 56, UiTheme.TitleSize, align: TextAnchor.MiddleCenter, bold: true);

        // Comfort: key bindings, steering feel and display options live on their own screen.
        Ui.Button(panel, ComfortButtonName, "CONTROLS", w - 196, 24, 172, 50, () => ComfortScreen.Open(),
            UiTheme.PanelLight, UiTheme.TextColor, 22);

        Ui.Text(panel, "MusicLabel", "Music", 48, 100, 160, 48, UiTheme.BodySize, bold: true);
        var music = Ui.Slider(panel, "MusicSlider", 210, 104, w - 210 - 56, 40, 0f, 1f, Prefs.GetFloat(StoreKeys.MusicPrefs));
        Ui.Text(panel, "SoundLabel", "Sound", 48, 172, 160, 48, UiTheme.BodySize, bold: true);
        var sfx = Ui.Slider(panel, "SfxSlider", 210, 176, w - 210 - 56, 40, 0f, 1f, Prefs.GetFloat(StoreKeys.SFXPrefs));

        Ui.Text(panel, "ControlsLabel", "Controls", 0, 250, w, 44, UiTheme.BodySize, UiTheme.MutedText, TextAnchor.MiddleCenter, bold: true);
        const float bw = 190, bh = 84, gap = 26;
        float bx = (w - (bw * SoundManager.SchemeCount + gap * (SoundManager.SchemeCount - 1))) / 2;
        var buttons = new GameObject[SoundManager.SchemeCount];
        var widgets = new Button[SoundManager.SchemeCount];
        for (int i = 0; i < SoundManager.SchemeCount; i++)
        {
            var b = Ui.Button(panel, ControlButtonNames[i], ControlLabels[i], bx + i * (bw + gap), 310, bw, bh,
                color: UiTheme.PanelLight, labelColor: UiTheme.TextColor);
            AddMarker(b.gameObject, bw, bh);
            buttons[i] = b.gameObject;
            widgets[i] = b;
        }

        var manager = host.AddComponent<SoundManager>();
        manager.menu = menu;
        manager.musicSlider = music;
        manager.sfxSlider = sfx;
        manager.control = buttons;
        music.onValueChanged.AddListener(_ => manager.SetMusic());
        sfx.onValueChanged.AddListener(_ => manager.SetSFX());
        for (int i = 0; i < widgets.Length; i++)
        {
            int scheme = i;
            widgets[i].onClick.AddListener(() => manager.ControlSelected(scheme));
        }
        // The sliders start where the store says without running their actions, so apply the levels once.
        manager.ApplyLevels();
        return manager;
    }

    /// <summary>The "selected" marker: an accent frame round the button with a round badge, as the button's first child.</summary>
    private static void AddMarker(GameObject button, float w, float h)
    {
        var frame = Ui.Image(button, MarkerName, -5, -5, w + 10, h + 10, Color.Clear, UiTheme.ButtonRadius + 5);
        frame.outlineWidth = 4;
        frame.outlineColor = UiTheme.Accent;
        frame.raycastTarget = false;
        var badge = Ui.Image(frame.gameObject, "Badge", w - 16, -8, 34, 34, UiTheme.Accent, 17);
        badge.raycastTarget = false;
        var dot = Ui.Image(badge.gameObject, "Dot", 10, 10, 14, 14, UiTheme.AccentText, 7);
        dot.raycastTarget = false;
        frame.transform.SetSiblingIndex(0);
        frame.gameObject.SetActive(false);
    }
}
