using Busline.Engine;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.State;

namespace Busline.Game.Audio;

/// <summary>
/// Builds the settings panel (music and effects sliders, three control-scheme buttons, a save button) under a
/// canvas and returns its <see cref="SoundManager"/>. The panel starts hidden; showing its object opens it.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string PanelName = "SettingsPanel";
    public const string SaveButtonName = "SettingSave";
    public const string MarkerName = "Selected";

    /// <summary>Button names in scheme order 0, 1, 2.</summary>
    public static readonly string[] ControlButtonNames = { "ControlButtons", "ControlSteering", "ControlTilt" };
    private static readonly string[] ControlLabels = { "Buttons", "Steering", "Tilt" };

    private const float Width = 760, Height = 540;

    /// <param name="parentCanvas">The canvas (or any widget) to put the panel in.</param>
    /// <param name="menu">True for the menu's panel; false for the level's, which hands the scheme to the bus on closing.</param>
    /// <param name="onSave">What the save button does (the screen closes the panel through its own commands).</param>
    public static SoundManager Build(GameObject parentCanvas, bool menu, Action? onSave = null)
    {
        var root = new GameObject(PanelName);
        root.SetActive(false);
        root.transform.SetParent(parentCanvas.transform, false);
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.Stretch();
        Ui.Blocker(root);

        var panel = Ui.Panel(root, "Window", (1280 - Width) / 2, (720 - Height) / 2, Width, Height);
        Ui.Text(panel, "Title", "Settings", 0, 22, Width, 56, UiTheme.TitleSize, align: TextAnchor.MiddleCenter, bold: true);

        Ui.Text(panel, "MusicLabel", "Music", 48, 110, 180, 48, UiTheme.BodySize, bold: true);
        var music = Ui.Slider(panel, "MusicSlider", 230, 114, Width - 230 - 56, 40, 0f, 1f, Prefs.GetFloat(StoreKeys.MusicPrefs));
        Ui.Text(panel, "SoundLabel", "Sound", 48, 190, 180, 48, UiTheme.BodySize, bold: true);
        var sfx = Ui.Slider(panel, "SfxSlider", 230, 194, Width - 230 - 56, 40, 0f, 1f, Prefs.GetFloat(StoreKeys.SFXPrefs));

        Ui.Text(panel, "ControlsLabel", "Controls", 0, 262, Width, 44, UiTheme.BodySize, UiTheme.MutedText, TextAnchor.MiddleCenter, bold: true);
        const float bw = 200, bh = 84, gap = 28;
        float bx = (Width - (bw * SoundManager.SchemeCount + gap * (SoundManager.SchemeCount - 1))) / 2;
        var buttons = new GameObject[SoundManager.SchemeCount];
        var buttonWidgets = new Button[SoundManager.SchemeCount];
        for (int i = 0; i < SoundManager.SchemeCount; i++)
        {
            var b = Ui.Button(panel, ControlButtonNames[i], ControlLabels[i], bx + i * (bw + gap), 316, bw, bh,
                color: UiTheme.PanelLight, labelColor: UiTheme.TextColor);
            AddMarker(b.gameObject, bw, bh);
            buttons[i] = b.gameObject;
            buttonWidgets[i] = b;
        }

        var save = Ui.Button(panel, SaveButtonName, "Save", (Width - 260) / 2, Height - 110, 260, 72, onSave);
        save.isBackButton = true;

        var manager = root.AddComponent<SoundManager>();
        manager.menu = menu;
        manager.musicSlider = music;
        manager.sfxSlider = sfx;
        manager.control = buttons;
        music.onValueChanged.AddListener(_ => manager.SetMusic());
        sfx.onValueChanged.AddListener(_ => manager.SetSFX());
        for (int i = 0; i < buttonWidgets.Length; i++)
        {
            int scheme = i;
            buttonWidgets[i].onClick.AddListener(() => manager.ControlSelected(scheme));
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
