/*
 * Opens a level through LevelFixture, acts on it with button commands or by ending the level, and
 * reads the outcome back from the shared SoundHandler.instance. Music is checked as the clip on
 * bgSource, effects as the last one-shot recorded on sfxSoruce. Because that record also holds
 * whatever sounded earlier, a test stops the effect source just before the action it measures.
 */
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Game.Audio;
using Busline.Game.Level;

namespace Busline.Tests.Level;

/// <summary>What the level asks of the sound service: its music, the commands' effects, the horn and the coin steps.</summary>
public sealed class LevelSoundTests
{
    /// <summary>
    /// The sound handler has to exist before the level loads, since the music is started during
    /// loading and would otherwise find no service.
    /// </summary>
    private static LevelFixture Open(int mode = LevelRules.City) =>
        LevelFixture.Open(mode, 2, beforeLoad: () => SoundHandler.Ensure());

    private static SoundHandler Sound => SoundHandler.instance!;

    private static AudioClip? LastEffect() => Sound.sfxSoruce.OneShots.Count == 0 ? null : Sound.sfxSoruce.OneShots[^1].clip;

    [Fact]
    public void The_level_starts_its_looping_music()
    {
        Open();
        Assert.Same(Sound.bgClips[1], Sound.bgSource.clip);
        Assert.True(Sound.bgSource.loop);
        Assert.True(Sound.bgSource.isPlaying);
    }

    [Theory]
    [InlineData("Pause", -1)]
    [InlineData("Resume", 2)]
    [InlineData("Next", 2)]
    [InlineData("Restart", 3)]
    [InlineData("Menu", 4)]
    public void Commands_play_their_effects(string command, int effect)
    {
        var f = Open();
        Sound.sfxSoruce.Stop();
        f.Gm.ButtonActions(command);
        // A negative index in the data means the command must stay silent, as Pause does.
        if (effect < 0) Assert.Null(LastEffect());
        else Assert.Same(Sound.sfxClips[effect], LastEffect());
    }

    [Fact]
    public void Horn_ducks_the_music_while_it_sounds()
    {
        var f = Open();
        Sound.sfxSoruce.Stop();
        f.Gm.ButtonActions("Horn");
        Assert.Contains(LastEffect(), Sound.hornClips);
        Assert.Equal(SoundHandler.HornDuckVolume, Sound.bgSource.volume, 3);
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 6)]
    public void Level_end_plays_its_jingle_once_and_the_count_up_clicks_coins(bool completed, int music)
    {
        var f = Open();
        f.Gm.GameOverAction(completed, 0f);
        f.Host.Step();
        Assert.Same(Sound.bgClips[music], Sound.bgSource.clip);
        Assert.False(Sound.bgSource.loop);

        Sound.sfxSoruce.Stop();
        // Gives the coin count-up time to run; a failed level must stay silent through the same
        // 1.2 s.
        f.Host.Run(1.2f);
        if (completed) Assert.Same(Sound.coinSound, LastEffect());
        else Assert.Null(LastEffect());
    }
}
