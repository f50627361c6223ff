namespace Busline.Engine.Audio;

/// <summary>
/// The ear of the game. Its master <see cref="volume"/> and <see cref="pause"/> are global: they act on
/// every source, whichever scene it lives in, independent of mixers and source volumes.
/// </summary>
public sealed class AudioListener : Component
{
    private static float _volume = 1f;

    static AudioListener() => AudioSystem.EnsureRegistered();

    /// <summary>Master gain 0..1 applied to everything heard.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While true every source stands still (its clock and its sound).</summary>
    public static bool pause { get; set; }

    internal static void Reset()
    {
        _volume = 1f;
        pause = false;
    }
}
