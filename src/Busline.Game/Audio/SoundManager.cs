using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Logging;
using Busline.Engine.Store;
using Busline.Engine.UI;
using Busline.Game.State;

namespace Busline.Game.Audio;

/// <summary>
/// The settings panel: music and effects sliders (linear gain, applied to the mixers in decibels and stored),
/// and the three driving-control buttons. Opening the panel loads the stored values; closing the level's
/// panel hands the chosen scheme to the level controller.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>Slider positions below this read as this before the logarithm: −80 dB, the mixers' silence.</summary>
    public const float MinimumGain = 0.0001f;

    public const int SchemeCount = 3;

    /// <summary>True for the menu's panel, false for the level's.</summary>
    public bool menu;
    public AudioMixer musicMixer = GameMixers.Music;
    public AudioMixer sfxMixer = GameMixers.Sfx;
    public Slider musicSlider = null!;
    public Slider sfxSlider = null!;

    /// <summary>One button per control scheme (0 buttons, 1 steering wheel, 2 tilt); each button's first child is its "selected" marker.</summary>
    public GameObject[] control = Array.Empty<GameObject>();

    /// <summary>The level controller's SetMobileController, bound by the level scene; called with the stored scheme when the level's panel closes.</summary>
    public Action<int>? setMobileController;

    /// <summary>Mixer level in decibels for a slider position: 20 × log10(value), with 0 clamped to the −80 dB floor.</summary>
    public static float ToDecibels(float sliderValue) =>
        20f * MathF.Log10(float.IsNaN(sliderValue) ? MinimumGain : MathF.Max(sliderValue, MinimumGain));

    /// <summary>The music slider's value-changed action.</summary>
    public void SetMusic()
    {
        Prefs.SetFloat(StoreKeys.MusicPrefs, musicSlider.value);
        musicMixer.SetFloat(GameMixers.MusicParameter, ToDecibels(musicSlider.value));
    }

    /// <summary>The effects slider's value-changed action.</summary>
    public void SetSFX()
    {
        Prefs.SetFloat(StoreKeys.SFXPrefs, sfxSlider.value);
        sfxMixer.SetFloat(GameMixers.SfxParameter, ToDecibels(sfxSlider.value));
    }

    /// <summary>A control button: marks scheme <paramref name="id"/> as chosen, stores it and clicks (effect 3).</summary>
    public void ControlSelected(int id)
    {
        foreach (var button in control)
            if (button.transform.childCount > 0) button.transform.GetChild(0).gameObject.SetActive(false);
        if ((uint)id < (uint)control.Length && control[id].transform.childCount > 0)
            control[id].transform.GetChild(0).gameObject.SetActive(true);
        Prefs.SetInt(StoreKeys.Control, id);
        SoundHandler.instance?.PlaySFX(3);
    }

    /// <summary>Sets both mixers from the sliders as they stand, without storing (a panel just built).</summary>
    public void ApplyLevels()
    {
        musicMixer.SetFloat(GameMixers.MusicParameter, ToDecibels(musicSlider.value));
        sfxMixer.SetFloat(GameMixers.SfxParameter, ToDecibels(sfxSlider.value));
    }

    protected override void OnEnable()
    {
        musicSlider.value = Prefs.GetFloat(StoreKeys.MusicPrefs);
        sfxSlider.value = Prefs.GetFloat(StoreKeys.SFXPrefs);
        ControlSelected(Prefs.GetInt(StoreKeys.Control));
    }

    protected override void OnDisable()
    {
        if (menu) return;
        if (setMobileController == null)
        {
            Log.Error("SoundManager: the level's settings panel has no control switch bound");
            return;
        }
        setMobileController(Prefs.GetInt(StoreKeys.Control));
    }
}
