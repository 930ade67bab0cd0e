namespace Saurian.Game;

/// <summary>What a shot does by the tag of the collider it hits. Damage is the same for every gun.</summary>
public static class HitTable
{
    public readonly record struct Row(string Tag, int Species, int Damage, bool HeadShot, bool KillSound, string Name);

    // In the order the tags are tested.
    public static readonly Row[] Rows =
    {
        new("Anky_Body", Game.Species.Anky, 51, false, false, "[Ankylosaurus]"),
        new("Anky_Head", Game.Species.Anky, 101, true, false, "[Ankylosaurus]"),
        new("Dime_Body", Game.Species.Dime, 51, false, false, "[Dimetrodon]"),
        new("Brach_Body", Game.Species.Brach, 51, false, true, "[Brachiosaurus]"),
        new("Brach_Head", Game.Species.Brach, 101, true, true, "[Brachiosaurus]"),
        new("Comp_Body", Game.Species.Comp, 101, false, false, "[Compsognathus]"),
        new("Comp_Head", Game.Species.Comp, 101, true, false, "[Compsognathus]"),
        new("Dilo_Body", Game.Species.Dilo, 51, false, true, "[Dilophosaurus]"),
        new("Dilo_Head", Game.Species.Dilo, 101, true, true, "[Dilophosaurus]"),
        new("Ovi_Body", Game.Species.Ovi, 51, false, false, "[Oviraptor]"),
        new("Ovi_Head", Game.Species.Ovi, 101, true, false, "[Oviraptor]"),
        new("Rap_Body", Game.Species.Rap, 50, false, true, "[Raptors]"),
        new("Rap_Head", Game.Species.Rap, 101, true, true, "[Raptors]"),
        new("Rex_Body", Game.Species.Rex, 51, false, true, "[Tyrannosaurus Rex]"),
        new("Rex_Head", Game.Species.Rex, 101, true, true, "[Tyrannosaurus Rex]"),
        new("Spino_Body", Game.Species.Spino, 51, false, true, "[Spinosaurus]"),
        new("Spino_Head", Game.Species.Spino, 101, true, true, "[Spinosaurus]"),
        new("Ptera", Game.Species.Ptera, 101, false, false, "[Pterosaur]"),
        new("Para_Body", Game.Species.Para, 51, false, false, "[Parasaurolophus]"),
        new("Para_Head", Game.Species.Para, 51, true, false, "[Parasaurolophus]"),
        // a carnotaurus head kill is announced and paid as a body shot
        new("Carnotaurus_Body", Game.Species.Carnotaurus, 51, false, true, "[Carnotaurus]"),
        new("Carnotaurus_Head", Game.Species.Carnotaurus, 101, false, true, "[Carnotaurus]"),
        new("Steg_Body", Game.Species.Steg, 51, false, false, "[Stegosaurus]"),
        new("Steg_Head", Game.Species.Steg, 101, true, false, "[Stegosaurus]"),
        new("Tric_Body", Game.Species.Tric, 51, false, false, "[Triceratops]"),
        new("Tric_Head", Game.Species.Tric, 101, true, false, "[Triceratops]"),
    };

    static readonly Dictionary<string, Row> byTag = Rows.ToDictionary(r => r.Tag);

    public static bool TryGet(string tag, out Row row) => byTag.TryGetValue(tag ?? "", out row);
}
