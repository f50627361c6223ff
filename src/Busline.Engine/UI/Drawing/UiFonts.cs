using System.Diagnostics;
using Busline.Engine.Logging;
using Raylib_cs;

namespace Busline.Engine.UI;

/// <summary>
/// The game's vector font: the system sans face found through fontconfig (DejaVu Sans on Debian),
/// regular and bold, rasterised on demand at a ladder of sizes so text is drawn from an atlas close to
/// its size on screen and stays crisp at any window size. When no font file is found, raylib's own
/// font is used and a warning is logged once. Window only.
/// </summary>
internal static class UiFonts
{
    private static readonly int[] Ladder = { 18, 26, 36, 50, 70, 100, 140 };
    private static readonly Font?[] _regular = new Font?[Ladder.Length];
    private static readonly Font?[] _bold = new Font?[Ladder.Length];
    private static string? _regularPath;
    private static string? _boldPath;
    private static bool _resolved;
    private static bool _fallback;
    private static int[]? _codepoints;

    /// <summary>The file in use for regular text, or null when raylib's font stands in.</summary>
    public static string? RegularPath => _regularPath;

    private static object? _window;

    /// <summary>
    /// Called before drawing with the current window: atlases belong to one window's GPU context, so a
    /// new window forgets the old ones (their context is gone with the window that made them).
    /// </summary>
    public static void UseWindow(object window)
    {
        if (ReferenceEquals(window, _window)) return;
        _window = window;
        Array.Clear(_regular);
        Array.Clear(_bold);
    }

    /// <summary>The atlas for text drawn <paramref name="pixelSize"/> pixels high.</summary>
    public static Font Get(float pixelSize, bool bold)
    {
        Resolve();
        if (_fallback) return Raylib.GetFontDefault();
        int i = 0;
        while (i < Ladder.Length - 1 && Ladder[i] < pixelSize * 0.95f) i++;
        var slots = bold && _boldPath != null ? _bold : _regular;
        if (slots[i] is Font f) return f;
        var loaded = Load(bold && _boldPath != null ? _boldPath : _regularPath!, Ladder[i]);
        if (loaded is not Font ok)
        {
            _fallback = true;
            Log.Warning("The UI font could not be loaded; using raylib's built-in font.");
            return Raylib.GetFontDefault();
        }
        slots[i] = ok;
        return ok;
    }

    private static void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        _regularPath = Find("sans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        _boldPath = Find("sans:bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        if (_regularPath == null)
        {
            _regularPath = _boldPath;
        }
        if (_regularPath == null)
        {
            _fallback = true;
            Log.Warning("No sans font found through fontconfig; text uses raylib's built-in font.");
        }
        else
        {
            Log.Info($"UI font: {_regularPath}" + (_boldPath != null ? $", bold {_boldPath}" : ""));
        }
    }

    private static string? Find(string pattern, string usual)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p != null)
            {
                string path = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (path.Length > 0 && File.Exists(path) && IsVectorFont(path)) return path;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info($"fc-match is not available ({e.Message}); looking for the usual font file.");
        }
        return File.Exists(usual) ? usual : null;
    }

    private static bool IsVectorFont(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return ext is ".ttf" or ".otf";
    }

    private static int[] Codepoints()
    {
        if (_codepoints != null) return _codepoints;
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        // Dashes, quotes, bullet, ellipsis, euro, arrows, stars, ticks, shapes and notes used by screens.
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192,
            0x2193, 0x221E, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x2713, 0x2715, 0x266A,
            0x266B, 0x2764, 0x23F1,
        });
        _codepoints = list.ToArray();
        return _codepoints;
    }

    private static Font? Load(string path, int size)
    {
        var cps = Codepoints();
        var font = Raylib.LoadFontEx(path, size, cps, cps.Length);
        if (font.Texture.Id == 0 || font.GlyphCount <= 0 || font.BaseSize != size) return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Forgets the loaded atlases (the window closed).</summary>
    public static void Unload()
    {
        for (int i = 0; i < Ladder.Length; i++)
        {
            if (_regular[i] is Font r) Raylib.UnloadFont(r);
            if (_bold[i] is Font b) Raylib.UnloadFont(b);
            _regular[i] = null;
            _bold[i] = null;
        }
    }
}
