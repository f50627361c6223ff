/*
 * Walks the flat draw list that UiLayout has filled and turns it into raylib calls. DrawAll gives
 * a rect its origin, scale and alpha by combining its parent's stored results with its own, then
 * passes its Image and Text components to DrawImage and DrawText. Text goes through Layout, which
 * refills a TextLayoutCache when its key has changed, and then DrawLines, which draws the cached
 * UTF-8 buffers. DrawLabel takes the same path with caches numbered by call order, and DrawAll
 * rewinds that numbering. The open scissor and the measuring buffer are static state shared by
 * these steps.
 */
using System.Numerics;
using System.Text;
using Busline.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;
using Texture2D = Busline.Engine.Rendering.Texture2D;
using Color = Busline.Engine.Color;
using Image = Busline.Engine.UI.Image;

namespace Busline.Engine.UI;

/// <summary>
/// Draws the laid-out widgets with raylib, canvas by canvas in stacking order, clipping scroll views
/// with the scissor. Widgets' hover and press looks are eased here. Only called while a window is open.
/// </summary>
internal static unsafe class UiRenderer
{
    /// <summary>
    /// Easing rate per second: a step closes dt * 18 of the remaining gap. At 60 frames a second
    /// that is 0.3 of it, so after six frames about 12% is left.
    /// </summary>
    private const float Ease = 18f;

    /// <summary>
    /// True while a raylib scissor is open and still has to be ended. SetClip is the one place that
    /// changes it.
    /// </summary>
    private static bool _scissor;
    /// <summary>
    /// The clip last opened; it has meaning only while _scissor is true.
    /// </summary>
    private static Rect _scissorRect;
    /// <summary>
    /// Layouts for DrawLabel, indexed by the order of the calls rather than by text.
    /// </summary>
    private static readonly List<TextLayoutCache> _guiText = new();
    private static int _guiSlot;

    /// <summary>
    /// Empties the label caches, so later labels are laid out from scratch. The slot index is
    /// rewound by DrawAll, not here.
    /// </summary>
    public static void ResetFrameState()
    {
        _guiText.Clear();
    }

    /// <summary>
    /// Parents must come before their children in the list, because a child reads the DrawOrigin,
    /// DrawScale and DrawAlpha that this same loop has just stored on its parent.
    /// </summary>
    public static void DrawAll()
    {
        _guiSlot = 0;
        var list = UiLayout.DrawList;
        // Unscaled time keeps hover and press looks easing while timeScale is 0.
        float dt = MathF.Min(Time.unscaledDeltaTime, 0.1f);
        foreach (var (canvas, start, end) in UiLayout.CanvasRanges)
        {
            float canvasAlpha = Math.Clamp(canvas.alpha, 0f, 1f);
            // A fully transparent canvas is skipped whole, so its selectables do not ease and its
            // stored draw values are not refreshed.
            if (canvasAlpha <= 0f) continue;
            RectTransform? focusRt = null;
            for (int i = start; i < end; i++)
            {
                var rt = list[i];
                // A negative index marks a rect without a drawn parent: it starts at origin zero,
                // scale 1 and the canvas's own alpha.
                int pi = rt.ParentDrawIndex;
                Vector2 o = pi >= 0 ? list[pi].DrawOrigin : Vector2.Zero;
                float k = pi >= 0 ? list[pi].DrawScale : 1f;
                float alpha = pi >= 0 ? list[pi].DrawAlpha : canvasAlpha;
                var group = rt.gameObject.GetComponent<CanvasGroup>();
                if (group != null && group.enabled) alpha *= group.alpha;

                var sel = rt.gameObject.GetComponent<Selectable>();
                if (sel != null && sel.enabled)
                {
                    Animate(sel, dt);
                    float s = sel.VisualScale;
                    var c = rt.ScreenRectPx.center;
                    // Moves the origin so that scaling leaves the widget's centre in place. With o
                    // = 0, k = 1, s = 0.96 and a centre at 100, o becomes 4, and 4 + 0.96 * 100 is
                    // 100 again.
                    o += k * (1f - s) * c;
                    k *= s;
                    if (!sel.IsInteractable()) alpha *= UiTheme.DisabledAlpha;
                    if (sel == UiSystem.focused && UiSystem.showFocus) focusRt = rt;
                }
                // Stored before the transparency test below, so children of a skipped rect still
                // read values from this pass.
                rt.DrawOrigin = o;
                rt.DrawScale = k;
                rt.DrawAlpha = alpha;
                if (alpha <= 0.002f) continue;

                var sr = rt.ScreenRectPx;
                // Layout position to screen: the inherited origin plus the scaled layout rect.
                var r = new Rect(o.X + k * sr.x, o.Y + k * sr.y, k * sr.width, k * sr.height);
                SetClip(rt.HasClip, rt.ClipPx);
                // An empty clip means the rect is scrolled or cut out of sight, so its components
                // are not drawn.
                if (rt.HasClip && (rt.ClipPx.width <= 0 || rt.ClipPx.height <= 0)) continue;
                // Pixels per layout unit, with the eased scale included; radii, outline widths and
                // font sizes are multiplied by it.
                float px = UiLayout.Scale * k * rt.LayoutScale;
                var comps = rt.gameObject.Components;
                // Components draw in list order, so an Image placed before a Text on the same
                // object lies beneath it.
                for (int c = 0; c < comps.Count; c++)
                {
                    if (!comps[c].isActiveAndEnabled) continue;
                    if (comps[c] is Image img) DrawImage(img, r, px, alpha);
                    else if (comps[c] is Text txt) DrawText(txt, r, px, k, alpha);
                }
            }
            // The clip of the last widget must be closed before the focus outline, which is drawn
            // after the canvas's widgets so that they do not cover it.
            SetClip(false, default);
            if (focusRt != null) DrawFocus(focusRt);
        }
        SetClip(false, default);
    }

