/*
 * Describes the creature species as data, from which the model, meshes and animations are built.
 * Each CreatureSpecies joins a row of the game's species table, fetched by its constructor, with
 * body sizes, skin and speeds set by an object initialiser; the enums supply the choices.
 * CreatureTable creates all the species once, in its static initialiser, and hands out those same
 * objects by position, by name or through a hit tag. They are shared and writable, and
 * CreatureFactory caches what it builds from them, so a value changed after a species' first use
 * doesn't reach its cached blueprint.
 */
using Saurian.Engine;

namespace Saurian.Game.Content;

/// <summary>
/// Biped is zero and so the plan of a species that sets none. The plan also decides which limb
/// fields the table fills in: bipeds and the flyer give armLength, quadrupeds give frontBulk.
/// </summary>
public enum BodyPlan { Biped, Quadruped, Flyer }

/// <summary>
/// Plain is zero, the value of an entry that names no pattern; in the table only Ptera uses it, and
/// sets it explicitly.
/// </summary>
public enum SkinPattern { Plain, Stripes, Spots, Bands, Blotches }

/// <summary>
/// Each feature has a bit of its own, so one int holds any mix of them. Tric, for example, is Frill
/// (4) + BrowHorns (8) + NoseHorn (16) + Beak (2048) = 2076. Test a feature with a bit mask or
/// HasFlag, not with ==, which fails as soon as a species has a second feature.
/// </summary>
[Flags]
public enum CreatureFeature
{
    /// <summary>
    /// Compare with == to ask for no features at all: HasFlag(None) is true for every value,
    /// because zero has no bits to miss.
    /// </summary>
    None = 0,
    /// <summary>
    /// Carried by both a quadruped (Dime) and a biped (Spino), so code that handles it can't assume
    /// a body plan.
    /// </summary>
    Sail = 1 << 0,
    Plates = 1 << 1,
    Frill = 1 << 2,
    /// <summary>
    /// Shared by Tric, a quadruped that also has a nose horn, and Carnotaurus, a biped that has
    /// none; the two horn flags are therefore kept apart.
    /// </summary>
    BrowHorns = 1 << 3,
    NoseHorn = 1 << 4,
    /// <summary>
    /// The crest shapes are separate bits, not one choice: Dilo has this one, Para TubeCrest, Ovi
    /// RoundCrest and Ptera BackCrest. Nothing in the type stops an entry from combining them.
    /// </summary>
    TwinCrests = 1 << 5,
    TubeCrest = 1 << 6,
    RoundCrest = 1 << 7,
    ClubTail = 1 << 8,
    TailSpikes = 1 << 9,
    Osteoderms = 1 << 10,
    /// <summary>
    /// No entry has both Beak and Teeth, but that is a habit of the table and not enforced here.
    /// Brach has neither, so the absence of one doesn't imply the other.
    /// </summary>
    Beak = 1 << 11,
    Teeth = 1 << 12,
    SickleClaw = 1 << 13,
    /// <summary>
    /// Doesn't make a species fly: flies looks at the body plan alone. Ptera sets both this flag
    /// and BodyPlan.Flyer, and a new flyer must likewise be given each by hand.
    /// </summary>
    Wings = 1 << 14,
    BackCrest = 1 << 15,
    ArmFeathers = 1 << 16,
    /// <summary>
    /// The highest bit in use, so the next feature takes 1 &lt;&lt; 18. Reusing a lower bit would
    /// make two features impossible to tell apart.
    /// </summary>
    NasalBump = 1 << 17,
}

/// <summary>
/// Chosen per species and not derived from the plan: Dime bites although it is a quadruped, and
/// HeadButt serves both Para (quadruped) and Carnotaurus (biped). Bite is zero, the value when an
/// entry sets none.
/// </summary>
public enum AttackKind { Bite, HornThrust, TailSwing, Stomp, HeadButt }

/// <summary>
/// One species as the content builds it (its names and hit tags come from the game's species table): its body in metres at life size (hip height, trunk, neck, head,
/// tail, limbs), its skin and its speeds. The model, the colliders and the clips are all made from this.
/// </summary>
public sealed class CreatureSpecies
{
    /// <summary>
    /// Only the row is fetched here. The field defaults below are already in place by then, and the
    /// object initialiser runs afterwards, so an entry's values replace the defaults and whatever
    /// it omits keeps them.
    /// </summary>
    public CreatureSpecies(int species) => row = SpeciesTable.Of(species);

