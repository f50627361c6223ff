/*
 * Checks the settings panel against real mixers and stored preferences: volume sliders,
 * control-scheme buttons and the click sound. Each test makes a Panel, which writes the
 * preferences first and then builds the panel, standing alone or inside a given screen, so the
 * build starts from known values. Tests then move sliders, activate or deactivate the manager's
 * object to open or close it, and read the outcome from mixer levels, preferences, markers and the
 * effects playing.
 */
using Busline.Engine;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.Audio;
using Busline.Game.State;

namespace Busline.Tests.Audio;

public sealed class SoundManagerTests
{
    private sealed class Panel
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so this fixture exists before the
        /// screen, the preferences and the panel are touched.
        /// </summary>
        public readonly SoundHandlerTests.Fixture Sound = new();
        public readonly SoundManager Manager;
        /// <summary>
        /// Collects each value the manager passes to setMobileController; an empty list means it
        /// was not called since the panel was built.
        /// </summary>
        public readonly List<int> Handed = new();

        /// <param name="embedded">Built into a screen of the caller's (which brings its own save button) instead of standing alone.</param>
        public Panel(bool menu, float music = 0.2f, float sfx = 0.8f, int control = 0, bool embedded = false)
        {
            // The preferences have to be written before the build, because the panel applies the
            // stored levels while it is being built.
            Screen.SetSize(1280, 720);
            Prefs.SetFloat(StoreKeys.MusicPrefs, music);
            Prefs.SetFloat(StoreKeys.SFXPrefs, sfx);
            Prefs.SetInt(StoreKeys.Control, control);
            var canvas = Ui.Canvas("Canvas");
            if (embedded)
            {
                var screen = new GameObject("SettingScreen");
                // Inactive before the panel goes in, so that building does not count as opening;
                // opening is the later SetActive(true), which plays a click.
                screen.SetActive(false);
                screen.transform.SetParent(canvas.transform, false);
                screen.AddComponent<RectTransform>().Stretch();
                Manager = SettingsPanelBuilder.BuildInto(screen, menu);
                Assert.Same(screen, Manager.gameObject);
            }
            else
            {
                Manager = SettingsPanelBuilder.Build(canvas, menu);
            }
            Manager.setMobileController = Handed.Add;
        }

        /// <summary>
        /// Reads the level in decibels from the mixer that owns the parameter. Any name other than
        /// the music parameter goes to the effects mixer, and a parameter the mixer does not know
        /// fails the test here.
        /// </summary>
        public float Level(string parameter)
        {
            var mixer = parameter == GameMixers.MusicParameter ? GameMixers.Music : GameMixers.Sfx;
            Assert.True(mixer.GetFloat(parameter, out float db));
            return db;
        }

        /// <summary>
        /// The marker is the first child of each control button. activeSelf reads the marker's own
        /// flag, so the answer does not depend on whether the panel around it is active.
        /// </summary>
        public bool[] Markers => Manager.control.Select(b => b.transform.GetChild(0).gameObject.activeSelf).ToArray();
    }

    /// <summary>
    /// The level is 20 × log10(position): 0.5 gives 20 × -0.301 = -6.02 dB. At 0.0001 the formula
    /// reaches -80, and 0 must give the same finite floor. Preferences keep the position and not
    /// the decibels.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.8f, -1.94f)]
    [InlineData(0.5f, -6.02f)]
    [InlineData(0.2f, -13.98f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.01f, -40f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0f, -80f)]      // silence has no logarithm: the slider's bottom is the mixers' floor
    public void Slider_positions_become_twenty_log10_decibels_and_are_stored_as_positions(float slider, float db)
    {
        // Starts from 0.37, which is none of the cases, so each assignment below is a real change
        // of value.
        var p = new Panel(menu: true, music: 0.37f, sfx: 0.37f);
        p.Manager.musicSlider.value = slider;
        p.Manager.sfxSlider.value = slider;
        Assert.Equal(db, p.Level(GameMixers.MusicParameter), 2);
        Assert.Equal(db, p.Level(GameMixers.SfxParameter), 2);
        Assert.True(float.IsFinite(SoundManager.ToDecibels(slider)));
        Assert.Equal(slider, Prefs.GetFloat(StoreKeys.MusicPrefs));
        Assert.Equal(slider, Prefs.GetFloat(StoreKeys.SFXPrefs));
    }

    /// <summary>
    /// Nothing activates the panel here, so the mixer levels can come only from the build: 0.2
    /// gives -13.98 dB and 0.8 gives -1.94 dB.
    /// </summary>
    [Fact]
    public void A_built_panel_already_holds_the_stored_levels_before_it_is_opened()
    {
        var p = new Panel(menu: true, music: 0.2f, sfx: 0.8f);
        Assert.Equal(-13.98f, p.Level(GameMixers.MusicParameter), 2);
        Assert.Equal(-1.94f, p.Level(GameMixers.SfxParameter), 2);
        Assert.Equal(0.2f, p.Manager.musicSlider.value);
    }

    /// <summary>
    /// The music preference changes from 0.2 to 1 between building and opening. The slider at 1 and
    /// the mixer at 0 dB show that opening reads the store again and does not keep what the build
    /// saw.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_the_panel_with_control_2_marks_the_third_button_only_and_clicks_with_effect_3(bool embedded)
    {
        var p = new Panel(menu: true, control: 2, embedded: embedded);
        Assert.Empty(p.Sound.EffectsPlaying);           // building the panel is silent
        Prefs.SetFloat(StoreKeys.MusicPrefs, 1f);       // changed since the panel was built
        p.Manager.gameObject.SetActive(true);
        Assert.Equal([false, false, true], p.Markers);
        Assert.Equal(["sfx3"], p.Sound.EffectsPlaying);
        Assert.Equal(1f, p.Manager.musicSlider.value);
        Assert.Equal(0f, p.Level(GameMixers.MusicParameter), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pressing_a_control_button_moves_the_marker_stores_the_scheme_and_clicks(bool embedded)
    {
        var p = new Panel(menu: true, control: 0, embedded: embedded);
        p.Manager.gameObject.SetActive(true);
        p.Sound.Host.Run(0.2f);                          // the opening click has ended
        Assert.True(UiQuery.ClickWidget(SettingsPanelBuilder.ControlButtonNames[1]));
        p.Sound.Host.Step(2);
        Assert.Equal([false, true, false], p.Markers);
        Assert.Equal(1, Prefs.GetInt(StoreKeys.Control));
        // One sfx3 must be playing, and since the opening click is over, it belongs to the button
        // press.
        Assert.Equal(["sfx3"], p.Sound.EffectsPlaying);
    }

    /// <summary>
    /// Deactivating the object is what closes the panel. The handed values are compared as a whole
    /// list, so a level's panel must pass 1 exactly once over choosing and closing, while the
    /// menu's must pass nothing; both store the choice.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1 })]   // the level's panel switches the bus's controls at once
    [InlineData(true, new int[0])]     // the menu's panel only stores
    public void Closing_the_panel_after_choosing_the_steering_wheel(bool menu, int[] handed)
    {
        var p = new Panel(menu, control: 0);
        p.Manager.gameObject.SetActive(true);
        p.Manager.ControlSelected(1);
        p.Manager.gameObject.SetActive(false);
        Assert.Equal(handed, p.Handed);
        Assert.Equal(1, Prefs.GetInt(StoreKeys.Control));
    }
}
