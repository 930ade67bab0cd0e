namespace Saurian.Game;

/// <summary>
/// How many of each species the player has taken: counted from the level's dead targets when a hunt is
/// won, kept in the preference store under keys of our own ("Taken_Rap"), shown by the creature viewer.
/// </summary>
public static class SpeciesTally
{
    public const string KeyPrefix = "Taken_";

    public static string Key(int species) => KeyPrefix + SpeciesTable.Of(species).Prefix;

    /// <summary>The stored count; absent or damaged (negative) reads as 0.</summary>
    public static int Taken(PreferenceStore p, int species)
    {
        var key = Key(species);
        if (!p.HasKey(key)) return 0;
        return Math.Max(0, p.GetInt(key, 0));
    }

    /// <summary>Adds the level's dead targets, species by species (saturating).</summary>
    public static void RecordHunt(PreferenceStore p, Level_Info? level)
    {
        if (p == null || level == null) return;
        var counts = new int[SpeciesTable.Rows.Count];
        foreach (var t in level.Targets)
        {
            if (t == null || !Dead(t)) continue;
            int s = SpeciesOf(t);
            if (s >= 0) counts[s]++;
        }
        for (int s = 0; s < counts.Length; s++)
            if (counts[s] > 0) p.SetInt(Key(s), Saturating.Add(Taken(p, s), counts[s]));
    }

    static bool Dead(GameObject t)
    {
        var d = t.GetComponent<Dinos_Controller>();
        if (d != null) return d.IsDead;
        var f = t.GetComponent<Ptera_Controller>();
        return f != null && f.m_CurrentPteraState == Ptera_Controller.PteraState.Dead;
    }

    /// <summary>The species whose model is the target's first child ("Rap"), or −1.</summary>
    public static int SpeciesOf(GameObject t)
    {
        if (t.transform.childCount == 0) return -1;
        var prefix = t.transform.GetChild(0).name;
        foreach (var r in SpeciesTable.Rows) if (r.Prefix == prefix) return r.Index;
        return -1;
    }
}
