namespace Busline.Engine.Hosting;

/// <summary>
/// Runs the game loop with no window, GPU or audio device: a manual clock that moves a fixed step per
/// frame as fast as the CPU allows. Integration tests and headless runs use it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(float frameSeconds = 1f / 60f, bool resetWorld = true)
    {
        FrameSeconds = frameSeconds;
        if (resetWorld) GameLoop.ResetWorld();
    }

    public float FrameSeconds { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) GameLoop.Frame(FrameSeconds);
    }

    /// <summary>Runs whole frames for <paramref name="seconds"/> of real (unscaled) time.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameSeconds);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds (checked after each frame) or the timeout passes.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        if (condition()) return true;
        int frames = (int)MathF.Ceiling(timeoutSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            GameLoop.Frame(FrameSeconds);
            if (condition()) return true;
            if (GameLoop.QuitRequested) return condition();
        }
        return false;
    }
}
