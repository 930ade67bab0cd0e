namespace Saurian.Game.Content;

/// <summary>
/// Builds the landscape of a hunt scene: sky, fog, ambient light and sun, the terrain (height
/// field with a collider on the ground layer) and the scenery. Everything below the root is
/// static. Scenery of one kind shares one mesh and one material so it is drawn instanced.
/// Children of the root: "Sun", "Terrain", "Water" (forest), "Trees", "Rocks" and
/// "Vegetation" — the last holds grass, ferns, shrubs and other props under 1.5 m across,
/// which the renderer thins out at lower quality and leaves out beyond short range.
/// </summary>
public static class WorldBuilder
{
    /// <summary>Physics layer of the ground.</summary>
    public const int GroundLayer = 8;

    /// <summary>Builds world 1 (forest) or 2 (desert; anything else reads as the forest) into a scene.</summary>
    public static WorldInfo Build(int theme, Scene scene)
    {
        theme = theme == 2 ? 2 : 1;
        var ground = WorldTerrain.Get(theme);
        var info = new WorldInfo { Theme = theme, Ground = ground, WaterLevel = ground.WaterLevel };
        var root = new GameObject(theme == 2 ? "World_Desert" : "World_Forest") { isStatic = true };
        info.Root = root;

        ApplyAtmosphere(theme, scene.renderSettings);
        info.Sun = MakeSun(theme, root, scene);
        (info.Terrain, info.Collider) = MakeTerrain(theme, ground, root);
        if (theme == 1)
        {
            MakeWater(ground, root);
            root.AddComponent<MudLine>().WaterLevel = ground.WaterLevel;
        }
        info.Vegetation = MakeScenery(theme, root, out info.PropCount);
        return info;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name) { isStatic = true, layer = parent.layer };
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    static void ApplyAtmosphere(int theme, RenderSettings rs)
    {
        rs.fog = true;
        rs.fogMode = FogMode.Linear;
        if (theme == 2)
        {
            // bright, dry air: a warm haze that swallows the far cliffs, kept thin over the shooting ranges so the
            // scope does not look through a pale veil, and a little deeper than the sand so the sand still reads
            rs.skyTopColor = new Color(0.29f, 0.5f, 0.82f);
            rs.skyHorizonColor = new Color(0.88f, 0.78f, 0.64f);
            rs.groundColor = new Color(0.62f, 0.46f, 0.32f);
            rs.fogColor = new Color(0.86f, 0.76f, 0.62f);
            rs.fogStartDistance = 170f;
            rs.fogEndDistance = 640f;
            rs.ambientLight = new Color(0.45f, 0.43f, 0.42f);
        }
        else
        {
            // damp green air under a soft sky
            rs.skyTopColor = new Color(0.36f, 0.56f, 0.78f);
            rs.skyHorizonColor = new Color(0.74f, 0.82f, 0.75f);
            rs.groundColor = new Color(0.24f, 0.3f, 0.18f);
            rs.fogColor = new Color(0.6f, 0.7f, 0.6f);
            rs.fogStartDistance = 70f;
            rs.fogEndDistance = 360f;
            rs.ambientLight = new Color(0.44f, 0.5f, 0.42f);
        }
    }

    static Light MakeSun(int theme, GameObject root, Scene scene)
    {
        var go = Child(root, "Sun");
        go.transform.rotation = theme == 2 ? Quat.Euler(DesertSunElevation, -40f, 0f) : Quat.Euler(42f, 35f, 0f);
        var sun = go.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = theme == 2 ? new Color(1f, 0.95f, 0.84f) : new Color(1f, 0.91f, 0.76f);
        // The pale desert sand went white through the scope under a high full sun. A lower sun with less sky fill
        // keeps the sand (lit from above) under full white, while the creatures' upright flanks, turned to a sun
        // behind the player (see DesertSun), get more of it than the ground does.
        sun.intensity = theme == 2 ? 0.9f : 1.05f;
        scene.renderSettings.sun = sun;
        return sun;
    }

    /// <summary>Degrees above the horizon of the desert's sun.</summary>
    public const float DesertSunElevation = 40f;
    /// <summary>Degrees the desert sun stands off the line of the player's opening view, so bodies are modelled, not flat.</summary>
    public const float DesertSunAcross = 25f;

