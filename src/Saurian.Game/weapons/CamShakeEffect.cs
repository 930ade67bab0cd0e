namespace Saurian.Game;

/// <summary>
/// Shakes the chosen rifle's rig with one of eight preset shakes, at most once every 5 s.
/// The presets are full-size; <see cref="Scale"/> turns them down to what a shot should feel like.
/// </summary>
public class CamShakeEffect : Behaviour
{
    [ThreadStatic] public static CamShakeEffect? myScript;
    static CamShakeEffect() => RuntimeStatics.Register(() => { myScript = null!; });

    public const float CoolDown = 5f;

    /// <summary>Amplitude (x, y, z) and seconds of each preset, 1 to 8.</summary>
    public static readonly (Vector3 amplitude, float time)[] Presets =
    {
        (new Vector3(2.5f, 0f, 0f), 0.3f),
        (new Vector3(0f, 2.5f, 0f), 0.3f),
        (new Vector3(2.5f, 2.5f, 0f), 0.2f),
        (new Vector3(2.5f, -2.5f, 0f), 0.2f),
        (new Vector3(-2.5f, -2.5f, 0f), 0.2f),
        (new Vector3(-2.5f, 2.5f, 0f), 0.2f),
        (new Vector3(-2.5f, 0f, 0f), 0.3f),
        (new Vector3(0f, -2.5f, 0f), 0.3f),
    };

    public GameObject? TargetPlayer;
    public bool Is_ReadyToShake = true;
    /// <summary>Factor on the presets' amplitudes.</summary>
    public float Scale = 1f;
    /// <summary>Preset of the last shake that ran, 0 if none.</summary>
    public int lastShake;
    /// <summary>Metres of shake per second of the rifle's recoil.</summary>
    public float recoilScale = 0.012f;

    Tween? running;

    public override void Awake()
    {
        myScript = this;
        Is_ReadyToShake = true;
    }

    public override void Start()
    {
        if (TargetPlayer == null) TakeTarget();
    }

    void TakeTarget()
    {
        var gm = GameManager.myScript;
        if (gm == null || gm.runtime != runtime) return;
        int i = gm.Selected_Gun - 1;
        if (i >= 0 && i < gm.Gun_Parent.Length) TargetPlayer = gm.Gun_Parent[i];
    }

    public void CallEffect(int Count)
    {
        if (!Is_ReadyToShake) return;
        switch (Count)
        {
            case 1: ShakeEffect1(); break;
            case 2: ShakeEffect2(); break;
            case 3: ShakeEffect3(); break;
            case 4: ShakeEffect4(); break;
            case 5: ShakeEffect5(); break;
            case 6: ShakeEffect6(); break;
            case 7: ShakeEffect7(); break;
            case 8: ShakeEffect8(); break;
        }
        Is_ReadyToShake = false;
        Invoke(MakeReady, CoolDown);
    }

    /// <summary>A shot: an upward kick sized by the rifle's recoil (seconds of its recoil animation).</summary>
    public void OnFire(float recoil)
    {
        if (!Is_ReadyToShake) return;
        Scale = recoilScale * MathF.Max(0f, recoil);
        // the kicks that lift the muzzle
        int[] up = { 2, 3, 6 };
        CallEffect(up[runtime.cosmeticRandom.Range(0, up.Length)]);
    }

    public void MakeReady() => Is_ReadyToShake = true;

    void Shake(int n)
    {
        lastShake = n;
        if (TargetPlayer == null) TakeTarget();
        if (TargetPlayer == null) return;
        var t = TargetPlayer.transform;
        var (amp, time) = Presets[n - 1];
        running?.Complete();
        running = t.DOShakePosition(time, amp * Scale).SetEase(Ease.InOutElastic);
    }

    public void ShakeEffect1() => Shake(1);
    public void ShakeEffect2() => Shake(2);
    public void ShakeEffect3() => Shake(3);
    public void ShakeEffect4() => Shake(4);
    public void ShakeEffect5() => Shake(5);
    public void ShakeEffect6() => Shake(6);
    public void ShakeEffect7() => Shake(7);
    public void ShakeEffect8() => Shake(8);
}
