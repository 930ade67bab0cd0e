/*
 * Ties the aim controls to the stored preferences: Start loads them into the slider and toggle,
 * and the listeners write each change back.
 */
using System.Globalization;

namespace Saurian.Game;

/// <summary>The settings' aim row: mouse-look sensitivity slider with its read-out, and invert-Y.</summary>
public class AimSettings : Behaviour
{
    public Slider? Slider_Sensitivity;
    public Text? Text_Sensitivity;
    public Toggle? Toggle_InvertY;

    public override void Start()
    {
        if (Slider_Sensitivity != null)
        {
            // The limits go in before the value because a slider clamps its value to its current
            // range.
            Slider_Sensitivity.minValue = StoredValues.LookSensitivityMin;
            Slider_Sensitivity.maxValue = StoredValues.LookSensitivityMax;
            // Set without notifying, so loading the stored value doesn't write it back.
            Slider_Sensitivity.SetValueWithoutNotify(StoredValues.LookSensitivity(runtime.prefs));
            Slider_Sensitivity.onValueChanged.AddListener(SetSensitivity);
        }
        if (Toggle_InvertY != null)
        {
            Toggle_InvertY.SetIsOnWithoutNotify(StoredValues.LookInvertY(runtime.prefs));
            Toggle_InvertY.graphic?.CrossFadeAlpha(Toggle_InvertY.isOn ? 1f : 0f, 0f, true);
            Toggle_InvertY.onValueChanged.AddListener(SetInvertY);
        }
        ShowValue();
    }

    /// <summary>
    /// Rounds first and clamps second, so the result stays within the limits: 1.23 becomes 24.6,
    /// rounds to 25 and gives 1.25, if the range allows it.
    /// </summary>
    public void SetSensitivity(float v)
    {
        // NaN would pass through the clamp and be stored.
        if (!float.IsFinite(v)) return;
        // steps of 0.05 keep the stored number and the read-out the same
        v = Math.Clamp(MathF.Round(v * 20f) / 20f, StoredValues.LookSensitivityMin, StoredValues.LookSensitivityMax);
        runtime.prefs.SetFloat(StoredValues.LookSensitivityKey, v);
        ShowValue();
    }

    public void SetInvertY(bool on) => runtime.prefs.SetInt(StoredValues.LookInvertYKey, on ? 1 : 0);

    /// <summary>
    /// Reads the preference back, so the label shows the stored number and not the slider's raw
    /// position.
    /// </summary>
    void ShowValue()
    {
        if (Text_Sensitivity != null) Text_Sensitivity.text = "×" + StoredValues.LookSensitivity(runtime.prefs).ToString("0.00", CultureInfo.InvariantCulture);
    }
}
