/*
 * Checks how mixer levels in decibels are stored under exposed parameter names and become the
 * linear gain of a group. SetFloat and GetFloat report an unknown name by returning false, and a
 * child group's gain is multiplied by its parent's.
 */
using Busline.Engine.Audio;

namespace Busline.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Levels are held between -80 and 20 dB, and the gain follows 10^(dB / 20): -20 gives 0.1,
    /// while 50 is cut to 20 and gives 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, -6.0206f, 0.5f)]
    [InlineData(-20f, -20f, 0.1f)]
    [InlineData(float.NegativeInfinity, -80f, 0f)]   // the floor is silence
    [InlineData(-200f, -80f, 0f)]
    [InlineData(50f, 20f, 10f)]
    public void Exposed_levels_clamp_and_turn_into_linear_gain(float set, float stored, float gain)
    {
        var mixer = new AudioMixer("m");
        var group = mixer.AddGroup("music", "MusicVol");
        Assert.True(mixer.SetFloat("MusicVol", set));
        Assert.True(mixer.GetFloat("MusicVol", out float v));
        Assert.Equal(stored, v, 3);
        Assert.Equal(gain, group.gain, 3);
    }

    [Fact]
    public void Unknown_names_and_nan_are_refused_and_clear_returns_the_exposed_default()
    {
        var mixer = new AudioMixer("m");
        mixer.ExposeParameter("SFXVol", -10f);
        Assert.False(mixer.SetFloat("sfxvol", 0f));         // names are case-sensitive
        Assert.False(mixer.GetFloat("Nope", out _));
        Assert.False(mixer.SetFloat("SFXVol", float.NaN));
        mixer.SetFloat("SFXVol", -30f);
        mixer.ClearFloat("SFXVol");
        mixer.GetFloat("SFXVol", out float v);
        Assert.Equal(-10f, v);
    }

    [Fact]
    public void A_group_is_as_loud_as_every_group_above_it_allows()
    {
        var mixer = new AudioMixer("m");
        var bus = mixer.AddGroup("bus", "Bus");
        var child = mixer.AddGroup("horn", "Horn", bus);
        mixer.SetFloat("Bus", -6.0206f);
        mixer.SetFloat("Horn", -6.0206f);
        // Each group is set to half, so the child ends at 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, child.gain, 3);
        // Group search accepts part of a name in another case, unlike the parameter names. A
        // parent from a different mixer is refused.
        Assert.Single(mixer.FindMatchingGroups("HOR"));
        Assert.Throws<ArgumentException>(() => new AudioMixer("other").AddGroup("x", null, bus));
    }
}
