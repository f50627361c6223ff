namespace Busline.Engine.UI;

/// <summary>Draws the laid-out widgets with raylib. Only called while a window is open.</summary>
internal static class UiRenderer
{
    public static void ResetFrameState() { }

    public static void DrawAll() { }

    public static void FillRect(Rect r, Color c, float radius) { }

    public static void DrawLabel(Rect r, string text, float fontSize, Color c, TextAnchor align, bool bold) { }
}