    private static void Animate(Selectable s, float dt)
    {
        bool flash = Time.unscaledTime < s.FlashUntil;
        bool interactable = s.IsInteractable();
        // A press shows only while the pointer is still over the widget; a flash shows the same
        // look without a pointer until FlashUntil. Pressed wins over hovered in the targets below.
        bool down = interactable && (flash || (s.isPressed && s.isHovered));
        bool over = interactable && (s.isHovered || (s.isFocused && UiSystem.showFocus));
        float scaleTarget = down ? UiTheme.PressedScale : over ? UiTheme.HoverScale : 1f;
        float tintTarget = down ? UiTheme.PressedTint : over ? UiTheme.HoverTint : 1f;
        // Capped at 1 so that a long frame lands on the target instead of overshooting it: from
        // about 0.056 s on, the whole gap is closed at once.
        float t = MathF.Min(1f, dt * Ease);
        s.VisualScale += (scaleTarget - s.VisualScale) * t;
        s.VisualTint += (tintTarget - s.VisualTint) * t;
        var g = s.Target;
        if (g != null) g.Brightness = s.VisualTint;
    }

    /// <summary>
    /// Rebuilds the widget's screen rect from the DrawOrigin and DrawScale that DrawAll stored, so
    /// it has to run after the loop has passed that widget.
    /// </summary>
    private static void DrawFocus(RectTransform rt)
    {
        var sr = rt.ScreenRectPx;
        float k = rt.DrawScale;
        var o = rt.DrawOrigin;
        var r = new Rect(o.X + k * sr.x, o.Y + k * sr.y, k * sr.width, k * sr.height);
        float px = UiLayout.Scale * k * rt.LayoutScale;
        float pad = 5f * px;
        var outer = new Rect(r.x - pad, r.y - pad, r.width + 2 * pad, r.height + 2 * pad);
        // Adding the padding to the corner radius keeps the outline parallel to the widget's
        // corner: a radius of 10 with a padding of 5 gives 15.
        float radius = (rt.gameObject.GetComponent<Image>()?.cornerRadius ?? UiTheme.ButtonRadius) * px + pad;
        // Inside a scroll view the outline may reach a little past the view's edge, no further.
        if (rt.HasClip)
        {
            float m = pad + 8f * px;
            var c = rt.ClipPx;
            SetClip(true, new Rect(c.x - m, c.y - m, c.width + 2 * m, c.height + 2 * m));
        }
        Outline(outer, radius, MathF.Max(2f, 3.5f * px), UiTheme.Focus);
        var glow = new Rect(outer.x - 3 * px, outer.y - 3 * px, outer.width + 6 * px, outer.height + 6 * px);
        Outline(glow, radius + 3 * px, MathF.Max(1.5f, 3f * px), UiTheme.Accent.WithAlpha(0.55f));
        SetClip(false, default);
    }

