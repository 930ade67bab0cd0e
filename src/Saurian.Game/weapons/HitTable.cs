namespace Saurian.Game;

/// <summary>What a shot does by the tag of the collider it hits, gathered from the species table.</summary>
public static class HitTable
{
    public readonly record struct Row(string Tag, int Species, int Damage, bool HeadShot, bool KillSound, string Name)
    {
        /// <summary>A person's zone: <see cref="Species"/> is <see cref="HumanTable.NotASpecies"/>.</summary>
        public bool Human { get; init; }
    }

    /// <summary>Every hit tag, species by species (body before head), then the people's. Tags are unique, so the order only lists them.</summary>
    public static readonly Row[] Rows = SpeciesTable.Rows
        .SelectMany(s => s.Hits.Select(h => new Row(h.Tag, s.Index, h.Damage, h.HeadShot, h.KillSound, s.AimName)))
        .Concat(HumanTable.PoacherHits.Select(h => new Row(h.Tag, HumanTable.NotASpecies, h.Damage, h.HeadShot, h.KillSound, "[" + HumanTable.PoacherName + "]") { Human = true }))
        .ToArray();

    static readonly Dictionary<string, Row> byTag = Rows.ToDictionary(r => r.Tag);

    public static bool TryGet(string tag, out Row row) => byTag.TryGetValue(tag ?? "", out row);
}
