/*
 * Builds the key-binding window in code, shows the current bindings and listens for a new input
 * when a slot is clicked. A capture is a small state machine held in _capIndex: BeginCapture
 * starts it, OnUpdate polls for input, and Finish or EndCapture ends it. Finish writes the result
 * to ActionBindings, whose Changed event runs Refresh while the screen is enabled. Frame numbers
 * noted at the start and end of a capture keep one press from counting twice.
 */
using System.Globalization;
using Busline.Engine;
using Busline.Engine.Input;
using Busline.Engine.Input.Bindings;
using Busline.Engine.UI;

namespace Busline.Game.Comfort;

/// <summary>
/// The controls &amp; display screen, opened from the settings panel's CONTROLS button: every driving action
/// with its two keys and one gamepad input (click a slot, then press the new input; Delete empties a key
/// slot, Escape cancels), clashes shown in red with the other action named, steering sensitivity, the stick
/// dead zone and a reset. Everything it changes is stored at once under the comfort keys.
/// </summary>
public sealed class ComfortScreen : Component
{
    public const string CanvasName = "ComfortCanvas";
    public const string DoneButtonName = "ComfortDone";
    public const string ResetButtonName = "ComfortReset";
    public const string CancelButtonName = "CaptureCancel";
    public const int SortingOrder = 100;
    public const float WindowX = 70, WindowY = 16, WindowWidth = 1140, WindowHeight = 688;

    /// <summary>
    /// Indexed by the DriveAction value, so the order must follow that enum; the clash notes use
    /// the same lookup.
    /// </summary>
    private static readonly string[] ActionLabels =
        { "Throttle", "Brake / reverse", "Steer left", "Steer right", "Handbrake", "Horn", "Camera", "Pause" };
    private static readonly string[] SlotHeads = { "Key", "Second key", "Gamepad" };
    private static readonly Color Clash = Color.Hex("#D9463B");

    /// <summary>
    /// Can outlive the object it points to, so read it through instance, which checks that the
    /// screen is still live.
    /// </summary>
    private static ComfortScreen? _open;

    /// <summary>
    /// Flat table, index = action * SlotCount + slot. With three slots, index 7 is action 2 (Steer
    /// left), slot 1 (its second key).
    /// </summary>
    private readonly Button[] _slots = new Button[ActionBindings.ActionCount * ActionBindings.SlotCount];
    private readonly Text[] _notes = new Text[ActionBindings.ActionCount];
    /// <summary>
    /// Scratch list reused by Refresh; it must be cleared before each conflict query.
    /// </summary>
    private readonly List<(DriveAction action, int slot)> _found = new();
    private GameObject? _captureOverlay;
    private Text? _captureText;
    private Text? _sensitivityValue, _deadZoneValue;
    private Slider? _sensitivity, _deadZone;
    /// <summary>
    /// _capIndex is the flat index of the listening slot, or -1 when idle. _capFrame and
    /// _capEndFrame are the frames in which the capture began and last ended; -10 lets a click pass
    /// the guard in BeginCapture even on frame 0.
    /// </summary>
    private int _capIndex = -1, _capFrame, _capEndFrame = -10;
    private Action? _onChanged;

    /// <summary>The screen's root object (on its own canvas), or null when it was never opened in this scene.</summary>
    public static ComfortScreen? instance => IsLive(_open) ? _open : null;

    public bool capturing => _capIndex >= 0;

    /// <summary>Shows the screen, building it the first time in a scene.</summary>
    public static ComfortScreen Open()
    {
        var screen = instance ?? Build();
        screen.gameObject.SetActive(true);
        // Needed on reopening too: the screen is unsubscribed from Changed while closed, so its
        // labels may be out of date.
        screen.Refresh();
        return screen;
    }

    public void Close()
    {
        EndCapture();
        gameObject.SetActive(false);
    }

    private static ComfortScreen Build()
    {
        var canvas = Ui.Canvas(CanvasName, SortingOrder);
        var root = new GameObject("ComfortScreen");
        // Kept inactive while it is put together; Open switches it on once the window is complete.
        root.SetActive(false);
        root.transform.SetParent(canvas.transform, false);
        root.AddComponent<RectTransform>().Stretch();
        Ui.Blocker(root);
        var screen = root.AddComponent<ComfortScreen>();
        screen.BuildWindow(root);
        _open = screen;
        return screen;
    }

