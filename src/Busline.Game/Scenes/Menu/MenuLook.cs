using System.Numerics;
using Busline.Engine;
using Busline.Engine.UI;
using Busline.Game.State;

namespace Busline.Game.Scenes.Menu;

/// <summary>The menu's palette and the few widget shapes every screen shares.</summary>
internal static class MenuLook
{
    public static readonly Color Night = Color.Hex("#0F1724");
    public static readonly Color Card = Color.Hex("#17212FEE");
    public static readonly Color CardLight = Color.Hex("#263447");
    public static readonly Color Coin = Color.Hex("#FFC83A");
    public static readonly Color CoinEdge = Color.Hex("#C98A10");
    public static readonly Color Good = Color.Hex("#3BB273");
    public static readonly Color City = Color.Hex("#3C8DDE");
    public static readonly Color OffRoad = Color.Hex("#B8742E");
    public static readonly Color Free = Color.Hex("#2BB5A5");
    public static readonly Color Dim = new(0, 0, 0, 0.6f);

    /// <summary>A full-canvas screen group, hidden until the menu shows it.</summary>
    public static GameObject Screen(GameObject canvas, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<RectTransform>().Stretch();
        go.SetActive(false);
        return go;
    }

    /// <summary>A flat-coloured group used as a plain container.</summary>
    public static GameObject Group(GameObject parent, string name, float x, float y, float w, float h) =>
        Ui.Group(parent, name, x, y, w, h).gameObject;

    public static Image Circle(GameObject parent, string name, float cx, float cy, float r, Color color)
    {
        var img = Ui.Image(parent, name, cx - r, cy - r, 2 * r, 2 * r, color, r);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A coin drawn from two discs.</summary>
    public static void CoinIcon(GameObject parent, float cx, float cy, float r)
    {
        Circle(parent, "CoinEdge", cx, cy, r, CoinEdge);
        Circle(parent, "CoinFace", cx, cy - 1.5f, r * 0.82f, Coin);
        var t = Ui.Text(parent, "CoinMark", "$", cx - r, cy - r, 2 * r, 2 * r, r * 1.05f, CoinEdge, TextAnchor.MiddleCenter, bold: true);
        t.raycastTarget = false;
    }

    /// <summary>The balance badge: a coin and the coin label that refreshes itself every second.</summary>
    public static Text CoinBadge(GameObject parent, float x, float y)
    {
        var badge = Ui.Panel(parent, "CoinBadge", x, y, 210, 58, Card);
        CoinIcon(badge, 32, 29, 19);
        var label = Ui.Text(badge, "Coins", "0", 60, 0, 136, 58, 32, Color.White, TextAnchor.MiddleRight, bold: true);
        label.gameObject.AddComponent<UpdateCoins>();
        return label;
    }

    /// <summary>A quieter button for secondary commands.</summary>
    public static Button Secondary(GameObject parent, string name, string label, float x, float y, float w, float h, Action onClick) =>
        Ui.Button(parent, name, label, x, y, w, h, onClick, CardLight, Color.White);

    /// <summary>A round back button in the top-left corner, under the banner's strip; Escape and the pad's B press it.</summary>
    public static Button Back(GameObject parent, string name, Action onClick, float x = 28, float y = 62)
    {
        var b = Ui.Button(parent, name, "<  Back", x, y, 150, 50, onClick, CardLight, Color.White, 26);
        b.isBackButton = true;
        return b;
    }

    /// <summary>A screen title with a soft shadow.</summary>
    public static Text Title(GameObject parent, string text, float x, float y, float w, float size = 46, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var t = Ui.Text(parent, "Title", text, x, y, w, 64, size, Color.White, align, bold: true);
        t.shadow = true;
        return t;
    }

    /// <summary>A slider that only shows a value: no handle, not in the focus order, not hit by the pointer.</summary>
    public static void DisplayBar(Slider bar)
    {
        bar.navigable = false;
        bar.handle?.gameObject.SetActive(false);
        foreach (var g in bar.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
    }

    public static void Size(Component c, float w, float h)
    {
        var rt = c.GetComponent<RectTransform>();
        if (rt != null) rt.sizeDelta = new Vector2(w, h);
    }
}
