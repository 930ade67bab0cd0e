using Saurian.Game.Localisation;

namespace Saurian.Game.Content;

/// <summary>
/// The menus' shared look: dark rounded panels, gold accents, pill buttons with a pop-in, labels
/// that come from the language table. Every builder of the menu scenes draws through these.
/// </summary>
internal static class MenuUi
{
    public static readonly Color Gold = Color.Hex("#f2c14e");
    public static readonly Color Ink = Color.Hex("#10131a");
    // opaque: a pop-up over another panel hides what is under it
    public static readonly Color PanelColor = new(0.07f, 0.09f, 0.12f, 1f);
    public static readonly Color PanelEdge = new(1f, 1f, 1f, 0.10f);
    public static readonly Color Green = Color.Hex("#3f9a4a");
    public static readonly Color Blue = Color.Hex("#3a6fb0");
    public static readonly Color Red = Color.Hex("#b8433a");
    public static readonly Color Slate = Color.Hex("#2b3442");
    public static readonly Color Sand = Color.Hex("#c98a4b");
    public static readonly Color Text = new(0.95f, 0.95f, 0.92f, 1f);
    public static readonly Color Muted = new(0.75f, 0.78f, 0.8f, 1f);

    /// <summary>The English text of a key, shown until the language table has been read.</summary>
    public static string English(string key) => Localisation.LanguageFallback.English.TryGetValue(key, out var s) ? LanguageTable.ToDisplayText(s) : key;

    /// <summary>A screen: a canvas with its button animations.</summary>
    public static ButtonAnims Screen(string name, int order, bool enabled)
    {
        var c = UIFactory.CreateCanvas(name, order);
        c.enabled = enabled;
        return c.gameObject.AddComponent<ButtonAnims>();
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size, Vector2? anchor = null)
        => UIFactory.CreateRect(name, parent, pos, size, anchor);