    private void BuildWindow(GameObject root)
    {
        const float w = WindowWidth;
        var win = Ui.Panel(root, "ComfortWindow", WindowX, WindowY, w, WindowHeight);
        Ui.Text(win, "Title", "Controls & Display", 0, 12, w, 52, 38, align: TextAnchor.MiddleCenter, bold: true);

        const float labelX = 32, slotX = 236, slotW = 190, padW = 230, gap = 12, rowY = 104, rowH = 42, rowStep = 50;
        for (int s = 0; s < ActionBindings.SlotCount; s++)
            Ui.Text(win, "Head" + s, SlotHeads[s], slotX + s * (slotW + gap), 68, s == 2 ? padW : slotW, 32, 20,
                UiTheme.MutedText, TextAnchor.MiddleCenter, bold: true);
        // Notes take the space right of the gamepad column: 236 + 2 * 202 + 230 + 16 = 886, which
        // leaves a width of 1140 - 886 - 20 = 234.
        float noteX = slotX + 2 * (slotW + gap) + padW + 16;
        for (int a = 0; a < ActionBindings.ActionCount; a++)
        {
            float y = rowY + a * rowStep;
            var action = (DriveAction)a;
            Ui.Text(win, "Action" + action, ActionLabels[a], labelX, y, 200, rowH, 24, bold: true);
            for (int s = 0; s < ActionBindings.SlotCount; s++)
            {
                // A fresh variable per pass, so each button's handler starts a capture for its own
                // slot.
                int index = a * ActionBindings.SlotCount + s;
                var b = Ui.Button(win, SlotName(action, s), "-", slotX + s * (slotW + gap), y, s == 2 ? padW : slotW, rowH,
                    () => BeginCapture(index), UiTheme.PanelLight, UiTheme.TextColor, 22);
                _slots[index] = b;
            }
            _notes[a] = Ui.Text(win, NoteName(action), "", noteX, y, w - noteX - 20, rowH, 20, Clash);
        }

        // First row below the action list: with eight actions, 104 + 8 * 50 + 4 = 508. The dead
        // zone follows at 562 and the bottom buttons sit at 618, so another action would push
        // these rows into the buttons.
        float by = rowY + ActionBindings.ActionCount * rowStep + 4;
        Ui.Text(win, "SensitivityLabel", "Steering sensitivity", labelX, by, 260, 44, 24, bold: true);
        _sensitivity = Ui.Slider(win, "SteerSensitivity", 300, by + 4, 300, 36, ActionBindings.MinSensitivity,
            ActionBindings.MaxSensitivity, ActionBindings.steerSensitivity, v => ActionBindings.steerSensitivity = v);
        _sensitivityValue = Ui.Text(win, "SensitivityValue", "", 612, by, 90, 44, 24);
        Ui.Text(win, "DeadZoneLabel", "Stick dead zone", labelX, by + 54, 260, 44, 24, bold: true);
        _deadZone = Ui.Slider(win, "DeadZone", 300, by + 58, 300, 36, ActionBindings.MinDeadZone,
            ActionBindings.MaxDeadZone, ActionBindings.deadZone, v => ActionBindings.deadZone = v);
        _deadZoneValue = Ui.Text(win, "DeadZoneValue", "", 612, by + 54, 90, 44, 24);

        // Ends a pending capture before resetting, so it cannot bind a slot on top of the restored
        // defaults.
        Ui.Button(win, ResetButtonName, "Reset to defaults", labelX, WindowHeight - 70, 280, 54,
            () => { EndCapture(); ActionBindings.ResetToDefaults(); }, UiTheme.PanelLight, UiTheme.TextColor, 24);
        var done = Ui.Button(win, DoneButtonName, "Done", w - 32 - 220, WindowHeight - 70, 220, 54, Close);
        done.isBackButton = true;
        ComfortDisplayRows.Build(win, 730, by, WindowHeight - 70);

        // Shown while waiting for the new input: blocks the screen and owns Escape / pad B.
        _captureOverlay = new GameObject("CaptureOverlay");
        _captureOverlay.SetActive(false);
        _captureOverlay.transform.SetParent(root.transform, false);
        _captureOverlay.AddComponent<RectTransform>().Stretch();
        Ui.Blocker(_captureOverlay);
        var box = Ui.Panel(_captureOverlay, "CaptureBox", 340, 280, 600, 160);
        _captureText = Ui.Text(box, "CapturePrompt", "", 20, 16, 560, 90, 26, align: TextAnchor.MiddleCenter, bold: true);
        _captureText.wrap = true;
        Ui.Text(box, "CaptureHint", "Escape cancels", 20, 104, 560, 40, 20, UiTheme.MutedText, TextAnchor.MiddleCenter);
        // A transparent 1 by 1 button that exists for its back role: while the overlay is up, back
        // leads to OnCaptureBack and ends the capture instead of closing the screen.
        var cancel = Ui.Button(_captureOverlay, CancelButtonName, "", 0, 0, 1, 1, OnCaptureBack, Color.Clear);
        cancel.isBackButton = true;
    }

    public static string SlotName(DriveAction action, int slot) => "Bind" + action + slot.ToString(CultureInfo.InvariantCulture);
    public static string NoteName(DriveAction action) => "Clash" + action;

    protected override void OnEnable()
    {
        _onChanged ??= Refresh;
        ActionBindings.Changed += _onChanged;
    }

    /// <summary>
    /// Mirrors OnEnable's subscription and drops a running capture, so a screen hidden by other
    /// means than Close does not resume listening when shown again.
    /// </summary>
    protected override void OnDisable()
    {
        if (_onChanged != null) ActionBindings.Changed -= _onChanged;
        EndCapture();
    }