    // ---- images -----------------------------------------------------------------------------------

    private static void DrawImage(Image img, Rect r, float px, float alpha)
    {
        var color = img.DrawColor(alpha);
        float radius = img.cornerRadius * px;
        if (img.dropShadow && color.a > 0.05f)
        {
            var sh = UiTheme.Shadow;
            // Three stacked layers, largest first, make a soft edge. At px = 1 they grow by 9, 6
            // and 3 pixels with weights 0.15, 0.225 and 0.45, so the shadow is darkest near the
            // widget.
            for (int i = 3; i >= 1; i--)
            {
                float grow = i * 3f * px;
                var s = new Rect(r.x - grow, r.y - grow + 6f * px, r.width + 2 * grow, r.height + 2 * grow);
                FillRect(s, sh.WithAlpha(sh.a * alpha * color.a * (0.45f / i)), radius + grow);
            }
        }

        // A textured image is drawn without rounded corners; cornerRadius then shapes only its
        // shadow and outline.
        if (img.texture != null)
        {
            DrawTexture(r, img.texture, color, img.preserveAspect, img.fillAmount, img.fillMethod);
        }
        else if (color.a > 0.001f)
        {
            var f = Filled(r, img.fillAmount, img.fillMethod);
            if (f.width > 0.01f && f.height > 0.01f) FillRect(f, color, radius);
        }

        // The outline follows the full rect, not the filled part, so a partly filled bar keeps its
        // whole frame.
        if (img.outlineWidth > 0)
        {
            var oc = img.outlineColor;
            Outline(r, radius, img.outlineWidth * px, new Color(oc.r, oc.g, oc.b, oc.a * alpha));
        }
    }

    /// <summary>
    /// Horizontal fill grows from the left, vertical fill from the bottom. A rect at y = 100 with
    /// height 40 and amount 0.25 becomes y = 130 with height 10.
    /// </summary>
    private static Rect Filled(Rect r, float amount, FillMethod method)
    {
        if (amount >= 1f) return r;
        return method == FillMethod.Vertical
            ? new Rect(r.x, r.yMax - r.height * amount, r.width, r.height * amount)
            : new Rect(r.x, r.y, r.width * amount, r.height);
    }

    /// <summary>
    /// raylib takes roundness as a share of half the shorter side, not as pixels. A radius of 10 on
    /// a 100 by 40 rect gives 2 * 10 / 40 = 0.5, and any radius from 20 up gives fully round ends.
    /// </summary>
    public static void FillRect(Rect r, Color c, float radius)
    {
        if (r.width <= 0 || r.height <= 0 || c.a <= 0) return;
        var rec = new RlRect(r.x, r.y, r.width, r.height);
        float min = MathF.Min(r.width, r.height);
        if (radius <= 0.5f || min < 1f) Raylib.DrawRectangleRec(rec, ToRl(c));
        else Raylib.DrawRectangleRounded(rec, Math.Clamp(2f * radius / min, 0f, 1f), 0, ToRl(c));
    }

    public static void OutlineRect(Rect r, float radius, float thickness, Color c) => Outline(r, radius, thickness, c);

    public static void Line(Vector2 a, Vector2 b, float thickness, Color c) => Raylib.DrawLineEx(a, b, MathF.Max(0.5f, thickness), ToRl(c));

