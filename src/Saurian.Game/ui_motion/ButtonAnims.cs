/*
 * Start gathers the MoveUIBase elements below this object, and CallAllAnims and ReverseAll then
 * run through that array, switching the optional dark overlay along with them.
 */
namespace Saurian.Game;

/// <summary>Plays the entrance or the exit of every animated element of a panel at once.</summary>
public class ButtonAnims : Behaviour
{
    public MoveUIBase[] _buttons = Array.Empty<MoveUIBase>();
    public bool firstTime;
    public bool blackScreen;
    public bool mb_IsOnStart;
    public GameObject _blackTexture;

    public override void OnEnable() => firstTime = true;

    /// <summary>
    /// Replaces whatever the array held; elements added to the panel later are not picked up.
    /// </summary>
    public override void Start() => _buttons = GetComponentsInChildren<MoveUIBase>();

    public void CallAllAnims()
    {
        if (blackScreen) SetOverlay(true);
        foreach (var b in _buttons)
            if (b != null) b.CallStart();
    }

    public void ReverseAll()
    {
        if (blackScreen) SetOverlay(false);
        foreach (var b in _buttons)
            if (b != null) b.Reverse();
    }

    void SetOverlay(bool on)
    {
        // Toggles the Graphic component only, so the overlay's object stays active.
        var g = _blackTexture != null ? _blackTexture.GetComponent<Graphic>() : null;
        if (g != null) g.enabled = on;
    }
}
