namespace Busline.Engine;

/// <summary>
/// Scaled and unscaled clocks. Only the game loop advances them (<see cref="Advance"/>);
/// everything else reads.
/// </summary>
public static class Time
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    private static float _timeScale = 1f;

    public static float time { get; private set; }
    public static float deltaTime { get; private set; }
    public static float unscaledTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static int frameCount { get; private set; }
    public static float fixedDeltaTime => FixedDeltaTime;

    /// <summary>Scaled time as a double, for timers that must not lose precision in long runs.</summary>
    public static double TimeExact { get; private set; }
    public static double UnscaledTimeExact { get; private set; }

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void Advance(float realDelta)
    {
        if (realDelta < 0f) realDelta = 0f;
        unscaledDeltaTime = realDelta;
        UnscaledTimeExact += realDelta;
        unscaledTime = (float)UnscaledTimeExact;
        deltaTime = realDelta * _timeScale;
        TimeExact += deltaTime;
        time = (float)TimeExact;
        frameCount++;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        time = deltaTime = unscaledTime = unscaledDeltaTime = 0f;
        TimeExact = UnscaledTimeExact = 0;
        frameCount = 0;
    }
}