    public static void Circle(Vector2 center, float radius, Color c)
    {
        if (radius > 0) Raylib.DrawCircleV(center, radius, ToRl(c));
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // raylib fills counter-clockwise triangles only (as seen on screen with Y down: the cross product is negative).
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // Swapping two corners reverses the winding without changing the shape. For (0,0), (10,0),
        // (0,10) the cross product is 100, so b and c are swapped.
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, ToRl(color));
    }

    public static void DrawTextureRotated(Rect r, Texture2D texture, float degrees, Color tint)
    {
        var tex = GpuResources.Texture(texture);
        // raylib places the origin point at the destination's x and y. Passing the rect's centre
        // here and half its size as the origin turns the picture about its centre.
        var dest = new RlRect(r.x + r.width / 2f, r.y + r.height / 2f, r.width, r.height);
        Raylib.DrawTexturePro(tex, new RlRect(0, 0, texture.width, texture.height), dest,
            new Vector2(r.width / 2f, r.height / 2f), degrees, ToRl(tint));
    }

    /// <summary>
    /// Picks the atlas and spacing as DrawLines does for the same size, so the result matches the
    /// drawn width.
    /// </summary>
    public static float MeasureLine(string text, float size, bool bold) =>
        MeasureSpan(UiFonts.Get(size, bold), text, size, Spacing(size));

    private static void Outline(Rect r, float radius, float thickness, Color c)
    {
        if (r.width <= 0 || r.height <= 0 || c.a <= 0 || thickness <= 0) return;
        var rec = new RlRect(r.x, r.y, r.width, r.height);
        float min = MathF.Min(r.width, r.height);
        if (radius <= 0.5f) Raylib.DrawRectangleLinesEx(rec, thickness, ToRl(c));
        else Raylib.DrawRectangleRoundedLinesEx(rec, Math.Clamp(2f * radius / min, 0f, 1f), 0, thickness, ToRl(c));
    }

    public static void DrawTexture(Rect r, Texture2D texture, Color tint, bool preserveAspect,
        float fill = 1f, FillMethod method = FillMethod.Horizontal)
    {
        var tex = GpuResources.Texture(texture);
        float tw = texture.width, th = texture.height;
        var dest = r;
        if (preserveAspect && tw > 0 && th > 0)
        {
            // The smaller ratio fits the whole picture inside the rect. A 200 by 100 texture in a
            // 100 by 100 rect gets s = 0.5 and is drawn 100 by 50, centred with 25 pixels above
            // and below.
            float s = MathF.Min(r.width / tw, r.height / th);
            float w = tw * s, h = th * s;
            dest = new Rect(r.x + (r.width - w) / 2f, r.y + (r.height - h) / 2f, w, h);
        }
        var src = new RlRect(0, 0, tw, th);
        // Source and destination are cut by the same share, so the picture is uncovered rather
        // than squeezed. The cut is taken after the aspect fit and so measures the fitted picture,
        // not the rect.
        if (fill < 1f)
        {
            if (method == FillMethod.Vertical)
            {
                src = new RlRect(0, th * (1f - fill), tw, th * fill);
                dest = new Rect(dest.x, dest.yMax - dest.height * fill, dest.width, dest.height * fill);
            }
            else
            {
                src = new RlRect(0, 0, tw * fill, th);
                dest = new Rect(dest.x, dest.y, dest.width * fill, dest.height);
            }
        }
        if (dest.width <= 0 || dest.height <= 0) return;
        Raylib.DrawTexturePro(tex, src, new RlRect(dest.x, dest.y, dest.width, dest.height), Vector2.Zero, 0f, ToRl(tint));
    }

    // ---- text -------------------------------------------------------------------------------------

    /// <summary>
    /// Lays the text out at its size without the hover or press scale (<paramref name="visual"/>), so the
    /// cached lines stay valid while a button eases in and out, then draws it at the scaled size.
    /// </summary>
    private static void DrawText(Text t, Rect r, float px, float visual, float alpha)
    {
        if (t.text.Length == 0) return;
        var color = t.DrawColor(alpha);
        if (color.a <= 0.001f) return;
        float v = visual > 0.001f ? visual : 1f;
        // px already contains the eased scale, so dividing by v gives a steady size. With fontSize
        // 20, px 1.92 and v 0.96 the layout size is 40, and the text is then drawn at 38.4.
        float baseSize = MathF.Max(1f, t.fontSize * px / v);
        var cache = t.Cache ??= new TextLayoutCache();
        Layout(cache, t.text, baseSize, r.width / v, t.wrap, t.bold);
        DrawLines(cache, r, baseSize * v, v, t.lineSpacing, t.alignment, color, t.shadow);
    }

    public static void DrawLabel(Rect r, string text, float fontSize, Color c, TextAnchor align, bool bold)
    {
        // Immediate-mode labels have no identity of their own: the n-th label of a frame keeps the n-th cache,
        // so a label drawn every frame is laid out again only when its text or size changes.
        if (_guiSlot == _guiText.Count) _guiText.Add(new TextLayoutCache());
        var cache = _guiText[_guiSlot++];
        Layout(cache, text, fontSize, r.width, true, bold);
        DrawLines(cache, r, fontSize, 1f, 1.2f, align, c, false);
    }

    /// <summary>
    /// Proportional to the size, so that line widths scale along with it; DrawText relies on this
    /// when it scales cached widths instead of measuring again.
    /// </summary>
    private static float Spacing(float size) => size * 0.02f;

    /// <summary>
    /// Splits the text into lines that fit <paramref name="width"/> (at spaces; a word longer than the width
    /// gets a line of its own). Line buffers are kept and reused, so changing numbers cost no allocations.
    /// </summary>
    private static void Layout(TextLayoutCache cache, string text, float size, float width, bool wrap, bool bold)
    {
        // Rounding the key to half pixels, and the width to whole ones, keeps tiny changes from
        // causing a new layout: 20.2 gives 20 and 20.3 gives 20.5.
        float sizeKey = MathF.Round(size * 2f) / 2f;
        float widthKey = MathF.Round(width);
        if (string.Equals(cache.Text, text, StringComparison.Ordinal) && cache.PixelSize == sizeKey && cache.Width == widthKey && cache.Wrap == wrap && cache.Bold == bold) return;
        cache.Text = text;
        cache.PixelSize = sizeKey;
        cache.Width = widthKey;
        cache.Wrap = wrap;
        cache.Bold = bold;
        cache.LineCount = 0;
        var font = UiFonts.Get(size, bold);
        float spacing = Spacing(size);

        var all = text.AsSpan();
        // Each newline ends a paragraph, and the rest is handled even when empty, so "a\n" gives
        // two lines. A carriage return before the newline is dropped.
        while (true)
        {
            int nl = all.IndexOf('\n');
            var paragraph = nl < 0 ? all : all[..nl];
            if (paragraph.Length > 0 && paragraph[^1] == '\r') paragraph = paragraph[..^1];
            LayoutParagraph(cache, font, paragraph, size, spacing, width, wrap);
            if (nl < 0) break;
            all = all[(nl + 1)..];
        }
    }

    private static void LayoutParagraph(TextLayoutCache cache, Font font, ReadOnlySpan<char> p, float size, float spacing, float width, bool wrap)
    {
        // An empty paragraph measures 0 and normally ends here as one empty line, which keeps
        // blank lines in the height.
        if (!wrap || MeasureSpan(font, p, size, spacing) <= width)
        {
            AddLine(cache, font, p, size, spacing);
            return;
        }
        int start = 0;
        while (start < p.Length)
        {
            // Grow the line word by word while it fits.
            int end = NextWordEnd(p, start);
            // The first word was taken without measuring, so every line advances even if that word
            // is too wide. If "aa bb" fits but "aa bb cc" does not, the lines are "aa bb" and
            // "cc".
            while (end < p.Length)
            {
                int next = NextWordEnd(p, end);
                if (MeasureSpan(font, p[start..next], size, spacing) > width) break;
                end = next;
            }
            AddLine(cache, font, p[start..end], size, spacing);
            // Spaces at the break are skipped, so the next line does not start indented.
            start = end;
            while (start < p.Length && p[start] == ' ') start++;
        }
    }

    /// <summary>The index just past the word that starts at or after <paramref name="from"/> (leading spaces included).</summary>
    private static int NextWordEnd(ReadOnlySpan<char> p, int from)
    {
        int i = from;
        while (i < p.Length && p[i] == ' ') i++;
        while (i < p.Length && p[i] != ' ') i++;
        return i;
    }

    /// <summary>
    /// Measuring buffer shared by all texts; it grows when needed, and its content holds only until
    /// the next MeasureSpan call.
    /// </summary>
    private static byte[] _scratch = new byte[256];

    private static float MeasureSpan(Font font, ReadOnlySpan<char> s, float size, float spacing)
    {
        if (s.IsEmpty) return 0f;
        // One extra byte for the terminating zero, since raylib reads the text as a C string.
        int n = Encoding.UTF8.GetByteCount(s) + 1;
        if (_scratch.Length < n) _scratch = new byte[Math.Max(n, _scratch.Length * 2)];
        int len = Encoding.UTF8.GetBytes(s, _scratch);
        _scratch[len] = 0;
        fixed (byte* b = _scratch) return Raylib.MeasureTextEx(font, (sbyte*)b, size, spacing).X;
    }

    /// <summary>
    /// Lines and LineWidths grow together, so one index serves both. A buffer that is too short is
    /// replaced by one at least twice as long: a line needing 17 bytes turns a 16-byte buffer into
    /// 32.
    /// </summary>
    private static void AddLine(TextLayoutCache cache, Font font, ReadOnlySpan<char> line, float size, float spacing)
    {
        int i = cache.LineCount++;
        int n = Encoding.UTF8.GetByteCount(line) + 1;
        if (i == cache.Lines.Count)
        {
            cache.Lines.Add(new byte[Math.Max(n, 16)]);
            cache.LineWidths.Add(0f);
        }
        if (cache.Lines[i].Length < n) cache.Lines[i] = new byte[Math.Max(n, cache.Lines[i].Length * 2)];
        var buffer = cache.Lines[i];
        int len = Encoding.UTF8.GetBytes(line, buffer);
        buffer[len] = 0;
        fixed (byte* b = buffer) cache.LineWidths[i] = len == 0 ? 0f : Raylib.MeasureTextEx(font, (sbyte*)b, size, spacing).X;
    }

    private static void DrawLines(TextLayoutCache cache, Rect r, float size, float widthScale, float lineSpacing, TextAnchor align, Color color, bool shadow)
    {
        var font = UiFonts.Get(size, cache.Bold);
        float spacing = Spacing(size);
        float lineH = size * lineSpacing;
        int n = cache.LineCount;
        // Line gaps count only between lines. Three lines at size 20 with spacing 1.2 take 60 + 2
        // * 4 = 68 pixels.
        float total = n * size + (n - 1) * (lineH - size);
        // Reads the anchor as a three by three grid, row by row: value 5 is row 1, column 2, so
        // middle right. The order of TextAnchor's values must keep to this.
        int row = (int)align / 3, col = (int)align % 3;
        float y = row switch
        {
            0 => r.y,
            1 => r.y + (r.height - total) / 2f,
            _ => r.yMax - total,
        };
        var rl = ToRl(color);
        var shadowRl = ToRl(new Color(0, 0, 0, 0.55f * color.a));
        float off = MathF.Max(1f, size * 0.06f);
        for (int i = 0; i < n; i++)
        {
            // Cached widths were measured at the layout size; widthScale brings them to the drawn
            // size before aligning.
            float w = cache.LineWidths[i] * widthScale;
            float x = col switch
            {
                0 => r.x,
                1 => r.x + (r.width - w) / 2f,
                _ => r.xMax - w,
            };
            // Whole-pixel positions keep the bilinear-filtered glyphs from blurring between
            // pixels.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + i * lineH));
            fixed (byte* b = cache.Lines[i])
            {
                if (shadow) Raylib.DrawTextEx(font, (sbyte*)b, pos + new Vector2(off, off), size, spacing, shadowRl);
                Raylib.DrawTextEx(font, (sbyte*)b, pos, size, spacing, rl);
            }
        }
    }

    // ---- clipping ---------------------------------------------------------------------------------

    private static void SetClip(bool on, Rect clip)
    {
        if (!on)
        {
            if (_scissor)
            {
                Raylib.EndScissorMode();
                _scissor = false;
            }
            return;
        }
        // Neighbouring widgets with the same clip share one open scissor, which saves ending and
        // reopening it for each of them.
        if (_scissor && _scissorRect == clip) return;
        if (_scissor) Raylib.EndScissorMode();
        _scissor = true;
        _scissorRect = clip;
        // Rounds outwards so that partly covered edge pixels stay visible: 10.4 to 20.2 becomes 10
        // to 21, a width of 11.
        int x0 = (int)MathF.Floor(clip.x), y0 = (int)MathF.Floor(clip.y);
        int x1 = (int)MathF.Ceiling(clip.xMax), y1 = (int)MathF.Ceiling(clip.yMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
