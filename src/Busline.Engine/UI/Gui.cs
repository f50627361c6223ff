using System.Numerics;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Rendering;

namespace Busline.Engine.UI;

/// <summary>
/// Immediate-mode drawing for <c>OnGui</c> hooks, in screen pixels, on top of the widgets. Without a
/// window every call draws nothing and <see cref="Button"/> returns false.
/// </summary>
public static class Gui
{
    // Buttons read where the press began from the widget system, so make sure it is running.
    static Gui() => UiSystem.Install();

    public static void DrawRect(Rect r, Color color, float cornerRadius = 0)
    {
        if (!GameLoop.CanDraw) return;
        UiRenderer.FillRect(r, color, cornerRadius);
    }

    public static void DrawRectOutline(Rect r, Color color, float thickness, float cornerRadius = 0)
    {
        if (!GameLoop.CanDraw) return;
        UiRenderer.OutlineRect(r, cornerRadius, thickness, color);
    }

    public static void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (!GameLoop.CanDraw) return;
        UiRenderer.Line(from, to, thickness, color);
    }

    public static void DrawCircle(Vector2 center, float radius, Color color)
    {
        if (!GameLoop.CanDraw) return;
        UiRenderer.Circle(center, radius, color);
    }

    /// <summary>A filled triangle (any winding), for arrows and markers.</summary>
    public static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (!GameLoop.CanDraw) return;
        UiRenderer.Triangle(a, b, c, color);
    }

    /// <summary>A texture turned by <paramref name="degrees"/> (clockwise on screen) about the rectangle's centre.</summary>
    public static void DrawTextureRotated(Rect r, Texture2D? texture, float degrees, Color tint)
    {
        if (!GameLoop.CanDraw || texture == null) return;
        UiRenderer.DrawTextureRotated(r, texture, degrees, tint);
    }

    /// <summary>Width of a line of text in pixels (an estimate from the font size when there is no window).</summary>
    public static float TextWidth(string text, float fontSize, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        if (!GameLoop.CanDraw) return text.Length * fontSize * 0.56f;
        return UiRenderer.MeasureLine(text, fontSize, bold);
    }

    public static void DrawTexture(Rect r, Texture2D? texture) => DrawTexture(r, texture, Color.White);

    public static void DrawTexture(Rect r, Texture2D? texture, Color tint, bool preserveAspect = false)
    {
        if (!GameLoop.CanDraw || texture == null) return;
        UiRenderer.DrawTexture(r, texture, tint, preserveAspect);
    }

    public static void Label(Rect r, string text, int fontSize, Color color, TextAnchor align = TextAnchor.UpperLeft, bool bold = false)
    {
        if (!GameLoop.CanDraw || string.IsNullOrEmpty(text)) return;
        UiRenderer.DrawLabel(r, text, fontSize, color, align, bold);
    }

    /// <summary>Draws a button and returns true on the frame a press that began inside it is released inside it.</summary>
    public static bool Button(Rect r, string text, int fontSize = 24)
    {
        if (!GameLoop.CanDraw) return false;
        var p = Input.Input.mousePosition;
        bool over = r.Contains(p);
        bool pressedHere = r.Contains(UiSystem.pressPosition);
        bool held = Input.Input.GetMouseButton(MouseButton.Left) && pressedHere;
        float k = held && over ? UiTheme.PressedTint : over ? UiTheme.HoverTint : 1f;
        var c = UiTheme.Accent;
        UiRenderer.FillRect(r, new Color(MathF.Min(1, c.r * k), MathF.Min(1, c.g * k), MathF.Min(1, c.b * k), c.a), MathF.Min(UiTheme.ButtonRadius, r.height / 2f));
        UiRenderer.DrawLabel(r, text, fontSize, UiTheme.AccentText, TextAnchor.MiddleCenter, true);
        return over && pressedHere && Input.Input.GetMouseButtonUp(MouseButton.Left);
    }
}