    /// <summary>
    /// The desert's sun stands behind the player of each level, a little to one side: the level turns it
    /// there when it starts, so the side of a creature the scope sees is the lit one.
    /// </summary>
    public static void DesertSun(GameObject levelRoot, Light? sun, LevelDef def)
    {
        var ls = levelRoot.AddComponent<LevelSun>();
        ls.Sun = sun;
        ls.Elevation = DesertSunElevation;
        ls.Bearing = def.PlayerYaw + DesertSunAcross;
    }

    static (Terrain, TerrainCollider) MakeTerrain(int theme, WorldTerrain ground, GameObject root)
    {
        var go = Child(root, "Terrain");
        go.layer = GroundLayer;
        go.transform.localPosition = new Vector3(-WorldTerrain.Half, 0f, -WorldTerrain.Half);
        var data = new TerrainData(ground.Resolution, WorldTerrain.Size)
        {
            heights = (float[])ground.Heights.Clone(),
            colors = (Color[])ground.Colors.Clone(),
        };
        PaintTracks(theme, data);
        data.MarkModified();
        var terrain = go.AddComponent<Terrain>();
        terrain.terrainData = data;
        terrain.material = new Material(Color.white, theme == 2 ? "DesertGround" : "ForestGround");
        var col = go.AddComponent<TerrainCollider>();
        col.terrainData = data;
        return (terrain, col);
    }

    /// <summary>Wheel ruts where the safari vehicles drive.</summary>
    static void PaintTracks(int theme, TerrainData data)
    {
        var track = theme == 2 ? new Color(0.7f, 0.55f, 0.38f) : new Color(0.42f, 0.36f, 0.25f);
        int n = data.resolution;
        float cs = data.cellSize;
        foreach (var lv in LevelTable.Get(theme))
        {
            var nodes = lv.PathNodes.Select(p => new Vector2(p.X, p.Z)).ToList();
            if (lv.Is_SafariLevel) nodes.Add(new Vector2(lv.PlayerPos.X, lv.PlayerPos.Z));
            for (int i = 0; i + 1 < nodes.Count; i++)
            {
                var a = nodes[i]; var b = nodes[i + 1];
                float len = Vector2.Distance(a, b);
                for (float s = 0; s <= len; s += cs * 0.5f)
                {
                    var p = Vector2.Lerp(a, b, len > 0 ? s / len : 0);
                    int cx = (int)MathF.Round((p.X + WorldTerrain.Half) / cs), cz = (int)MathF.Round((p.Y + WorldTerrain.Half) / cs);
                    if ((uint)cx >= (uint)n || (uint)cz >= (uint)n) continue;
                    ref var c = ref data.colors![cz * n + cx];
                    c = Color.Lerp(c, track, 0.45f);
                }
            }
        }
    }

    /// <summary>Flat water over every part of the ground below the water line, in tiles so unseen parts are culled.</summary>
    static void MakeWater(WorldTerrain ground, GameObject root)
    {
        var parent = Child(root, "Water");
        parent.layer = 4;
        var mat = new Material(new Color(0.2f, 0.38f, 0.42f, 0.74f), "Water") { transparent = true };
        const float cell = 8f, tile = 64f;
        float y = ground.WaterLevel;
        var wet = new Color(1f, 1f, 1f, 1f);
        for (float tz = -WorldTerrain.Half; tz < WorldTerrain.Half; tz += tile)
            for (float tx = -WorldTerrain.Half; tx < WorldTerrain.Half; tx += tile)
            {
                var b = new MeshBuilder(Shading.Smooth);
                float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue, bed = y;
                for (float z = tz; z < tz + tile; z += cell)
                    for (float x = tx; x < tx + tile; x += cell)
                    {
                        bool any = false;
                        for (int k = 0; k < 9; k++)
                        {
                            float h = ground.Height(x + (k % 3) * cell / 2f, z + (k / 3) * cell / 2f);
                            any |= h < y + 0.05f;
                            bed = MathF.Min(bed, h);
                        }
                        if (!any) continue;
                        b.AddPlane(cell, cell, wet, 1, Matrix4x4.CreateTranslation(x + cell / 2f, y, z + cell / 2f));
                        (x0, x1, z0, z1) = (MathF.Min(x0, x), MathF.Max(x1, x + cell), MathF.Min(z0, z), MathF.Max(z1, z + cell));
                    }
                if (b.triangleCount == 0) continue;
                var go = Child(parent, "WaterTile");
                go.layer = 4;
                var mr = go.AddComponent<MeshRenderer>();
                mr.mesh = b.ToMesh("Water");
                mr.sharedMaterial = mat;
                mr.castShadows = false;
                WaterTrigger(go, new Vector3(x0, bed - 1f, z0), new Vector3(x1, y, z1));
            }
    }

