namespace Saurian.Game;

/// <summary>
/// One row per species, in index order: its names, hit zones, sizes, reach and call. The hit table, the
/// level's counters and the scene content all read from here, so a new species is a new row (and its
/// counter field on <see cref="Level_Info"/>).
/// </summary>
public static class SpeciesTable
{
    static SpeciesHit Hit(string tag, int damage, bool head, bool sound) => new(tag, damage, head, sound);

    public static readonly IReadOnlyList<SpeciesRow> Rows = new SpeciesRow[]
    {
        new()
        {
            Index = Species.Anky, Prefix = "Anky", DisplayName = "Ankylosaurus", Count = l => ref l.mi_Anky,
            Body = Hit("Anky_Body", 51, false, false), Head = Hit("Anky_Head", 101, true, false),
            HeadHeight = 1.05f, BodyRadius = 3f, Reach = 4f, Voice = "Sound_Steg",
        },
        new()
        {
            Index = Species.Brach, Prefix = "Brach", DisplayName = "Brachiosaurus", Count = l => ref l.mi_Brach,
            Body = Hit("Brach_Body", 51, false, true), Head = Hit("Brach_Head", 101, true, true),
            HeadHeight = 11.5f, BodyRadius = 7f, Reach = 8f, Voice = "Sound_Para",
        },
        new()
        {
            Index = Species.Comp, Prefix = "Comp", DisplayName = "Compsognathus", Count = l => ref l.mi_Comp,
            // so small that a body hit kills at once
            Body = Hit("Comp_Body", 101, false, false), Head = Hit("Comp_Head", 101, true, false),
            HeadHeight = 0.4f, BodyRadius = 0.6f, Reach = 1.5f, Voice = "Sound_DinoHurt",
        },
        new()
        {
            Index = Species.Dilo, Prefix = "Dilo", DisplayName = "Dilophosaurus", Count = l => ref l.mi_Dilo,
            Body = Hit("Dilo_Body", 51, false, true), Head = Hit("Dilo_Head", 101, true, true),
            HeadHeight = 1.8f, BodyRadius = 2.2f, Reach = 3.5f, Predator = true, Voice = "Sound_Carnotaurus",
        },
        new()
        {
            Index = Species.Dime, Prefix = "Dime", DisplayName = "Dimetrodon", Count = l => ref l.mi_Dime,
            Body = Hit("Dime_Body", 51, false, false),
            // no head target: the middle of the back
            HeadHeight = 0.8f, BodyRadius = 1.6f, Reach = 2.5f, Voice = "Sound_DinoHurt",
        },
        new()
        {
            Index = Species.Ovi, Prefix = "Ovi", DisplayName = "Oviraptor", Count = l => ref l.mi_Ovi,
            Body = Hit("Ovi_Body", 51, false, false), Head = Hit("Ovi_Head", 101, true, false),
            HeadHeight = 1.15f, BodyRadius = 1.1f, Reach = 2f, Voice = "Sound_DinoHurt",
        },
        new()
        {
            Index = Species.Ptera, Prefix = "Ptera", DisplayName = "Pterosaur", ManyName = "Pterosaurs", Count = l => ref l.mi_Ptera,
            // the flyer has one tag; its 101 goes to the flyer's own health
            Body = Hit("Ptera", 101, false, false),
            HeadHeight = 0f, BodyRadius = 2f, Reach = 0f, Voice = "Sound_DinoHurt",
        },
        new()
        {
            Index = Species.Rap, Prefix = "Rap", DisplayName = "Raptors", OneName = "Raptor", Count = l => ref l.mi_Rap,
            Body = Hit("Rap_Body", 50, false, true), Head = Hit("Rap_Head", 101, true, true),
            HeadHeight = 1.2f, BodyRadius = 1.7f, Reach = 3f, Predator = true, Voice = "Sound_DinoAttack",
        },
        new()
        {
            Index = Species.Rex, Prefix = "Rex", DisplayName = "Tyrannosaurus Rex", Count = l => ref l.mi_Rex,
            Body = Hit("Rex_Body", 51, false, true), Head = Hit("Rex_Head", 101, true, true),
            HeadHeight = 3.2f, BodyRadius = 4.5f, Reach = 7f, Predator = true, Voice = "Sound_tirano",
        },
        new()
        {
            Index = Species.Spino, Prefix = "Spino", DisplayName = "Spinosaurus", Count = l => ref l.mi_Spino,
            Body = Hit("Spino_Body", 51, false, true), Head = Hit("Spino_Head", 101, true, true),
            HeadHeight = 3.3f, BodyRadius = 5f, Reach = 7f, Predator = true, Voice = "Sound_tirano",
        },
        new()
        {
            Index = Species.Steg, Prefix = "Steg", DisplayName = "Stegosaurus", Count = l => ref l.mi_Steg,
            Body = Hit("Steg_Body", 51, false, false), Head = Hit("Steg_Head", 101, true, false),
            HeadHeight = 1.15f, BodyRadius = 3.2f, Reach = 4f, Voice = "Sound_Steg",
        },
        new()
        {
            Index = Species.Tric, Prefix = "Tric", DisplayName = "Triceratops", Count = l => ref l.mi_Tric,
            Body = Hit("Tric_Body", 51, false, false), Head = Hit("Tric_Head", 101, true, false),
            HeadHeight = 1.55f, BodyRadius = 3.6f, Reach = 4.5f, Voice = "Sound_Tric",
        },
        new()
        {
            Index = Species.Para, Prefix = "Para", DisplayName = "Parasaurolophus", Count = l => ref l.mi_Para,
            // a head hit deals only 51 but its kill counts as a head shot
            Body = Hit("Para_Body", 51, false, false), Head = Hit("Para_Head", 51, true, false),
            HeadHeight = 2.4f, BodyRadius = 3.4f, Reach = 4f, Voice = "Sound_Para",
        },
        new()
        {
            Index = Species.Carnotaurus, Prefix = "Carnotaurus", DisplayName = "Carnotaurus", Count = l => ref l.mi_Carnotaurus,
            // a head kill is announced and paid as a body shot
            Body = Hit("Carnotaurus_Body", 51, false, true), Head = Hit("Carnotaurus_Head", 101, false, true),
            HeadHeight = 2.2f, BodyRadius = 3f, Reach = 5f, Predator = true, Voice = "Sound_Carnotaurus",
        },
    };

    /// <summary>The row of a species index; throws for an index outside the table.</summary>
    public static SpeciesRow Of(int species) => Rows[species];

    /// <summary>Display names in index order (the level's <c>TargetNames</c>).</summary>
    public static string[] DisplayNames() => Rows.Select(r => r.DisplayName).ToArray();
}
