using System.Numerics;
using Busline.Engine;
using Busline.Engine.UI;

namespace Busline.Game.Scenes.Level;

/// <summary>Widget pieces shared by the level's HUD and panels: round icon buttons with labels, icons, pills.</summary>
internal static class LevelWidgets
{
    public static readonly Color Good = Color.Hex("#37C26A");
    public static readonly Color Bad = Color.Hex("#E5534B");
    public static readonly Color Dark = Color.Hex("#263447");
    public static readonly Color Gold = Color.Hex("#FFC933");

    /// <summary>An icon image, tinted.</summary>
    public static Image Icon(GameObject parent, string name, HudIcon icon, float x, float y, float size, Color color)
    {
        var img = Ui.Image(parent, name, x, y, size, size, color);
        img.texture = HudIcons.Get(icon);
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// A round button with an icon and, when <paramref name="label"/> is not empty, a label under it. The
    /// button is named <paramref name="name"/> so the bot and tests can press it.
    /// </summary>
    public static Button Round(GameObject parent, string name, string label, HudIcon icon, float x, float y, float size,
        Color color, Color iconColor, Action onClick)
    {
        var b = Ui.Button(parent, name, "", x, y, size, size, onClick, color);
        var img = b.GetComponent<Image>()!;
        img.cornerRadius = size / 2f;
        img.dropShadow = true;
        Icon(b.gameObject, "Icon", icon, size * 0.22f, size * 0.22f, size * 0.56f, iconColor);
        if (label.Length > 0)
        {
            var t = Ui.Text(parent, name + "Label", label, x - 30f, y + size + 6f, size + 60f, 32f,
                UiTheme.BodySize - 4f, UiTheme.TextColor, TextAnchor.MiddleCenter, bold: true);
            t.shadow = true;
        }
        return b;
    }

    /// <summary>A pill-shaped panel pinned to a point of its canvas (anchor and pivot at the same fraction).</summary>
    public static GameObject Pill(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var go = Ui.Panel(parent, name, 0, 0, size.X, size.Y, color);
        go.GetComponent<Image>()!.cornerRadius = size.Y / 2f;
        go.GetComponent<RectTransform>()!.Anchor(anchor, offset, size);
        return go;
    }

    /// <summary>Pins an existing widget to a point of its parent.</summary>
    public static T Pin<T>(T widget, Vector2 anchor, Vector2 offset, Vector2 size) where T : Component
    {
        widget.GetComponent<RectTransform>()!.Anchor(anchor, offset, size);
        return widget;
    }

    /// <summary>A centred card over a dimmed screen, inactive until something shows it.</summary>
    public static (GameObject root, GameObject card) Popup(GameObject canvas, string name, float width, float height)
    {
        var root = new GameObject(name);
        root.transform.SetParent(canvas.transform, false);
        root.AddComponent<RectTransform>().Stretch();
        Ui.Blocker(root);
        var card = Ui.Panel(root, "Card", (1280f - width) / 2f, (720f - height) / 2f, width, height);
        root.SetActive(false);
        return (root, card);
    }

    public static Text Title(GameObject card, string text, float width, Color color, float y = 26f) =>
        Ui.Text(card, "Title", text, 0, y, width, 70, UiTheme.TitleSize + 8f, color, TextAnchor.MiddleCenter, bold: true);
}
