/*
 * Runs the level's clock and shows it as mm:ss. Start takes the time from GameManager's table, and
 * Update subtracts frame time while mb_UpdateTime is set. At zero the clock stops itself and hands
 * over to UI_Handler: the life panel first, the "Close" action once mb_CallLife is set.
 * UI_Handler.Call_AddExtraLife starts it again by writing a new time and raising the flag.
 */
namespace Saurian.Game;

/// <summary>The level countdown; at zero it offers the extra life once, the second zero fails the hunt.</summary>
public class TimerScript : Behaviour
{
    [ThreadStatic] public static TimerScript _instance;
    public float mf_TimerTime;
    public Text TimerText;
    [ThreadStatic] public static int elapsed_time;
    static TimerScript() => RuntimeStatics.Register(() => { _instance = null!; elapsed_time = 0; });
    public int min, sec;
    public bool mb_CallLife;
    public bool mb_UpdateTime;

    public override void Awake() => _instance = this;

    public override void Start()
    {
        mb_UpdateTime = true;
        var gm = GameManager.myScript;
        // Levels count from 1 and the table from 0; a level outside the table keeps the time
        // already in the field.
        if (gm != null && gm.Selected_Level - 1 >= 0 && gm.Selected_Level - 1 < gm.Level_Time.Length)
            mf_TimerTime = gm.Level_Time[gm.Selected_Level - 1];
        // every "mm:ss" of the countdown is made now, so the running clock allocates nothing
        for (int s = (int)MathF.Ceiling(MathF.Max(mf_TimerTime, 0f)); s >= 0; s--) ClockText(s);
    }

    static readonly string?[] clockTexts = new string?[100 * 60];

    static string ClockText(int seconds)
    {
        // The unsigned cast catches negative values as well as 6000 and up, which are built
        // uncached: 6000 gives "100:00".
        if ((uint)seconds >= (uint)clockTexts.Length) return (seconds / 60).ToString("00") + ":" + (seconds % 60).ToString("00");
        return clockTexts[seconds] ??= (seconds / 60).ToString("00") + ":" + (seconds % 60).ToString("00");
    }

    int shownSeconds = -1;
    string? shownText;

    public override void Update()
    {
        if (!mb_UpdateTime) return;
        mf_TimerTime -= Time.deltaTime;
        // Rounding up keeps 00:01 on screen with 0.2 s left, so 00:00 appears only when time is
        // really out.
        int c = (int)MathF.Ceiling(MathF.Max(mf_TimerTime, 0f));
        min = c / 60;
        sec = c % 60;
        if (TimerText != null)
        {
            // a new string only when the shown second changes (or something else wrote the label)
            if (c != shownSeconds || !ReferenceEquals(TimerText.text, shownText))
            {
                shownSeconds = c;
                shownText = TimerText.text = ClockText(c);
            }
            if (mf_TimerTime <= 5f)
            {
                TimerText.color = Color.red;
                var o = TimerText.GetComponent<Outline>();
                if (o != null) o.effectColor = Color.white;
            }
        }
        if (mf_TimerTime <= 0f)
        {
            mf_TimerTime = 0f;
            // The flag is not cleared here, so a clock restarted by the extra life takes this
            // branch at its next zero.
            if (mb_CallLife)
            {
                mb_UpdateTime = false;
                UI_Handler._instance?.OnBtn_Click("Close");
            }
            else
            {
                mb_CallLife = true;
                UI_Handler._instance?.Call_LifePanel();
                mb_UpdateTime = false;
            }
        }
    }
}
