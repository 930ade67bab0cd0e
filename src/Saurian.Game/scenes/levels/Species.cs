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
        1.1f, // Anky
        8.0f, // Brach
        0.45f, // Comp
        2.0f, // Dilo
        0.8f, // Dime
        1.3f, // Ovi
        0f, // Ptera
        1.3f, // Rap
        4.0f, // Rex
        3.8f, // Spino
        1.4f, // Steg
        1.5f, // Tric
        3.0f, // Para
        2.6f, // Carnotaurus
    };

    /// <summary>Rough body radius in metres: how much room a creature needs around it.</summary>
    public static readonly float[] BodyRadius =
    {
        2.5f, 6f, 0.6f, 2.5f, 1.6f, 1.2f, 2f, 1.5f, 5f, 5.5f, 3.5f, 3.5f, 4f, 3.5f,
    };

    public static bool IsPredator(int s) => s is Dilo or Rap or Rex or Spino or Carnotaurus;
}
