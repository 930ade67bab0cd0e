namespace Saurian.Game;

/// <summary>
/// The armed people a level can hold. They are not a species: they never enter the kill counts of the
/// species table, carry no species index in the hit table, and a level asks for them on their own.
/// </summary>
public static class HumanTable
{
    /// <summary>The species index the hit table gives a human's zones.</summary>
    public const int NotASpecies = -1;
    public const string PoacherName = "Poacher";
    public const int PoacherHealth = 100;

    public static readonly SpeciesHit PoacherBody = new("Poacher_Body", 50, false, false);
    public static readonly SpeciesHit PoacherHead = new("Poacher_Head", 100, true, false);
    public static readonly IReadOnlyList<SpeciesHit> PoacherHits = new[] { PoacherBody, PoacherHead };
}
