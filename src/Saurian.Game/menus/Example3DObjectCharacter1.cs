namespace Saurian.Game;

/// <summary>
/// The level carousel: lays its items along a row, enlarges the one under the swipe position and
/// dims the items of levels not yet unlocked.
/// </summary>
public class Example3DObjectCharacter1 : Behaviour
{
    [ThreadStatic] public static Example3DObjectCharacter1 mee;
    static Example3DObjectCharacter1() => RuntimeStatics.Register(() => { mee = null!; });

    public Swipemanager? swipe;
    public Transform[] obj = Array.Empty<Transform>();
    public float minXPos;
    public float maxXPos = 115f;
    public float xDist;
    public float xDistFactor;
    public float swipeSmoothFactor = 1f;
    public float rememberYPos;
    public GameObject CameraObj;
    public float aa = 0.5f;
    public float sca;
    public float xx, yy, zz, zz1;

    /// <summary>Key of the unlock count the dimming follows; the desert's unless the scene says otherwise.</summary>
    public string unlockedKey = MyGamePrefs.Unlocked_Levels1;

    public override void Start()
    {
        mee = this;
        xDist = maxXPos - minXPos;
        xDistFactor = xDist != 0f ? 1f / xDist : 0f;
        if (swipe == null) swipe = GetComponent<Swipemanager>();
        if (swipe != null)
        {
            swipe.skipAutoSetup = false;
            swipe.clickEdgeToSwitch = false;
            swipe.SetMouseRect(new Rect(0, 0, Screen.width, Screen.height));
            swipe.maxValue = obj.Length - 1;
            swipe.currentValue = swipe.maxValue;
            swipe.startValue = 2;
            swipe.partWidth = swipe.maxValue > 0 ? (int)(Screen.width / (float)swipe.maxValue) : 0;
            swipe.Setup();
            // fewer than two items leave nothing to slide between
            swipeSmoothFactor = swipe.maxValue > 0 ? 1f / swipe.maxValue : 0f;
        }
        SetOpacityBasedOnEnabledLevels();
    }

    public void SetOpacityBasedOnEnabledLevels()
    {
        if (PlayerPrefs.GetInt(unlockedKey, 0) <= 0) PlayerPrefs.SetInt(unlockedKey, 0);
        int n = StoredValues.Unlocked(PlayerPrefs, unlockedKey);
        for (int i = 0; i < obj.Length; i++)
        {
            var img = obj[i] != null ? obj[i].GetComponent<Image>() : null;
            if (img == null) continue;
            if (i >= n) img.color = new Color(1f, 1f, 1f, 0.5f);
            else if (img.color.a < 1f) img.color = Color.white; // an item unlocked since it was dimmed
        }
    }

    public void InvokeAfterSomeDelay()
    {
        if (swipe != null) swipe.currentValue = 0;
    }

    public override void Update()
    {
        if (swipe == null) return;
        float v = swipe.smoothValue;
        for (int i = 0; i < obj.Length; i++)
        {
            var t = obj[i];
            if (t == null) continue;
            float d = MathF.Abs(i - v);
            xx = minXPos + xDist * swipeSmoothFactor * i - v * swipeSmoothFactor * xDist;
            zz = (4f - Mathf.Clamp(d, 0f, 4f)) * 1.5f;
            yy = (1f - Mathf.Clamp(d, 0f, 2f)) * 0.4f;
            zz1 = (110f - Mathf.Clamp(d, 0f, 4f)) * 0.005f;
            t.localPosition = new Vector3(xx - 1f, yy + 50f, zz1);
            t.localScale = new Vector3(zz / 7f, zz / 7f, zz);
        }
    }
}