    /// <summary>The game's facts about the species: names, hit tags, sizes.</summary>
    public readonly SpeciesRow row;
    /// <summary>
    /// Comes from the row, not from the position in CreatureTable.species, yet it is used as that
    /// position: CreatureFactory.Build looks a name up, then passes this number to Blueprint, which
    /// indexes the array with it. The two must agree, or a species found by name would be built
    /// with another's body.
    /// </summary>
    public int index => row.Index;
    /// <summary>Model prefix: the species model's object name and the start of its state names ("Rap|Walk").</summary>
    public string prefix => row.Prefix;
    /// <summary>Name in the level's target list.</summary>
    public string name => row.DisplayName;
    /// <summary>Name shown by the creature viewer.</summary>
    public string viewerName = "";
    /// <summary>Kill counter of the level this species lowers.</summary>
    public string countField => row.CountField;
    /// <summary>
    /// Read straight from Body, while headTag allows for a missing Head: each row is expected to
    /// have a body hit, and the head is optional.
    /// </summary>
    public string bodyTag => row.Body.Tag;
    /// <summary>Null for species hit only through their body tag.</summary>
    public string? headTag => row.Head?.Tag;

    /// <summary>
    /// Plan, features and attack are independent settings with no cross-check, so a new entry has
    /// to keep them consistent with each other itself.
    /// </summary>
    public BodyPlan plan;
    public CreatureFeature features;
    public AttackKind attack;

    // trunk
    public float hipHeight;
    /// <summary>Height of the shoulder joint line (quadrupeds) or of the chest (bipeds).</summary>
    public float shoulderHeight;
    /// <summary>
    /// The trunk sizes have no default. An entry that leaves one out still compiles and gets zero,
    /// so fill in all of them for a new species.
    /// </summary>
    public float trunkLength;
    public float bodyWidth, bodyDepth;
    /// <summary>
    /// The table's values run from 3 (Ptera) to 6 (Rap). Every entry sets its own count, so
    /// changing this default alters none of the present species.
    /// </summary>
    public int spineBones = 4;

    // neck and head
    public int neckBones = 3;
    /// <summary>
    /// The angle takes either sign: it runs from -18 (Steg) through 0 (Tric) to 62 (Brach). Code
    /// that uses it has to cope with negative values and with zero.
    /// </summary>
    public float neckLength, neckRadius, neckAngle;
    public float headLength, headHeight, headWidth;
    /// <summary>Snout size relative to the back of the skull (1 = boxy, small = pointed).</summary>
    public float snout = 0.6f;

    // tail
    public int tailBones = 5;
    public float tailLength, tailRadius;
    /// <summary>Height over width of the tail section (above 1: a paddle).</summary>
    public float tailFlat = 1f;
    /// <summary>
    /// Zero is a real setting, not a sign for "unset": Ptera writes 0 explicitly, because leaving
    /// the field out would give it 8.
    /// </summary>
    public float tailDroop = 8f;

    // limbs, as fractions of the hip (hind) and shoulder (front) heights
    public float legBulk = 1f;
    /// <summary>
    /// Stays zero for the quadrupeds, which don't set it. The others range from 0.12 (Carnotaurus)
    /// to 2.9 (Ptera), so it can't be assumed to lie below 1.
    /// </summary>
    public float armLength;
    public float armBulk = 1f;
    /// <summary>
    /// Set by the quadrupeds only, from 0.75 (Para) to 1.45 (Brach); bipeds and the flyer keep 1
    /// and shape their front limbs with armLength and armBulk.
    /// </summary>
    public float frontBulk = 1f;
    /// <summary>Bird-like legs (long raised foot) rather than columns.</summary>
    public bool digitigrade = true;
    /// <summary>Too broad (or sailed, or frilled) to lie on its side: it dies dropping onto its belly.</summary>
    public bool fallsOnBelly;

    // skin
    public Color baseColor, bellyColor, backColor, patternColor, accentColor;
    /// <summary>
    /// No entry in the table sets an eye colour, so this default is the one every species has;
    /// changing it changes them all.
    /// </summary>
    public Color eyeColor = new(0.85f, 0.65f, 0.12f);
    public SkinPattern pattern;
    /// <summary>
    /// Each entry sets its own scale, from 0.06 (Comp) to 1.6 (Brach). The default of 1 would suit
    /// only a large animal, so a small new species should not rely on it.
    /// </summary>
    public float patternScale = 1f;

