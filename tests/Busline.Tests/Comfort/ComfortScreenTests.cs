/*
 * Drives the comfort screen as a player would: the fixture opens it from the settings panel on a
 * headless host, then the tests click widgets by name and feed virtual key and pad input. Each
 * test builds its own Fixture, whose constructor leaves the screen open. Every click, press and
 * release is followed by host frames, so the checks read the state after the screen has reacted.
 * The tests compare stored bindings with the labels and clash notes drawn for them.
 */
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Input.Bindings;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Audio;
using Busline.Game.Comfort;
using Busline.Game.State;
using Xunit;

namespace Busline.Tests.Comfort;

public sealed class ComfortScreenTests
{
    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly SoundManager Settings;

        /// <summary>
        /// The screen size and prefs are in place before the panel is built, and the panel gets one
        /// frame before its comfort button is clicked.
        /// </summary>
        public Fixture()
        {
            Screen.SetSize(1280, 720);
            Prefs.SetFloat(StoreKeys.MusicPrefs, 0.3f);
            // Read back by the first test after Done, to show that a visit to the screen leaves
            // this choice alone.
            Prefs.SetInt(StoreKeys.Control, 1);
            var canvas = Ui.Canvas("Canvas");
            Settings = SettingsPanelBuilder.Build(canvas, menu: true);
            Settings.gameObject.SetActive(true);
            Host.Step();
            Click(SettingsPanelBuilder.ComfortButtonName);
        }

        /// <summary>
        /// Fails at once when no widget of that name takes the click, so a wrong name cannot slip
        /// by as a click without effect.
        /// </summary>
        public void Click(string name)
        {
            Assert.True(UiQuery.ClickWidget(name), $"no clickable '{name}'");
            Host.Run(0.1f);
        }

        /// <summary>
        /// Press and release get a frame each, so the key is no longer held when the next tap
        /// begins.
        /// </summary>
        public void Tap(Key key) { VirtualInput.Press(key); Host.Step(); VirtualInput.Release(key); Host.Step(); }
        public void TapButton(GamepadButton b) { VirtualInput.PressButton(b); Host.Step(); VirtualInput.ReleaseButton(b); Host.Step(); }

        public string Label(DriveAction a, int slot) => UiQuery.LabelOf(UiQuery.FindButton(ComfortScreen.SlotName(a, slot))!)!;
        public string Note(DriveAction a) => UiQuery.FindText(ComfortScreen.NoteName(a))!.text;
    }

    [Fact]
    public void Settings_panel_opens_the_screen_showing_the_current_bindings()
    {
        var fx = new Fixture();
        Assert.NotNull(ComfortScreen.instance);
        Assert.True(UiQuery.IsVisible(ComfortScreen.instance!.gameObject));
        Assert.Equal("W", fx.Label(DriveAction.Throttle, 0));
        Assert.Equal("Pad A", fx.Label(DriveAction.Horn, ActionBindings.GamepadSlot));
        // An empty slot is drawn as a dash.
        Assert.Equal("-", fx.Label(DriveAction.Horn, 1));

        fx.Click(ComfortScreen.DoneButtonName);
        Assert.False(UiQuery.IsVisible(ComfortScreen.instance!.gameObject));
        Assert.True(UiQuery.IsVisible(fx.Settings.gameObject));
        Assert.Equal(1, Prefs.GetInt(StoreKeys.Control));
    }

    [Fact]
    public void Pressing_a_new_input_rebinds_shows_clashes_and_reset_undoes_it()
    {
        var fx = new Fixture();
        fx.Click(ComfortScreen.SlotName(DriveAction.Horn, ActionBindings.GamepadSlot));
        // The click only starts listening; the next input becomes the binding and ends the
        // capture.
        Assert.True(ComfortScreen.instance!.capturing);
        fx.TapButton(GamepadButton.Y);
        Assert.False(ComfortScreen.instance.capturing);
        Assert.Equal(InputBinding.Of(GamepadButton.Y), ActionBindings.Get(DriveAction.Horn, ActionBindings.GamepadSlot));
        Assert.Equal("Pad Y", fx.Label(DriveAction.Horn, ActionBindings.GamepadSlot));

        fx.Click(ComfortScreen.SlotName(DriveAction.Horn, 1));
        // W already drives Throttle, so Horn now shares it. Both bindings stay, and each row names
        // the other action.
        fx.Tap(Key.W);
        Assert.Equal("Also: Throttle", fx.Note(DriveAction.Horn));
        Assert.Equal("Also: Horn", fx.Note(DriveAction.Throttle));

        // Pad B is "back" on every other screen, but a listening pad slot takes it.
        fx.Click(ComfortScreen.SlotName(DriveAction.Camera, ActionBindings.GamepadSlot));
        fx.TapButton(GamepadButton.B);
        Assert.Equal(InputBinding.Of(GamepadButton.B), ActionBindings.Get(DriveAction.Camera, ActionBindings.GamepadSlot));
        Assert.True(UiQuery.IsVisible(ComfortScreen.instance.gameObject));

        fx.Click(ComfortScreen.ResetButtonName);
        Assert.Equal("Pad A", fx.Label(DriveAction.Horn, ActionBindings.GamepadSlot));
        Assert.Equal("", fx.Note(DriveAction.Throttle));
        Assert.True(ActionBindings.Get(DriveAction.Camera, ActionBindings.GamepadSlot).IsNone);
    }

    [Fact]
    public void Escape_cancels_listening_without_closing_and_delete_empties_a_key_slot()
    {
        var fx = new Fixture();
        fx.Click(ComfortScreen.SlotName(DriveAction.Brake, 0));
        // While a slot listens, Escape ends only the capture: the screen stays open and Brake
        // keeps S.
        fx.Tap(Key.Escape);
        Assert.False(ComfortScreen.instance!.capturing);
        Assert.True(UiQuery.IsVisible(ComfortScreen.instance.gameObject));
        Assert.Equal(InputBinding.Of(Key.S), ActionBindings.Get(DriveAction.Brake, 0));

        fx.Click(ComfortScreen.SlotName(DriveAction.Brake, 1));
        fx.Tap(Key.Delete);
        Assert.True(ActionBindings.Get(DriveAction.Brake, 1).IsNone);
        Assert.Equal("-", fx.Label(DriveAction.Brake, 1));
    }
}
