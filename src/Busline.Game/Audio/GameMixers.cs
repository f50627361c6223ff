using Busline.Engine.Audio;
using Busline.Engine.Hosting;

namespace Busline.Game.Audio;

/// <summary>
/// The game's two mixers: music (exposed level "MusicVol") and effects ("SFXVol"). The sound service routes
/// its music and effects sources to them and the settings panels set their levels.
/// </summary>
public static class GameMixers
{
    public const string MusicParameter = "MusicVol";
    public const string SfxParameter = "SFXVol";

    static GameMixers()
    {
        Music = new AudioMixer("Music");
        MusicGroup = Music.AddGroup("Music", MusicParameter);
        Sfx = new AudioMixer("SFX");
        SfxGroup = Sfx.AddGroup("SFX", SfxParameter);
        // A new game starts with both levels at full; the stored volumes reach them when a panel opens.
        GameLoop.WorldReset += () =>
        {
            Music.ClearFloat(MusicParameter);
            Sfx.ClearFloat(SfxParameter);
        };
    }

    public static AudioMixer Music { get; }
    public static AudioMixerGroup MusicGroup { get; }
    public static AudioMixer Sfx { get; }
    public static AudioMixerGroup SfxGroup { get; }
}
