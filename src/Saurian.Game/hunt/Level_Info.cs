/*
 * Start adds the per-species counters into mi_TotalTargets, copies them to a working table and
 * lets PushTargets place up to four species in the slots of the heads-up display. During the hunt
 * PlayAreaManager.Show_ShotProp calls CheckCount to refresh the numbers, while CheckTargets ends
 * the level once mi_TotalTargets has reached zero. That total is shared: PoacherCamp adds its
 * poachers to it and takes each fallen one off before calling CheckTargets. CheckBehaviour raises
 * Is_AlertDinos, which LingerAlert and PoacherCamp watch.
 */
namespace Saurian.Game;

/// <summary>
/// One level's objective in numbers: kills still needed per species and in all. Lays out the targets
/// panel, alerts every creature at the first shot, and completes the level when nothing is left.
/// </summary>
public class Level_Info : Behaviour
{
    [ThreadStatic] public static Level_Info _instance;
    static Level_Info() => RuntimeStatics.Register(() => { _instance = null!; });

    public GameObject[] Targets = Array.Empty<GameObject>();
    public int mi_Anky, mi_Brach, mi_Comp, mi_Dilo, mi_Dime, mi_Ovi, mi_Ptera, mi_Rap, mi_Rex, mi_Spino, mi_Steg, mi_Tric, mi_Para, mi_Carnotaurus;
    public bool Is_Safari;
    public int mi_TotalTargets;
    /// <summary>The target whose death came last: the one the result screen shows.</summary>
    public GameObject? LastKill;
    public bool Is_AlertDinos;
    public GameObject Pos_Vehicle;
    public GameObject Vehicle_Root;
    public int[] Count_Target = new int[4];
    public int[] Count_TempTargetCount = new int[Species.Count];
    public string[] TargetNames = Array.Empty<string>();

    /// <summary>Kills still needed of one species, by species index; 0 for an index outside the table.</summary>
    public int GetCount(int species) => Species.IsValid(species) ? SpeciesTable.Of(species).Count(this) : 0;

    /// <summary>
    /// Count returns a reference to the species' own mi_ field, so the assignment writes that
    /// field. mi_TotalTargets and the working table keep their values; CheckCount copies the new
    /// count to the table and the screen.
    /// </summary>
    public void SetCount(int species, int v)
    {
        if (Species.IsValid(species)) SpeciesTable.Of(species).Count(this) = v;
    }

    public override void Start()
    {
        _instance = this;
        mi_TotalTargets = 0;
        for (int i = 0; i < Species.Count; i++) mi_TotalTargets += GetCount(i);
        Count_Target = new int[4];
        Count_TempTargetCount = new int[Species.Count];
        for (int i = 0; i < Species.Count; i++) Count_TempTargetCount[i] = GetCount(i);
        TargetNames = SpeciesTable.DisplayNames();
        PushTargets(1, 0);
    }

    static T? At<T>(T[] a, int i) where T : class => a != null && i >= 0 && i < a.Length ? a[i] : null;

    /// <summary>
    /// Fills display slot ValueI (1 to 4) with the first species at or after ValueJ that has a
    /// count, then calls itself for the next slot. With counts only at species 2 and 5, the calls
    /// are (1, 0), (2, 3) and (3, 6); the last finds nothing and stops.
    /// </summary>
    public void PushTargets(int ValueI, int ValueJ)
    {
        int k = -1;
        for (int j = ValueJ; j < Species.Count; j++)
            if (Count_TempTargetCount[j] != 0 && Count_Target[ValueI - 1] == 0) { k = j; break; }
        if (k < 0) return;
        Count_Target[ValueI - 1] = Count_TempTargetCount[k];
        var pa = PlayAreaManager._instance;
        if (pa != null)
        {
            var text = At(pa.TotalTargetTexts, k);
            if (text != null)
            {
                text.text = "" + Count_TempTargetCount[k];
                var slot = At(pa.Target_Texts, ValueI - 1);
                if (slot != null) text.transform.position = slot.transform.position;
            }
            var pic = At(pa.Main_Images, k);
            var picSlot = At(pa.TargetImages, ValueI - 1);
            if (pic != null && picSlot != null) pic.transform.position = picSlot.transform.position;
        }
        // Slot 3 still passes on to slot 4, but slot 4 stops here, which keeps ValueI - 1 inside
        // the four entries of Count_Target.
        if (ValueI <= 3) PushTargets(ValueI + 1, k + 1);
    }

    public void CheckCount()
    {
        var pa = PlayAreaManager._instance;
        for (int i = 0; i < Species.Count; i++)
        {
            int v = GetCount(i);
            // A species shot more often than asked goes below zero; the table and the text then
            // show 0, while the counter field itself is left as it is.
            if (v < 1) v = 0;
            Count_TempTargetCount[i] = v;
            var t = pa != null ? At(pa.TotalTargetTexts, i) : null;
            if (t != null) t.text = v.ToString();
        }
    }

    public void CheckBehaviour()
    {
        Is_AlertDinos = true;
        foreach (var t in Targets)
        {
            var c = t != null ? t.GetComponent<Dinos_Controller>() : null;
            if (c != null) c.Next_Behaviour();
        }
    }

    public void CheckTargets()
    {
        if (mi_TotalTargets > 0) return;
        mi_TotalTargets = 0;
        var gm = GameManager.myScript;
        if (gm == null) return;
        var wc = At(gm.WeaponCams, gm.Selected_Gun - 1);
        var cam = wc != null ? wc.GetComponent<Camera>() : null;
        if (cam != null) cam.enabled = false;
        // A level already lost or won is not completed again, so a further call neither records
        // the hunt twice nor queues a second result screen.
        if (gm.m_CurrentGameState != GameState.Level_Fail && gm.m_CurrentGameState != GameState.Level_Complete)
        {
            gm.m_CurrentGameState = GameState.Level_Complete;
            SpeciesTally.RecordHunt(PlayerPrefs, this);
            HuntSound.Play(m => m.Sound_Win);
            // The result screen comes 3 seconds after the win, through Call_LC.
            Invoke(Call_LC, 3f);
        }
    }

    public void Call_LC() => UI_Handler._instance?.Call_LevelComplete();

    public void Find_Palyer()
    {
        var player = GameObject.FindWithTag("Player");
        foreach (var t in Targets)
        {
            var c = t != null ? t.GetComponent<Dinos_Controller>() : null;
            if (c != null) c.Player = player;
        }
    }
}