    /// <summary>A full-screen shade that also takes every press behind a pop-up.</summary>
    public static Image Shade(Transform parent, float alpha = 0.6f)
    {
        var img = UIFactory.CreateImage("Shade", parent, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.03f, 0.05f, alpha), UiArt.White);
        img.rectTransform.StretchToParent();
        return img;
    }

    public static Image Panel(string name, Transform parent, Vector2 pos, Vector2 size, Color? color = null, int radius = 18, Vector2? anchor = null)
    {
        var img = UIFactory.CreateImage(name, parent, pos, size, color ?? PanelColor, UiArt.RoundedRect(radius), anchor);
        img.type = Image.Type.Sliced;
        var edge = UIFactory.CreateImage("Edge", img.transform, Vector2.Zero, Vector2.Zero, PanelEdge, UiArt.RoundedRect(radius, 2));
        edge.type = Image.Type.Sliced;
        edge.raycastTarget = false;
        edge.rectTransform.StretchToParent();
        return img;
    }

    public static Text Label(string name, Transform parent, Vector2 pos, Vector2 size, string text, int fontSize, Color? color = null,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, Vector2? anchor = null)
    {
        var t = UIFactory.CreateText(name, parent, pos, size, text, fontSize, color ?? Text, align, anchor);
        if (bold) t.fontStyle = FontStyle.Bold;
        return t;
    }

    /// <summary>A label whose text is a key of the language table, refreshed when the language changes.</summary>
    public static Text Keyed(string key, Transform parent, Vector2 pos, Vector2 size, int fontSize, Color? color = null,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, Vector2? anchor = null)
    {
        var t = Label("Text_" + key, parent, pos, size, English(key), fontSize, color, align, bold, anchor);
        t.gameObject.AddComponent<setLanguageText>().txtAttribute = key;
        return t;
    }

    /// <summary>The screen's message pill (see <see cref="MenuToast"/>), on a canvas over every other, <paramref name="y"/> from the middle.</summary>
    public static MenuToast Notice(float y)
    {
        var canvas = UIFactory.CreateCanvas("Canvas_Notice", 95);
        var pill = Panel("Notice", canvas.transform, new Vector2(0, y), new Vector2(600, 62), PanelColor, 28);
        pill.raycastTarget = false;
        var rim = UIFactory.CreateImage("Rim", pill.transform, Vector2.Zero, Vector2.Zero, Gold.WithAlpha(0.8f), UiArt.RoundedRect(28, 2));
        rim.type = Image.Type.Sliced;
        rim.raycastTarget = false;
        rim.rectTransform.StretchToParent();
        var label = Label("Text", pill.transform, Vector2.Zero, new Vector2(560, 50), "", 24, Text);
        ShrinkToFit(label, 14);
        label.raycastTarget = false;
        Shadowed(pill, 3f);
        var toast = canvas.gameObject.AddComponent<MenuToast>();
        toast.panel = pill;
        toast.label = label;
        toast.group = pill.gameObject.AddComponent<CanvasGroup>();
        toast.group.blocksRaycasts = false;
        return toast;
    }

    /// <summary>Lets a label take a smaller size (down to <paramref name="min"/>) where its words need it, rather than being cut.</summary>
    public static Text ShrinkToFit(Text t, int min)
    {
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = Math.Min(min, t.fontSize);
        t.resizeTextMaxSize = t.fontSize;
        return t;
    }

    public static void Shadowed(Graphic g, float dist = 2f, float alpha = 0.55f)
        => g.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(dist, -dist);

    /// <summary>A pill button with a caption (keyed when <paramref name="key"/> is given).</summary>
    public static Button Button(string name, Transform parent, Vector2 pos, Vector2 size, Color color, Action? onClick,
        string? key = null, string? caption = null, int fontSize = 28, UiArt.Icon? icon = null, Vector2? anchor = null)
    {
        var b = UIFactory.CreateButton(name, parent, pos, size, null, color, fontSize, UiArt.RoundedRect(Math.Min(24, (int)(size.Y / 2f) - 2)), anchor);
        b.image!.type = Image.Type.Sliced;
        var gloss = UIFactory.CreateImage("Gloss", b.transform, new Vector2(0, size.Y * 0.22f), new Vector2(size.X - 10, size.Y * 0.42f),
            new Color(1f, 1f, 1f, 0.10f), UiArt.RoundedRect(Math.Min(16, (int)(size.Y * 0.2f))));
        gloss.type = Image.Type.Sliced;
        gloss.raycastTarget = false;
        float textX = 0f, textW = size.X - 16f;
        if (icon is { } ic)
        {
            float s = size.Y * 0.56f;
            var im = UIFactory.CreateImage("Icon", b.transform, new Vector2(-size.X / 2f + size.Y * 0.55f, 0), new Vector2(s, s), Color.white, UiArt.IconSprite(ic));
            im.raycastTarget = false;
            textX = size.Y * 0.35f;
            textW = size.X - size.Y * 1.1f;
        }
        if (key != null || caption != null)
        {
            var t = key != null
                ? Keyed(key, b.transform, new Vector2(textX, 0), new Vector2(textW, size.Y - 8), fontSize, Color.white, bold: true)
                : Label("Text", b.transform, new Vector2(textX, 0), new Vector2(textW, size.Y - 8), caption!, fontSize, Color.white, bold: true);
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = 12;
            t.resizeTextMaxSize = fontSize;
            Shadowed(t, 2f);
        }
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A round button carrying an icon, with an optional keyed caption under it.</summary>
    public static Button IconButton(string name, Transform parent, Vector2 pos, float size, UiArt.Icon icon, Color color, Action? onClick,
        string? captionKey = null, Vector2? anchor = null, bool followLanguage = true)
    {
        var b = UIFactory.CreateButton(name, parent, pos, new Vector2(size, size), null, color, 20, UiArt.Circle(96), anchor);
        var ring = UIFactory.CreateImage("Ring", b.transform, Vector2.Zero, new Vector2(size, size), new Color(1, 1, 1, 0.22f), UiArt.Ring(96, 4f));
        ring.raycastTarget = false;
        var im = UIFactory.CreateImage("Icon", b.transform, Vector2.Zero, new Vector2(size * 0.56f, size * 0.56f), Color.white, UiArt.IconSprite(icon));
        im.raycastTarget = false;
        if (captionKey != null)
        {
            var at = new Vector2(0, -size / 2f - 16f);
            var t = followLanguage
                ? Keyed(captionKey, b.transform, at, new Vector2(size * 2.2f, 28), 18, Muted)
                : Label("Text_" + captionKey, b.transform, at, new Vector2(size * 2.2f, 28), English(captionKey), 18, Muted);
            Shadowed(t, 1.5f);
        }
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>The caption an icon button was given.</summary>
    public static Text? Caption(Button b) => b.transform.childCount > 0 ? b.transform.GetChild(b.transform.childCount - 1).GetComponent<Text>() : null;

    /// <summary>Coin icon and the player's coins, pulsing on a change.</summary>
    public static CoinCounter Coins(Transform parent, Vector2 pos, Vector2? anchor = null, bool counting = true)
    {
        var bg = Panel("Coins", parent, pos, new Vector2(220, 56), new Color(0.05f, 0.06f, 0.08f, 0.78f), 26, anchor);
        bg.raycastTarget = false;
        var icon = UIFactory.CreateImage("CoinIcon", bg.transform, new Vector2(-80, 0), new Vector2(42, 42), Gold, UiArt.IconSprite(UiArt.Icon.Coin));
        icon.raycastTarget = false;
        var t = Label("Text_TotalCash", bg.transform, new Vector2(18, 0), new Vector2(150, 44), "0", 28, Gold, TextAnchor.MiddleCenter, bold: true);
        Shadowed(t, 2f);
        var c = bg.gameObject.AddComponent<CoinCounter>();
        c.label = t;
        c.pulse = bg.transform;
        c.enabled = counting;
        return c;
    }

    /// <summary>Gives an element a pop-in entrance (and a fade for texts) played by its screen's animations.</summary>
    public static MoveUIBase Pop(Component c, float delay = 0f, float time = 0.45f, float from = 0.6f)
    {
        var m = c.gameObject.AddComponent<MoveUIBase>();
        m.popup = true;
        m._val = from;
        m.time = time;
        m.delay = delay;
        m.revdelay = 0f;
        m.effectType = Ease.OutBack;
        return m;
    }

    /// <summary>A slide in from below by <paramref name="by"/> reference pixels, with a fade.</summary>
    public static MoveUIBase Rise(Component c, float delay = 0f, int by = 60)
    {
        var m = c.gameObject.AddComponent<MoveUIBase>();
        m.yDir = true;
        m.up = false;
        m.addValue = by;
        m.time = 0.5f;
        m.delay = delay;
        m.effectType = Ease.OutCubic;
        return m;
    }

    /// <summary>The game's title, gold over a soft shadow.</summary>
    public static Text Title(Transform parent, Vector2 pos, int size, string text = "SAURIAN SIGHTS")
    {
        var t = Label("Title", parent, pos, new Vector2(1200, size * 1.4f), text, size, Gold, bold: true);
        var sh = t.gameObject.AddComponent<Shadow>();
        sh.effectDistance = new Vector2(5, -5);
        sh.effectColor = new Color(0, 0, 0, 0.55f);
        t.gameObject.AddComponent<Outline>().effectColor = new Color(0.25f, 0.12f, 0f, 0.85f);
        return t;
    }

    /// <summary>A horizontal stat bar: a dark track and a filled gold bar.</summary>
    public static Image Bar(string name, Transform parent, Vector2 pos, Vector2 size, Color fill)
    {
        var track = UIFactory.CreateImage(name + "Track", parent, pos, size, new Color(1, 1, 1, 0.12f), UiArt.RoundedRect(6));
        track.type = Image.Type.Sliced;
        track.raycastTarget = false;
        var bar = UIFactory.CreateImage(name, track.transform, Vector2.Zero, size - new Vector2(4, 4), fill, UiArt.White);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;
        bar.raycastTarget = false;
        return bar;
    }

    public static Image Icon(string name, Transform parent, Vector2 pos, float size, UiArt.Icon icon, Color color)
    {
        var im = UIFactory.CreateImage(name, parent, pos, new Vector2(size, size), color, UiArt.IconSprite(icon));
        im.raycastTarget = false;
        return im;
    }
}
