using Saurian.Game.Localisation;
namespace Saurian.Game.Content;

using K = ObserverTextKeys;

/// <summary>Ties the hunt's fixed captions to the observer text table, so they follow the player's language.</summary>
internal static class HuntText
{
    /// <summary>The text shows <paramref name="key"/> in the current language; the English it was built with stays until then.</summary>
    public static Text Observe(Text t, string key, bool upperCase = true, string suffix = "")
    {
        var o = t.gameObject.AddComponent<UITextObserver>();
        o.key = key;
        o.textHolder = t;
        o.upperCase = upperCase;
        o.suffix = suffix;
        return t;
    }

    /// <summary>The world text shows <paramref name="key"/> (and the suffix) in the current language; the English it was built with stays until then.</summary>
    public static TextMesh Observe(TextMesh t, string key, string suffix = "")
    {
        var o = t.gameObject.AddComponent<TextObserver>();
        o.key = key;
        o.textHolder = t;
        o.suffix = suffix;
        return t;
    }

    /// <summary>A button's caption.</summary>
    public static Button Observe(Button b, string key)
    {
        var t = b.GetComponentInChildren<Text>(true); // pop-ups are built hidden
        if (t != null) Observe(t, key);
        return b;
    }

    /// <summary>Keys of the pause card's control list, in <see cref="HuntPanels.Controls"/> order (null: the key name stays as it is).</summary>
    public static readonly (string? key, string action)[] ControlKeys =
    {
        (K.ControlKeyDrag, K.ControlLook),
        (K.ControlKeyMouseLook, K.ControlMouseLook),
        (K.ControlKeyWheel, K.ControlZoom),
        (K.ControlKeySpace, K.ControlFire),
        (null, K.ControlTargets),
        (null, K.ControlQuickZoom),
        (null, K.ControlPause),
    };
}