    /// <summary>
    /// The volume a creature's body meets the water in: up to the surface, so a body on dry ground above
    /// it never touches it, and its head and trunk only enter where the water is deep enough to reach them.
    /// </summary>
    static void WaterTrigger(GameObject tile, Vector3 min, Vector3 max)
    {
        var t = Child(tile, "Water");
        t.transform.position = (min + max) * 0.5f;
        var box = t.AddComponent<BoxCollider>();
        box.size = max - min;
        box.isTrigger = true;
    }

    static GameObject MakeScenery(int theme, GameObject root, out int count)
    {
        var kinds = WorldProps.Kinds(theme);
        var meshes = kinds.Select(k => k.Build()).ToArray();
        var solid = new Material(Color.white, "Scenery");
        var foliage = new Material(Color.white, "Foliage") { doubleSided = true };
        var trees = Child(root, "Trees");
        var rocks = Child(root, "Rocks");
        var veg = Child(root, "Vegetation");
        var stoneBoxes = kinds.Select((k, i) => IsStone(k) ? StoneBoxes(meshes[i]) : null).ToArray();
        var placements = WorldScatter.Get(theme);
        foreach (var p in placements)
        {
            var kind = kinds[p.Kind];
            var parent = kind.Class switch { PropClass.Tree => trees, PropClass.Rock => rocks, _ => veg };
            var go = new GameObject(kind.Name) { isStatic = true };
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = p.Position;
            go.transform.localRotation = Quat.Euler(0f, p.Yaw, 0f);
            go.transform.localScale = new Vector3(p.Scale);
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = meshes[p.Kind];
            mr.sharedMaterial = kind.Foliage ? foliage : solid;
            mr.castShadows = kind.Class != PropClass.Vegetation;
            // a shot stops at a rock; the creatures and the rig ignore it (they follow the ground layer only)
            if (stoneBoxes[p.Kind] is { } boxes)
                foreach (var b in boxes)
                {
                    var box = go.AddComponent<BoxCollider>();
                    box.center = b.center;
                    box.size = b.size;
                }
        }
        count = placements.Count;
        return veg;
    }

    /// <summary>The rock props (not the log or the bones lying among them, which a shot would mostly pass).</summary>
    internal static bool IsStone(PropKind k) => k.Class == PropClass.Rock && k.Name != "Log" && k.Name != "Bones";

    /// <summary>
    /// Boxes fitted to a rock mesh, in its own space: one for a squat rock, a stack for a tall spire so its
    /// narrower top is not a wide block. Each band's box keeps 85 % of the band's width, so the air beside a
    /// rounded flank is not solid.
    /// </summary>
    internal static Bounds[] StoneBoxes(Mesh mesh)
    {
        var all = mesh.bounds;
        float wide = MathF.Max(all.size.X, all.size.Z);
        int bands = Math.Clamp((int)MathF.Round(1.5f * all.size.Y / MathF.Max(0.01f, wide)), 1, 4);
        var boxes = new List<Bounds>(bands);
        float bottom = all.min.Y, step = all.size.Y / bands;
        for (int i = 0; i < bands; i++)
        {
            float lo = bottom + i * step, hi = lo + step;
            bool any = false;
            var mn = Vector3.Zero; var mx = Vector3.Zero;
            foreach (var v in mesh.vertices)
            {
                if (v.Y < lo - 1e-4f || v.Y > hi + 1e-4f) continue;
                if (!any) { mn = mx = v; any = true; }
                else { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
            }
            if (!any) continue;
            var c = (mn + mx) * 0.5f;
            var half = (mx - mn) * 0.5f;
            boxes.Add(new Bounds(new Vector3(c.X, (lo + hi) * 0.5f, c.Z), new Vector3(1.7f * half.X, step, 1.7f * half.Z)));
        }
        return boxes.ToArray();
    }
}
