namespace Saurian.Game;

/// <summary>The fourteen hunted species in their fixed index order (counts, counters, pictures).</summary>
public static class Species
{
    public const int Count = 14;
    public const int Anky = 0, Brach = 1, Comp = 2, Dilo = 3, Dime = 4, Ovi = 5, Ptera = 6, Rap = 7, Rex = 8,
        Spino = 9, Steg = 10, Tric = 11, Para = 12, Carnotaurus = 13;

    public static readonly string[] TargetNames =
    {
        "Ankylosaurus", "Brachiosaurus", "Compsognathus", "Dilophosaurus", "Dimetrodon", "Oviraptor", "Pterosaur",
        "Raptors", "Tyrannosaurus Rex", "Spinosaurus", "Stegosaurus", "Triceratops", "Parasaurolophus", "Carnotaurus",
    };

    /// <summary>Prefix of the hit tags ("Rap" gives "Rap_Body" and "Rap_Head"); the flyer has the single tag "Ptera".</summary>
    public static readonly string[] TagPrefix =
    {
        "Anky", "Brach", "Comp", "Dilo", "Dime", "Ovi", "Ptera", "Rap", "Rex", "Spino", "Steg", "Tric", "Para", "Carnotaurus",
    };

    public static string BodyTag(int s) => s == Ptera ? "Ptera" : TagPrefix[s] + "_Body";
    /// <summary>The head tag, or null for species without one.</summary>
    public static string HeadTag(int s) => s == Ptera || s == Dime ? null : TagPrefix[s] + "_Head";
}