    // motion
    public float walkSpeed;
    /// <summary>Running speed as a multiple of the walking speed.</summary>
    public float runFactor;
    /// <summary>Creature viewer camera height and distance, before the model's scale.</summary>
    public float viewerHeight, viewerDistance;

    /// <summary>
    /// Derived from the plan on each read, so it can't drift from it. Ptera is the only species for
    /// which it is true.
    /// </summary>
    public bool flies => plan == BodyPlan.Flyer;
    /// <summary>
    /// For example Rap runs at 1.8 * 3 = 5.4 and Ptera at 6 * 1.5 = 9. runFactor has no default, so
    /// an entry that omits it gets a running speed of zero, not its walking speed.
    /// </summary>
    public float runSpeed => walkSpeed * runFactor;
    /// <summary>
    /// A lazy query: row.Hits is walked again at each enumeration, in its own order. Copy the
    /// result to an array if it is needed repeatedly.
    /// </summary>
    public IEnumerable<string> tags => row.Hits.Select(h => h.Tag);
}

/// <summary>The body of every species, one entry per row of <see cref="SpeciesTable"/> and in its order.</summary>
public static class CreatureTable
{
    /// <summary>Creature colliders stay on the default layer: the shot's ray uses the default layers and the ground probes only layer 8.</summary>
    public const int CreatureLayer = 0;

    /// <summary>
    /// Runs while the static species array is being filled, so an exception from a colour string
    /// would surface as a TypeInitializationException at the first use of the table, not at the
    /// entry concerned.
    /// </summary>
    static Color C(string hex) => Color.Hex(hex);

