namespace Saurian.Game;

/// <summary>
/// The hunted species by their fixed index, the one every per-species array uses. What is known about
/// each lives in <see cref="SpeciesTable"/>.
/// </summary>
public static class Species
{
    public const int Anky = 0, Brach = 1, Comp = 2, Dilo = 3, Dime = 4, Ovi = 5, Ptera = 6,
        Rap = 7, Rex = 8, Spino = 9, Steg = 10, Tric = 11, Para = 12, Carnotaurus = 13;

    /// <summary>How many species there are: one per row of the table.</summary>
    public static int Count => SpeciesTable.Rows.Count;

    public static bool IsValid(int species) => species >= 0 && species < Count;
}
