namespace Saurian.Game;

/// <summary>The fourteen hunted species in the fixed index order every per-species array uses.</summary>
public static class Species
{
    public const int Anky = 0, Brach = 1, Comp = 2, Dilo = 3, Dime = 4, Ovi = 5, Ptera = 6,
        Rap = 7, Rex = 8, Spino = 9, Steg = 10, Tric = 11, Para = 12, Carnotaurus = 13;
    public const int Count = 14;

    /// <summary>Names shown on the target panel, in index order.</summary>
    public static readonly string[] DisplayNames =
    {
        "Ankylosaurus", "Brachiosaurus", "Compsognathus", "Dilophosaurus", "Dimetrodon", "Oviraptor", "Pterosaur",
        "Raptors", "Tyrannosaurus Rex", "Spinosaurus", "Stegosaurus", "Triceratops", "Parasaurolophus", "Carnotaurus",
    };

    /// <summary>
    /// The name as it reads after a number in an objective: genus names stay as they are, while
    /// "Raptors" is singular for one and "Pterosaur" takes an s for more than one.
    /// </summary>
    public static string CountedName(int species, int count) => (species, count) switch
    {
        (Rap, 1) => "Raptor",
        (Ptera, > 1) => "Pterosaurs",
        _ => DisplayNames[species],
    };

    /// <summary>
    /// Rough height of the head above the ground in metres, on the low side, so that a sight-line
    /// check against it is strict. The flyer's value is measured from its flight position.
    /// </summary>
    public static readonly float[] HeadHeight =
    {
        1.05f, // Anky
        11.5f, // Brach
        0.4f, // Comp
        1.8f, // Dilo
        0.8f, // Dime: no head target, the middle of the back
        1.15f, // Ovi
        0f, // Ptera
        1.2f, // Rap
        3.2f, // Rex
        3.3f, // Spino
        1.15f, // Steg
        1.55f, // Tric
        2.4f, // Para
        2.2f, // Carnotaurus
    };

    /// <summary>Rough body radius in metres (tails left out): how much room a creature needs around it.</summary>
    public static readonly float[] BodyRadius =
    {
        3f, 7f, 0.6f, 2.2f, 1.6f, 1.1f, 2f, 1.7f, 4.5f, 5f, 3.2f, 3.6f, 3.4f, 3f,
    };

    public static bool IsPredator(int s) => s is Dilo or Rap or Rex or Spino or Carnotaurus;
}
