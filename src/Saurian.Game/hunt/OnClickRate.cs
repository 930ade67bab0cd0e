/*
 * Awake fetches the Button, Start hooks OnClick to it, and a click turns the object's name into
 * the number handed to RatePopUp_Quorvex.Choose.
 */
namespace Saurian.Game;

/// <summary>A star button of the rating pop-up; its number is its object's name.</summary>
public class OnClickRate : Behaviour
{
    public Button? button;

    public override void Awake() => button = GetComponent<Button>();

    public override void Start()
    {
        if (button != null) button.onClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        var pop = RatePopUp_Quorvex.Instance;
        if (pop == null) return;
        // NumberStyles.None takes digits only: "4" passes, while "-4", " 4" and "Star4" end in the
        // warning.
        if (!int.TryParse(gameObject.name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
        {
            Debug.LogWarning($"Star button '{gameObject.name}' has no number");
            return;
        }
        pop.Choose(number);
    }
}
