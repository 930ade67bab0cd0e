namespace Saurian.Game;

/// <summary>
/// Steps an object (a camera) through five placements, one every 6 s, in the order 1, 2, 3, 4, 0 and
/// round again; the first change comes 6 s after it is enabled.
/// </summary>
public class SwitchCameraPlaces : Behaviour
{
    [ThreadStatic] public static SwitchCameraPlaces? myScript;
    static SwitchCameraPlaces() => RuntimeStatics.Register(() => { myScript = null!; });
    public GameObject? MyObj;
    public GameObject[] Positions = Array.Empty<GameObject>();
    public bool Is_NeedLocalPosition;

    public const float Interval = 6f;
    /// <summary>Placement shown last, -1 before the first change.</summary>
    public int current = -1;

    public override void Awake() => myScript = this;

    public override void OnEnable() => Invoke(ChangePlace2, Interval);

    void Place(int index)
    {
        current = index;
        var p = index < Positions.Length ? Positions[index] : null;
        if (MyObj == null || p == null) return;
        if (Is_NeedLocalPosition) MyObj.transform.localPosition = p.transform.localPosition;
        else MyObj.transform.position = p.transform.localPosition;
        MyObj.transform.localRotation = p.transform.localRotation;
    }

    public void ChangePlace1() { Place(0); Invoke(ChangePlace2, Interval); }
    public void ChangePlace2() { Place(1); Invoke(ChangePlace3, Interval); }
    public void ChangePlace3() { Place(2); Invoke(ChangePlace4, Interval); }
    public void ChangePlace4() { Place(3); Invoke(ChangePlace5, Interval); }
    public void ChangePlace5() { Place(4); Invoke(ChangePlace1, Interval); }
}
