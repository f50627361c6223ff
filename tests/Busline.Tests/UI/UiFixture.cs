using System.Numerics;
using Busline.Engine;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.UI;

namespace Busline.Tests.UI;

/// <summary>A fresh world at the reference window size, with a canvas to build on and a few input verbs.</summary>
internal sealed class UiFixture
{
    public readonly HeadlessHost Host;
    public readonly GameObject Canvas;

    public UiFixture(int width = 1280, int height = 720)
    {
        Screen.SetSize(width, height);
        Host = new HeadlessHost();
        Canvas = Ui.Canvas("Canvas");
    }

    /// <summary>Clicks a screen point through the virtual pointer and runs the press and release frames.</summary>
    public void ClickAt(Vector2 point)
    {
        VirtualInput.Click(point);
        Host.Step(2);
    }

    public void Tap(Key key)
    {
        // A tap holds the key for two frames; one more frame lets it go, so the next tap is a new press.
        VirtualInput.Tap(key);
        Host.Step(3);
    }

    public static Vector2 CenterOf(Component widget) => widget.GetComponent<RectTransform>()!.ScreenRect.center;
}