    /// <summary>
    /// An entry's position must equal its row's index: Rap is eighth, so its index has to be 7, the
    /// slot Blueprint(7) reads. Blueprint clamps to Species.Count and not to this array's length,
    /// so a species added there needs an entry here too, or building it runs past the end. The
    /// readonly keyword guards the array reference only, not its elements.
    /// </summary>
    public static readonly CreatureSpecies[] species =
    {
        new(Species.Anky)
        {
            // hipHeight also sizes the coarse meshes: CreatureLodMeshes multiplies it by 0.07 and
            // 0.16, which gives grid cells of about 0.10 and 0.23 here, but 0.02 and 0.045 for
            // Comp at 0.28. With a hip height of zero the cell is zero too, and the far levels
            // would just reuse the full meshes.
            viewerName = "Ankylosaurus", plan = BodyPlan.Quadruped, attack = AttackKind.TailSwing,
            features = CreatureFeature.Osteoderms | CreatureFeature.ClubTail | CreatureFeature.Beak,
            hipHeight = 1.45f, shoulderHeight = 1.25f, trunkLength = 2.6f, bodyWidth = 1.05f, bodyDepth = 0.62f, spineBones = 5,
            neckBones = 4, neckLength = 0.9f, neckRadius = 0.32f, neckAngle = -5f,
            headLength = 0.7f, headHeight = 0.42f, headWidth = 0.62f, snout = 0.75f,
            tailBones = 6, tailLength = 3.0f, tailRadius = 0.36f, tailFlat = 0.7f, tailDroop = 4f,
            legBulk = 1.5f, frontBulk = 1.4f, digitigrade = false, fallsOnBelly = true,
            baseColor = C("#7A6A48"), bellyColor = C("#BDAE88"), backColor = C("#5A4A32"), patternColor = C("#4A3C28"),
            accentColor = C("#D2C39C"), pattern = SkinPattern.Bands, patternScale = 0.45f,
            walkSpeed = 1.0f, runFactor = 2.5f, viewerHeight = 10, viewerDistance = 20,
        },
        new(Species.Brach)
        {
            viewerName = "Brachiosaurus", plan = BodyPlan.Quadruped, attack = AttackKind.Stomp,
            features = CreatureFeature.NasalBump,
            hipHeight = 4.4f, shoulderHeight = 6.0f, trunkLength = 5.0f, bodyWidth = 1.4f, bodyDepth = 1.4f, spineBones = 4,
            neckBones = 5, neckLength = 8.0f, neckRadius = 0.62f, neckAngle = 62f,
            headLength = 1.05f, headHeight = 0.5f, headWidth = 0.42f, snout = 0.6f,
            tailBones = 6, tailLength = 9.0f, tailRadius = 0.8f, tailDroop = 12f,
            legBulk = 1.5f, frontBulk = 1.45f, digitigrade = false,
            baseColor = C("#7D8B7A"), bellyColor = C("#BCC3B0"), backColor = C("#5E6B5C"), patternColor = C("#66705E"),
            accentColor = C("#8E9C86"), pattern = SkinPattern.Blotches, patternScale = 1.6f,
            walkSpeed = 1.4f, runFactor = 2.0f, viewerHeight = 20, viewerDistance = 40,
        },
        new(Species.Comp)
        {
            viewerName = "Compsognathus", plan = BodyPlan.Biped, attack = AttackKind.Bite,
            features = CreatureFeature.Teeth,
            hipHeight = 0.28f, shoulderHeight = 0.3f, trunkLength = 0.3f, bodyWidth = 0.075f, bodyDepth = 0.095f, spineBones = 4,
            neckBones = 3, neckLength = 0.2f, neckRadius = 0.04f, neckAngle = 42f,
            headLength = 0.13f, headHeight = 0.065f, headWidth = 0.055f, snout = 0.45f,
            tailBones = 5, tailLength = 0.55f, tailRadius = 0.045f, tailDroop = 4f,
            legBulk = 0.9f, armLength = 0.3f,
            baseColor = C("#6B8E3A"), bellyColor = C("#D8D8A0"), backColor = C("#4E6A2A"), patternColor = C("#34481E"),
            accentColor = C("#9CB85A"), pattern = SkinPattern.Stripes, patternScale = 0.06f,
            walkSpeed = 1.2f, runFactor = 3f, viewerHeight = 2, viewerDistance = 5,
        },
        new(Species.Dilo)
        {
            viewerName = "Dilophosaurus", plan = BodyPlan.Biped, attack = AttackKind.Bite,
            features = CreatureFeature.TwinCrests | CreatureFeature.Teeth,
            hipHeight = 1.3f, shoulderHeight = 1.38f, trunkLength = 1.2f, bodyWidth = 0.3f, bodyDepth = 0.4f, spineBones = 4,
            neckBones = 4, neckLength = 0.9f, neckRadius = 0.15f, neckAngle = 40f,
            headLength = 0.55f, headHeight = 0.24f, headWidth = 0.19f, snout = 0.5f,
            tailBones = 6, tailLength = 2.6f, tailRadius = 0.2f, tailDroop = 5f,
            legBulk = 1f, armLength = 0.45f,
            baseColor = C("#A8A040"), bellyColor = C("#E2DCA8"), backColor = C("#7C7630"), patternColor = C("#4A4020"),
            accentColor = C("#D2502A"), pattern = SkinPattern.Spots, patternScale = 0.2f,
            walkSpeed = 1.6f, runFactor = 3f, viewerHeight = 7, viewerDistance = 10,
        },
        new(Species.Dime)
        {
            viewerName = "Dimetrodon", plan = BodyPlan.Quadruped, attack = AttackKind.Bite,
            features = CreatureFeature.Sail | CreatureFeature.Teeth,
            hipHeight = 0.55f, shoulderHeight = 0.55f, trunkLength = 1.4f, bodyWidth = 0.33f, bodyDepth = 0.28f, spineBones = 4,
            neckBones = 2, neckLength = 0.25f, neckRadius = 0.17f, neckAngle = 6f,
            headLength = 0.5f, headHeight = 0.3f, headWidth = 0.2f, snout = 0.7f,
            tailBones = 5, tailLength = 1.5f, tailRadius = 0.16f, tailDroop = 6f,
            legBulk = 1.1f, frontBulk = 1.1f, digitigrade = false, fallsOnBelly = true,
            baseColor = C("#8A5A40"), bellyColor = C("#C8A080"), backColor = C("#6E4430"), patternColor = C("#6A2A1A"),
            accentColor = C("#C8643C"), pattern = SkinPattern.Bands, patternScale = 0.18f,
            walkSpeed = 0.8f, runFactor = 2.5f, viewerHeight = 10, viewerDistance = 15,
        },
        new(Species.Ovi)
        {
            viewerName = "Oviraptor", plan = BodyPlan.Biped, attack = AttackKind.Bite,
            features = CreatureFeature.RoundCrest | CreatureFeature.Beak | CreatureFeature.ArmFeathers,
            hipHeight = 0.75f, shoulderHeight = 0.8f, trunkLength = 0.6f, bodyWidth = 0.19f, bodyDepth = 0.26f, spineBones = 4,
            neckBones = 4, neckLength = 0.55f, neckRadius = 0.075f, neckAngle = 52f,
            headLength = 0.22f, headHeight = 0.17f, headWidth = 0.12f, snout = 0.55f,
            tailBones = 5, tailLength = 0.9f, tailRadius = 0.11f, tailDroop = 2f,
            legBulk = 0.95f, armLength = 0.55f, armBulk = 1.1f,
            baseColor = C("#5A6A8A"), bellyColor = C("#CDCDD6"), backColor = C("#46526E"), patternColor = C("#323A52"),
            accentColor = C("#E06A2A"), pattern = SkinPattern.Stripes, patternScale = 0.12f,
            walkSpeed = 1.4f, runFactor = 3f, viewerHeight = 7, viewerDistance = 10,
        },
        new(Species.Ptera)
        {
            viewerName = "Pteranodon", plan = BodyPlan.Flyer, attack = AttackKind.Bite,
            features = CreatureFeature.Wings | CreatureFeature.BackCrest | CreatureFeature.Beak,
            hipHeight = 0.7f, shoulderHeight = 0.8f, trunkLength = 0.5f, bodyWidth = 0.15f, bodyDepth = 0.17f, spineBones = 3,
            neckBones = 3, neckLength = 0.5f, neckRadius = 0.06f, neckAngle = 25f,
            headLength = 0.85f, headHeight = 0.14f, headWidth = 0.09f, snout = 0.12f,
            tailBones = 2, tailLength = 0.16f, tailRadius = 0.05f, tailDroop = 0f,
            legBulk = 0.7f, armLength = 2.9f,
            baseColor = C("#C8A878"), bellyColor = C("#E6D6B8"), backColor = C("#9C7E56"), patternColor = C("#7A4A30"),
            accentColor = C("#C8402A"), pattern = SkinPattern.Plain, patternScale = 0.3f,
            walkSpeed = 6f, runFactor = 1.5f, viewerHeight = 10, viewerDistance = 15,
        },
        new(Species.Rap)
        {
            viewerName = "Velociraptor", plan = BodyPlan.Biped, attack = AttackKind.Bite,
            features = CreatureFeature.Teeth | CreatureFeature.SickleClaw,
            hipHeight = 0.95f, shoulderHeight = 1.0f, trunkLength = 0.8f, bodyWidth = 0.2f, bodyDepth = 0.3f, spineBones = 6,
            neckBones = 4, neckLength = 0.55f, neckRadius = 0.1f, neckAngle = 35f,
            headLength = 0.52f, headHeight = 0.21f, headWidth = 0.16f, snout = 0.48f,
            tailBones = 12, tailLength = 2.0f, tailRadius = 0.13f, tailDroop = 1f,
            legBulk = 1f, armLength = 0.55f,
            baseColor = C("#B08A58"), bellyColor = C("#E2D2B2"), backColor = C("#8A6840"), patternColor = C("#5A3A20"),
            accentColor = C("#2E2418"), pattern = SkinPattern.Stripes, patternScale = 0.16f,
            walkSpeed = 1.8f, runFactor = 3f, viewerHeight = 7, viewerDistance = 10,
        },
        new(Species.Rex)
        {
            viewerName = "Tyrannosaurus Rex", plan = BodyPlan.Biped, attack = AttackKind.Bite,
            features = CreatureFeature.Teeth,
            hipHeight = 3.0f, shoulderHeight = 3.05f, trunkLength = 2.4f, bodyWidth = 0.82f, bodyDepth = 1.15f, spineBones = 4,
            neckBones = 3, neckLength = 1.1f, neckRadius = 0.5f, neckAngle = 22f,
            headLength = 1.6f, headHeight = 0.95f, headWidth = 0.8f, snout = 0.62f,
            tailBones = 6, tailLength = 5.5f, tailRadius = 0.6f, tailDroop = 5f,
            legBulk = 1.45f, armLength = 0.16f, armBulk = 0.9f,
            baseColor = C("#6A5A48"), bellyColor = C("#B4A48A"), backColor = C("#4C4034"), patternColor = C("#3A3028"),
            accentColor = C("#E8E0C8"), pattern = SkinPattern.Blotches, patternScale = 0.55f,
            walkSpeed = 2.0f, runFactor = 2.5f, viewerHeight = 20, viewerDistance = 35,
        },
        new(Species.Spino)
        {
            viewerName = "Spinosaurus", plan = BodyPlan.Biped, attack = AttackKind.Bite,
            features = CreatureFeature.Sail | CreatureFeature.Teeth,
            hipHeight = 2.8f, shoulderHeight = 2.95f, trunkLength = 2.8f, bodyWidth = 0.68f, bodyDepth = 0.95f, spineBones = 4,
            neckBones = 4, neckLength = 1.5f, neckRadius = 0.36f, neckAngle = 24f,
            headLength = 1.75f, headHeight = 0.48f, headWidth = 0.4f, snout = 0.34f,
            tailBones = 6, tailLength = 6.0f, tailRadius = 0.5f, tailFlat = 1.7f, tailDroop = 4f,
            legBulk = 1.25f, armLength = 0.42f, armBulk = 1.2f,
            baseColor = C("#5E6A48"), bellyColor = C("#BAB292"), backColor = C("#48523A"), patternColor = C("#3A4230"),
            accentColor = C("#B04C32"), pattern = SkinPattern.Spots, patternScale = 0.4f,
            walkSpeed = 1.8f, runFactor = 2.5f, viewerHeight = 20, viewerDistance = 35,
        },
        new(Species.Steg)
        {
            viewerName = "Stegosaurus", plan = BodyPlan.Quadruped, attack = AttackKind.TailSwing,
            features = CreatureFeature.Plates | CreatureFeature.TailSpikes | CreatureFeature.Beak,
            hipHeight = 2.5f, shoulderHeight = 1.55f, trunkLength = 2.8f, bodyWidth = 0.85f, bodyDepth = 1.0f, spineBones = 4,
            neckBones = 3, neckLength = 1.0f, neckRadius = 0.3f, neckAngle = -18f,
            headLength = 0.55f, headHeight = 0.26f, headWidth = 0.24f, snout = 0.55f,
            tailBones = 6, tailLength = 3.6f, tailRadius = 0.5f, tailDroop = 14f,
            legBulk = 1.35f, frontBulk = 1.25f, digitigrade = false,
            baseColor = C("#6E7A50"), bellyColor = C("#C4C49C"), backColor = C("#56603E"), patternColor = C("#4A5234"),
            accentColor = C("#B45C38"), pattern = SkinPattern.Blotches, patternScale = 0.6f,
            walkSpeed = 1.2f, runFactor = 2.2f, viewerHeight = 15, viewerDistance = 20,
        },
        new(Species.Tric)
        {
            viewerName = "Triceratops", plan = BodyPlan.Quadruped, attack = AttackKind.HornThrust,
            features = CreatureFeature.Frill | CreatureFeature.BrowHorns | CreatureFeature.NoseHorn | CreatureFeature.Beak,
            hipHeight = 1.9f, shoulderHeight = 1.65f, trunkLength = 2.6f, bodyWidth = 0.95f, bodyDepth = 0.88f, spineBones = 4,
            neckBones = 2, neckLength = 1.0f, neckRadius = 0.42f, neckAngle = 0f,
            headLength = 1.35f, headHeight = 0.62f, headWidth = 0.55f, snout = 0.5f,
            tailBones = 5, tailLength = 2.8f, tailRadius = 0.42f, tailDroop = 10f,
            legBulk = 1.45f, frontBulk = 1.4f, digitigrade = false, fallsOnBelly = true,
            baseColor = C("#8A7A5A"), bellyColor = C("#CABA92"), backColor = C("#6C5E44"), patternColor = C("#5A4C36"),
            accentColor = C("#B8704A"), pattern = SkinPattern.Bands, patternScale = 0.5f,
            walkSpeed = 1.4f, runFactor = 2.5f, viewerHeight = 15, viewerDistance = 20,
        },
        new(Species.Para)
        {
            viewerName = "Parasaurolophus", plan = BodyPlan.Quadruped, attack = AttackKind.HeadButt,
            features = CreatureFeature.TubeCrest | CreatureFeature.Beak,
            hipHeight = 2.3f, shoulderHeight = 1.75f, trunkLength = 2.3f, bodyWidth = 0.6f, bodyDepth = 0.8f, spineBones = 4,
            neckBones = 3, neckLength = 1.25f, neckRadius = 0.24f, neckAngle = 38f,
            headLength = 0.85f, headHeight = 0.3f, headWidth = 0.24f, snout = 0.55f,
            tailBones = 6, tailLength = 4.0f, tailRadius = 0.42f, tailFlat = 1.35f, tailDroop = 6f,
            legBulk = 1.15f, frontBulk = 0.75f, digitigrade = true,
            baseColor = C("#5A7A4A"), bellyColor = C("#CACAA2"), backColor = C("#466038"), patternColor = C("#36502E"),
            accentColor = C("#C85A2A"), pattern = SkinPattern.Stripes, patternScale = 0.35f,
            walkSpeed = 1.6f, runFactor = 2.8f, viewerHeight = 15, viewerDistance = 20,
        },
        new(Species.Carnotaurus)
        {
            viewerName = "Carnotaurus", plan = BodyPlan.Biped, attack = AttackKind.HeadButt,
            features = CreatureFeature.BrowHorns | CreatureFeature.Teeth,
            hipHeight = 2.0f, shoulderHeight = 2.05f, trunkLength = 1.7f, bodyWidth = 0.55f, bodyDepth = 0.76f, spineBones = 4,
            neckBones = 3, neckLength = 0.8f, neckRadius = 0.3f, neckAngle = 24f,
            headLength = 0.85f, headHeight = 0.5f, headWidth = 0.4f, snout = 0.72f,
            tailBones = 6, tailLength = 3.5f, tailRadius = 0.4f, tailDroop = 4f,
            legBulk = 1.2f, armLength = 0.12f, armBulk = 0.9f,
            baseColor = C("#8A3A2A"), bellyColor = C("#D4A684"), backColor = C("#6A2C20"), patternColor = C("#4A1A12"),
            accentColor = C("#E6DCC4"), pattern = SkinPattern.Spots, patternScale = 0.22f,
            walkSpeed = 2.0f, runFactor = 3f, viewerHeight = 7, viewerDistance = 10,
        },
    };

