using Saurian.Game.Localisation;
using Saurian.Engine;

namespace Saurian.Game.Content;

/// <summary>
/// "CreatureViewer": every species on a meadow under the menu's evening sky, one at a time, driven by
/// its body controller with the keyboard and mouse, watched by the viewer camera and its side panel.
/// </summary>
public static class ViewerScene
{
    public const string Name = "CreatureViewer";

    public static void Register(Runtime rt) => rt.scenes.Register(Name, Build);

    static readonly HashSet<int> meatEaters = new() { Species.Comp, Species.Dilo, Species.Dime, Species.Ptera, Species.Rap, Species.Rex, Species.Spino, Species.Carnotaurus };

    /// <summary>The field guide's facts about a species: its size, its food and the levels it is hunted in.</summary>
    public static FieldGuideCard Card(int species)
    {
        var s = CreatureTable.Get(species);
        float length = s.trunkLength + s.tailLength + s.neckLength + s.headLength;
        if (s.flies) length = MathF.Max(length, 2f * s.armLength + s.bodyWidth);
        int[] Levels(int theme) => LevelTable.Get(theme)
            .Where(l => (l.Counts != null && species < l.Counts.Length && l.Counts[species] > 0) || (l.Creatures?.Any(c => c.Species == species) ?? false))
            .Select(l => l.Level).ToArray();
        return new FieldGuideCard
        {
            species = species,
            length = length,
            dietKey = meatEaters.Contains(species) ? MenuTextKeys.Carnivore : species == Species.Ovi ? MenuTextKeys.Omnivore : MenuTextKeys.Herbivore,
            forestLevels = Levels(1),
            desertLevels = Levels(2),
        };
    }

    /// <summary>
    /// The species' name over the creature, in the player's language, turning to the camera; it
    /// rides with the body as it walks. Sized to the creature, so the little ones are not buried.
    /// </summary>
    public static TextMesh NameLabel(GameObject creature, int species)
    {
        float top = creature.transform.position.Y;
        foreach (var r in creature.GetComponentsInChildren<MeshRenderer>(true))
            if (r.mesh != null) top = MathF.Max(top, r.bounds.max.Y);
        float height = top - creature.transform.position.Y;
        float scale = MathF.Max(1e-3f, MathF.Abs(creature.transform.lossyScale.Y));
        var go = new GameObject("Name_Label");
        go.transform.SetParent(creature.transform, false);
        // the creature's own scale is undone: the label's size is chosen here
        go.transform.localScale = Vector3.One / scale;
        float line = Math.Clamp(height * 0.16f, 0.22f, 1.1f);
        go.transform.localPosition = new Vector3(0f, (height + line * 0.3f) / scale, 0f);
        var t = go.AddComponent<TextMesh>();
        var row = SpeciesTable.Of(species);
        t.text = row.DisplayName;
        // set large: the camera comes close
        t.fontSize = 64;
        t.bold = true;
        t.characterSize = line / (64 * TextMesh.UnitsPerPoint);
        t.anchor = TextAnchor.LowerCenter;
        t.billboard = TextBillboard.Upright;
        t.color = Color.white;
        t.outlineColor = new Color(0.08f, 0.07f, 0.05f, 0.9f);
        HuntText.Observe(t, ObserverTextKeys.SpeciesName(row.Prefix));
        return t;
    }

    /// <summary>Builds the scene; the raptor is on show first.</summary>
    public static void Build(Scene scene)
    {
        Audio.GameSounds.CreateManager();
        MenuScenes.LanguageObjects(out _);
        MenuWorld.Sky(scene);
        var terrain = MenuWorld.BuildTerrain();
        var ground = terrain.gameObject;
        ground.layer = WorldBuilder.GroundLayer;
        var col = ground.AddComponent<TerrainCollider>();
        col.terrainData = terrain.terrainData;
        // trees and rocks stay back from the stage so the largest creature has room to walk
        var keepClear = new List<(Vector3 at, float tree, float grass)> { (Vector3.Zero, 30f, 9f) };
        MenuWorld.BuildProps(new GameRandom(11), terrain, keepClear);

        var stage = new Vector3(0f, terrain.SampleHeight(Vector3.Zero), 0f);
        var holder = new GameObject("Creatures");
        var targets = new List<Transform>();
        var bodies = new List<(string child, BodyController body)>();
        for (int i = 0; i < Species.Count; i++)
        {
            var go = CreatureFactory.Build(i, holder.transform);
            go.transform.position = stage;
            go.transform.rotation = Quat.Euler(0f, 20f, 0f);
            var body = CreatureBodies.Attach(go, ai: false, driven: true);
            NameLabel(go, i);
            targets.Add(go.transform);
            bodies.Add((go.transform.GetChild(0).name, body));
        }

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 400f;
        cam.clearFlags = CameraClearFlags.Skybox;
        camGo.AddComponent<AudioListener>();
        var viewer = camGo.AddComponent<cam_cs>();
        viewer.target = targets.ToArray();
        foreach (var (child, body) in bodies) viewer.Field(child) = body;
        viewer.dino = Math.Max(0, targets.FindIndex(t => t.GetChild(0).name == SpeciesTable.Of(Species.Rap).Prefix));
        // a three-quarter view from the front left
        viewer.x = 20f + 150f;
        // low enough to keep the sky in view behind the body
        viewer.y = -20f;
        for (int i = 0; i < Species.Count; i++) viewer.cards[SpeciesTable.Of(i).Prefix] = Card(i);
        viewer.ShowOnly(viewer.dino);
        viewer.Exchange();
    }
}
