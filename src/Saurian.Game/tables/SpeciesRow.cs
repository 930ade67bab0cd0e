namespace Saurian.Game;

/// <summary>Everything the game knows about one species.</summary>
public sealed record SpeciesRow
{
    /// <summary>Reaches the level's kill counter of the species (<c>mi_Rap</c> for the raptors).</summary>
    public delegate ref int CountRef(Level_Info level);

    public required int Index { get; init; }
    /// <summary>Start of its names: the model object, the animator states ("Rap|Walk"), the panel's pictures.</summary>
    public required string Prefix { get; init; }
    /// <summary>Name on the target panel (an element of <c>TargetNames</c>).</summary>
    public required string DisplayName { get; init; }
    /// <summary>How the name reads after "1" and after a larger number in an objective.</summary>
    public string? OneName { get; init; }
    public string? ManyName { get; init; }

    public required SpeciesHit Body { get; init; }
    /// <summary>Null for a species hit only through its body tag.</summary>
    public SpeciesHit? Head { get; init; }

    /// <summary>
    /// Rough height of the head above the ground in metres, on the low side, so that a sight-line
    /// check against it is strict. The flyer's is measured from its flight position.
    /// </summary>
    public required float HeadHeight { get; init; }
    /// <summary>Rough body radius in metres (tails left out): how much room a creature needs around it.</summary>
    public required float BodyRadius { get; init; }
    /// <summary>Reach of its attack in metres.</summary>
    public required float Reach { get; init; }
    /// <summary>Charges the player once alerted.</summary>
    public bool Predator { get; init; }
    /// <summary>The audio manager's sound object that carries its call.</summary>
    public required string Voice { get; init; }

    /// <summary>The level's kill counter of this species.</summary>
    public required CountRef Count { get; init; }
    /// <summary>Name of that counter field.</summary>
    public string CountField => "mi_" + Prefix;

    /// <summary>The name the aim probe shows over the creature ("[Raptors]").</summary>
    public string AimName => "[" + DisplayName + "]";

    public IEnumerable<SpeciesHit> Hits => Head == null ? new[] { Body } : new[] { Body, Head };

    /// <summary>The name as it reads after a number in an objective.</summary>
    public string CountedName(int count) => count == 1 ? OneName ?? DisplayName : count > 1 ? ManyName ?? DisplayName : DisplayName;
}