    /// <summary>
    /// An index outside the table gives the nearest end and no error: -1 returns the first species
    /// and 99 the last. The -1 from IndexOfTag must therefore be checked before it is passed here,
    /// or an unknown tag turns into Anky.
    /// </summary>
    public static CreatureSpecies Get(int index) => species[Math.Clamp(index, 0, species.Length - 1)];

    /// <summary>Finds a species by model prefix, target name, viewer name or hit tag (any case); null if none fits.</summary>
    public static CreatureSpecies? Find(string? nameOrTag)
    {
        // Besides null, this turns away the empty string, which would otherwise match a species
        // whose viewerName was left at its empty default. The text isn't trimmed, so a name with a
        // space around it finds nothing.
        if (string.IsNullOrWhiteSpace(nameOrTag)) return null;
        // The first match in table order wins, so a name or tag shared by two species would always
        // give the earlier one.
        foreach (var s in species)
        {
            // The static string.Equals accepts null, so a species without a headTag simply doesn't
            // match on that line. "tyrannosaurus rex", for instance, finds Rex through viewerName,
            // whatever its case. Of the hit tags only the body's and the head's are compared.
            if (string.Equals(s.prefix, nameOrTag, StringComparison.OrdinalIgnoreCase)
                || string.Equals(s.name, nameOrTag, StringComparison.OrdinalIgnoreCase)
                || string.Equals(s.viewerName, nameOrTag, StringComparison.OrdinalIgnoreCase)
                || string.Equals(s.bodyTag, nameOrTag, StringComparison.OrdinalIgnoreCase)
                || string.Equals(s.headTag, nameOrTag, StringComparison.OrdinalIgnoreCase))
                return s;
        }
        // Callers have to handle the null: CreatureFactory.Build logs a warning and returns null
        // in turn, without falling back to some other species.
        return null;
    }

    /// <summary>The species a collider tag belongs to, or -1.</summary>
    public static int IndexOfTag(string tag) => HitTable.TryGet(tag, out var row) ? row.Species : -1;
}
