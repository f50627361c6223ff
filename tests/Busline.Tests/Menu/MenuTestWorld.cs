using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Hosting;
using Busline.Engine.Logging;
using Busline.Engine.Store;
using Busline.Game.Audio;
using Busline.Game.State;

namespace Busline.Tests.Menu;

/// <summary>
/// A fresh world for menu tests: a store with the first-run defaults, the selection record, a sound
/// service whose clips are named after what they are (so a test reads which effects fired) and the
/// analytics events in order.
/// </summary>
internal sealed class MenuTestWorld
{
    public readonly HeadlessHost Host = new();
    public readonly MemoryStore Store;
    public readonly GameStat Stat;
    public readonly SoundHandler Sound;
    public readonly List<string> Events = new();
    private readonly int _errorsAtStart;

    public MenuTestWorld(MemoryStore? store = null, bool defaults = true)
    {
        Store = store ?? new MemoryStore();
        Prefs.Use(Store);
        if (defaults) GamePreferences.WriteFirstRunDefaults();
        Stat = new GameObject("GameStat").AddComponent<GameStat>();
        GameStat.EventSink = Events.Add;

        var go = new GameObject("SoundHandler");
        Sound = go.AddComponent<SoundHandler>();
        Sound.Wire(new GameObject("Music", go.transform).AddComponent<AudioSource>(),
            new GameObject("Effects", go.transform).AddComponent<AudioSource>());
        Sound.sfxClips = Enumerable.Range(0, 5).Select(i => Clip("sfx" + i)).ToArray();
        Sound.bgClips = Enumerable.Range(0, 7).Select(i => Clip("bg" + i)).ToArray();
        Sound.coinSpent = Clip("coinSpent");
        Sound.dailyReward = Clip("dailyReward");
        _errorsAtStart = Log.ErrorCount;
    }

    /// <summary>Names of the effects fired so far (each clip lasts long enough to stay listed).</summary>
    public string[] Effects => Sound.sfxSoruce.OneShots.Select(v => v.clip.name).ToArray();

    public void ClearEffects()
    {
        Sound.sfxSoruce.Stop();
        Events.Clear();
    }

    public int NewErrors => Log.ErrorCount - _errorsAtStart;

    public static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[60_000], 1000, 1);
}
