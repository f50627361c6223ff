namespace Busline.Engine.Hosting;

/// <summary>Steps the physics world; called with 0.02 s steps of scaled time, none at time scale 0.</summary>
public interface IPhysicsStepper
{
    void Step(float dt);

    /// <summary>After the frame's steps: how far (0..1) the clock is into the next step, for interpolation.</summary>
    void Interpolate(float alpha);
}

/// <summary>Routes this frame's pointer and navigation input to the widgets (before the update hooks).</summary>
public interface IUiInput
{
    void ProcessInput();
}

/// <summary>Draws a frame: the 3D scene, the widgets, then the immediate-mode pass through <see cref="GameLoop.DispatchGui"/>.</summary>
public interface IFrameRenderer
{
    void Render();
}

/// <summary>Per-frame audio upkeep (streams, finished one-shots).</summary>
public interface IAudioUpkeep
{
    void Update();
}
