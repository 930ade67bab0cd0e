/*
 * Polls the stored coins in Update and touches the label only when the number differs from the
 * last one shown.
 */
namespace Saurian.Game;

/// <summary>Shows the player's coins wherever coins matter; a change makes the counter pulse.</summary>
public class CoinCounter : Behaviour
{
    public Text? label;
    public Transform pulse;
    /// <summary>
    /// int.MinValue means nothing shown yet, so the first value appears without a pulse.
    /// </summary>
    int shown = int.MinValue;

    public override void Start()
    {
        if (label == null) label = GetComponentInChildren<Text>();
    }

    public override void Update()
    {
        int coins = StoredValues.Coins(PlayerPrefs);
        if (coins == shown) return;
        bool first = shown == int.MinValue;
        shown = coins;
        if (label != null) label.text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!first && pulse != null)
        {
            // A punch cut short leaves the scale off, and the next would start from there.
            pulse.DOKill();
            pulse.localScale = Vector3.One;
            pulse.DOPunchScale(new Vector3(0.25f, 0.25f, 0f), 0.4f, 6, 0.5f);
        }
    }
}