    protected override void OnUpdate()
    {
        // Skips the frame in which the capture began, so the press that clicked the slot is not
        // taken as its new input: begun in frame 500, polling starts in 501.
        if (_capIndex < 0 || Time.frameCount <= _capFrame) return;
        var action = (DriveAction)(_capIndex / ActionBindings.SlotCount);
        int slot = _capIndex % ActionBindings.SlotCount;
        bool pad = slot == ActionBindings.GamepadSlot;
        // Tested before the poll, so in a key slot these two keys empty the binding and cannot
        // themselves be bound.
        if (!pad && (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace)))
        {
            Finish(action, slot, InputBinding.None);
            return;
        }
        // Pad B is the screen's "back" too; while a pad slot listens it is taken as the new input (OnCaptureBack).
        if (pad && Input.GetButtonDown(GamepadButton.B)) return;
        // Other results fall through and the slot goes on listening next frame.
        switch (BindingCapture.Poll(pad, out var binding))
        {
            case BindingCapture.Result.Captured: Finish(action, slot, binding); break;
            case BindingCapture.Result.Cancelled: EndCapture(); break;
        }
    }

    /// <summary>
    /// Starts listening for the slot at this flat index. A capture that ended in frame 500 blocks
    /// clicks in 500 and 501; frame 502 is accepted.
    /// </summary>
    private void BeginCapture(int index)
    {
        // A pad A that just bound a slot also "clicks" the focused slot button: do not start listening again.
        if (Time.frameCount <= _capEndFrame + 1) return;
        _capIndex = index;
        _capFrame = Time.frameCount;
        var action = (DriveAction)(index / ActionBindings.SlotCount);
        bool pad = index % ActionBindings.SlotCount == ActionBindings.GamepadSlot;
        if (_captureText != null)
            _captureText.text = (pad ? "Press a gamepad button or move a stick for " : "Press a key for ") + ActionLabels[(int)action]
                + (pad ? "" : "  (Delete clears)");
        _captureOverlay?.SetActive(true);
    }

    /// <summary>
    /// Runs for any back press during a capture. The button test tells pad B from Escape: B is
    /// bound if a gamepad slot is listening, while Escape, or B during a key capture, cancels and
    /// leaves the binding as it was.
    /// </summary>
    private void OnCaptureBack()
    {
        if (_capIndex >= 0 && _capIndex % ActionBindings.SlotCount == ActionBindings.GamepadSlot && Input.GetButtonDown(GamepadButton.B))
        {
            Finish((DriveAction)(_capIndex / ActionBindings.SlotCount), ActionBindings.GamepadSlot, InputBinding.Of(GamepadButton.B));
            return;
        }
        EndCapture();
    }

    private void Finish(DriveAction action, int slot, InputBinding binding)
    {
        // Goes idle before writing, so whatever reacts to the new binding finds no capture in
        // progress.
        EndCapture();
        ActionBindings.Set(action, slot, binding);
    }

    private void EndCapture()
    {
        // Returning early when idle makes repeated calls harmless, as when Close and then
        // OnDisable both end the capture, and keeps _capEndFrame at the frame of a real end;
        // otherwise merely closing the screen would block the next clicks.
        if (_capIndex < 0) return;
        _capIndex = -1;
        _capEndFrame = Time.frameCount;
        _captureOverlay?.SetActive(false);
    }

    /// <summary>Writes every slot's label and colour and the clash notes from the current bindings.</summary>
    public void Refresh()
    {
        for (int a = 0; a < ActionBindings.ActionCount; a++)
        {
            var action = (DriveAction)a;
            string note = "";
            for (int s = 0; s < ActionBindings.SlotCount; s++)
            {
                var b = _slots[a * ActionBindings.SlotCount + s];
                if (b == null) continue;
                b.label = ActionBindings.Get(action, s).DisplayName;
                _found.Clear();
                bool clash = ActionBindings.FindConflicts(action, s, _found) > 0;
                if (b.targetGraphic != null) b.targetGraphic.color = clash ? Clash : UiTheme.PanelLight;
                // The note has room for one name, so the first clash in slot order wins; later
                // clashing slots in the row still turn red.
                if (clash && note.Length == 0) note = "Also: " + ActionLabels[(int)_found[0].action];
            }
            if (_notes[a] != null) _notes[a].text = note;
        }
        // Set without notifying: the slider's action would write the value back to ActionBindings,
        // and this method itself runs from its Changed event.
        if (_sensitivity != null) _sensitivity.SetValueWithoutNotify(ActionBindings.steerSensitivity);
        if (_deadZone != null) _deadZone.SetValueWithoutNotify(ActionBindings.deadZone);
        if (_sensitivityValue != null) _sensitivityValue.text = ActionBindings.steerSensitivity.ToString("0.00", CultureInfo.InvariantCulture);
        if (_deadZoneValue != null) _deadZoneValue.text = ActionBindings.deadZone.ToString("0.00", CultureInfo.InvariantCulture);
        ComfortDisplayRows.Refresh(gameObject);
    }
}
