using Busline.Engine.Hosting;

namespace Busline.Tests.Window;

/// <summary>A test that needs a real window: skipped, with the reason, where no display answers.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.DisplayAvailable(out _))
            Skip = "Needs a display: run the tests under xvfb-run (as .ci/run does) to include the window tests.";
    }
}
