/*
 * Defines the scenery that can stand in the two worlds and generates its meshes from code. Kinds
 * gives the layout a list of PropKind entries for a theme; WorldScatter finds entries by name,
 * checks their radii and height against sight lines and paths, and stores only the index in each
 * placement. The mesh comes later, when Build is called, so planning a world needs no geometry.
 * The builders share one pattern: add shapes to a MeshBuilder, bend them with Lumpy, then paint
 * them. Shape and colour come from fixed numbers, seeds and WorldNoise, so a kind looks the same
 * on every run.
 */
namespace Saurian.Game.Content;

/// <summary>What a prop is for the layout: how much room it takes and how it blocks a view.</summary>
internal enum PropClass { Tree, Rock, Vegetation }

/// <summary>One kind of scenery prop: its mesh and the size the layout plans with (at scale 1).</summary>
internal sealed class PropKind
{
    /// <summary>
    /// WorldScatter looks kinds up by this exact text. A name it cannot find becomes index -1 and
    /// the pass skips that cell, so a rename here without one there makes the prop vanish with no
    /// error. "Reeds" is also the one name allowed on wet ground.
    /// </summary>
    public readonly string Name;
    /// <summary>
    /// Together with Height this picks the tests in WorldScatter. Trees, rocks and vegetation over
    /// 1 m are held off paths by the larger of Footprint and half of BlockRadius; vegetation from
    /// 0.7 m up by BlockRadius; lower grass may grow on a path.
    /// </summary>
    public readonly PropClass Class;
    /// <summary>Radius that blocks a sight line (crown, boulder).</summary>
    public readonly float BlockRadius;
    /// <summary>Height of the prop above the ground.</summary>
    public readonly float Height;
    /// <summary>Radius of the footprint that creatures and vehicles must not walk through.</summary>
    public readonly float Footprint;
    /// <summary>
    /// True for the kinds with open fronds, blades or leaves, whose single triangles have to be
    /// visible from behind; closed shapes such as trunks, cones and rocks leave it false.
    /// </summary>
    public readonly bool Foliage;
    /// <summary>
    /// Runs the whole builder and returns a new mesh on each call. Nothing here keeps the result,
    /// so a caller placing many copies should call it once and share the mesh.
    /// </summary>
    public readonly Func<Mesh> Build;

    public PropKind(string name, PropClass cls, float blockRadius, float height, float footprint, bool foliage, Func<Mesh> build)
    {
        Name = name; Class = cls; BlockRadius = blockRadius; Height = height; Footprint = footprint; Foliage = foliage; Build = build;
    }
}

/// <summary>The low-poly meshes of both worlds' scenery, coloured per vertex.</summary>
internal static class WorldProps
{
    static Matrix4x4 T(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>Lumpy outline: pushes vertices in and out by a smooth noise.</summary>
    static void Lumpy(MeshBuilder b, int first, float amount, float freq, int seed)
        => b.Deform(v =>
        {
            // Height is folded into the second noise coordinate, otherwise points above each other
            // would all move by the same factor. The noise depends on position only, so vertices
            // that share a corner move together and no cracks open.
            float n = WorldNoise.Value(v.X * freq + 7.1f, v.Z * freq + v.Y * freq * 0.7f, seed);
            // Scales from the mesh origin, not from the centre of the shape, so high parts also
            // shift up or down. With an amount of 0.16 the factor lies between 0.84 and 1.16.
            return v * (1f + n * amount);
        }, first);

    /// <summary>Foliage shading: darker inside and below, sunlit on top.</summary>
    static void Leaves(MeshBuilder b, int first, Color dark, Color light, float y0, float y1)
        => b.Paint((p, n, c) =>
        {
            // Runs from 0 at y0 to 1 at y1; the floor of 0.01 keeps the division finite when both
            // heights are equal.
            float t = Mathf.Clamp01((p.Y - y0) / MathF.Max(0.01f, y1 - y0));
            // Height gives up to 0.7 of the light colour and an upward face the other 0.3, so the
            // blend never passes 1. The colour the shape was added with is ignored.
            var col = Mix(dark, light, t * 0.7f + MathF.Max(0f, n.Y) * 0.3f);
            // Mottles the brightness between 0.84 and 1, so it only ever darkens.
            float k = 0.92f + WorldNoise.Value(p.X * 3.1f, p.Z * 3.1f + p.Y, 5) * 0.08f;
            return new Color(col.r * k, col.g * k, col.b * k);
        }, first, byFace: true);

    // ---- forest ----

    public static Mesh Conifer(int tiers, float height, float radius, Color dark, Color light)
    {
        var b = new MeshBuilder(Shading.Flat);
        var bark = new Color(0.36f, 0.26f, 0.18f);
        // The trunk rises to 0.3 of the height while the lowest cone starts at 0.16, so its upper
        // end is hidden inside the foliage.
        b.AddFrustum(0.32f * radius / 3f + 0.12f, 0.16f, height * 0.3f, 5, bark, false, false);
        // Taken after the trunk, so that Leaves repaints the cones only and the bark keeps its
        // colour.
        int first = b.vertexCount;
        float baseY = height * 0.16f, span = height - baseY;
        for (int i = 0; i < tiers; i++)
        {
            // Each tier is narrower and starts below the tip of the one under it. With 3 tiers,
            // height 14 and radius 3.4, the radii are 3.4, 2.58 and 1.77 and the bases 2.24, 5.45
            // and 8.67; the first cone ends at 7.18, above the second base.
            float t = i / (float)tiers;
            float r = radius * (1f - t * 0.72f);
            float y = baseY + span * t * 0.82f;
            float h = span * (0.42f - t * 0.08f);
            // The last cone is stretched to end exactly at the full height: in that example it is
            // 5.33 tall, where the formula alone would give 4.31 and stop near 13.
            if (i == tiers - 1) h = height - y;
            // The turn comes first in the product, so the cone spins about its own axis before it
            // is lifted. Turning each tier a bit further keeps the seven corners from lining up.
            b.AddCone(r, h, 7, dark, capBase: i == 0, transform: Matrix4x4.CreateRotationY(i * 0.45f) * T(0, y, 0));
        }
        Leaves(b, first, dark, light, baseY, height);
        return b.ToMesh("Conifer");
    }

    public static Mesh Broadleaf(float height, float crown, Color dark, Color light, int seed)
    {
        var b = new MeshBuilder(Shading.Flat);
        var bark = new Color(0.4f, 0.31f, 0.22f);
        float trunkH = height * 0.55f;
        b.AddFrustum(0.42f, 0.26f, trunkH, 5, bark, false, false);
        int first = b.vertexCount;
        // Puts the top of the main crown at the full height before it is made lumpy. For height 11
        // and crown 4.4 the centre is at 7.83 and the underside at 4.66, below the trunk's top at
        // 6.05, so the two join.
        float cy = height - crown * 0.72f;
        b.AddEllipsoid(new Vector3(crown, crown * 0.72f, crown * 0.95f), dark, 6, 3, T(0, cy, 0));
        b.AddEllipsoid(new Vector3(crown * 0.62f, crown * 0.5f, crown * 0.6f), dark, 5, 3, T(crown * 0.5f, cy + crown * 0.3f, -crown * 0.25f));
        // Has to run before Leaves, which shades by the final positions and normals. Both start at
        // first and leave the trunk alone.
        Lumpy(b, first, 0.16f, 0.55f, seed);
        Leaves(b, first, dark, light, cy - crown * 0.7f, height);
        return b.ToMesh("Broadleaf");
    }

    /// <summary>Drooping fronds from a crown point, each a two-segment strip (seen from both sides).</summary>
    static void Fronds(MeshBuilder b, Vector3 top, int count, float length, float width, float lift, float droop, Color baseCol, Color tipCol, float twist)
    {
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count + twist;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // The direction turned a quarter circle on the ground, half the width long, so mid -
            // side and mid + side lie a full width apart.
            var side = new Vector3(dir.Z, 0, -dir.X) * (width * 0.5f);
            var mid = top + dir * (length * 0.5f) + new Vector3(0, lift, 0);
            // The droop is taken off the lifted height, not off the crown point. For the palm,
            // from 9.2 with lift 0.7 and droop 2.4, the frond rises to 9.9 at the middle and ends
            // at 7.5.
            var tip = top + dir * length + new Vector3(0, lift - droop, 0);
            var up = Vector3.UnitY;
            int s = b.vertexCount;
            b.AddVertex(top, up, baseCol);
            b.AddVertex(mid - side, up, Mix(baseCol, tipCol, 0.5f));
            b.AddVertex(mid + side, up, Mix(baseCol, tipCol, 0.5f));
            b.AddVertex(tip, up, tipCol);
            // Both triangles share the middle edge and wind the same way. The offsets depend on s
            // being read before the four vertices are added.
            b.AddTriangle(s, s + 1, s + 2);
            b.AddTriangle(s + 1, s + 3, s + 2);
        }
    }

    public static Mesh Palm()
    {
        var b = new MeshBuilder(Shading.Flat);
        var bark = new Color(0.5f, 0.4f, 0.28f);
        // Each segment begins at the point and radius where the previous one ended, so the bent
        // trunk has no steps. The fronds grow from p3; move it and the crown follows.
        var p0 = Vector3.Zero; var p1 = new Vector3(0.25f, 3.3f, 0); var p2 = new Vector3(0.8f, 6.4f, 0); var p3 = new Vector3(1.6f, 9.2f, 0);
        b.AddSegment(p0, p1, 0.34f, 0.3f, 5, bark, false);
        b.AddSegment(p1, p2, 0.3f, 0.26f, 5, Mix(bark, Color.black, 0.1f), false);
        b.AddSegment(p2, p3, 0.26f, 0.22f, 5, bark, false);
        Fronds(b, p3, 7, 4.4f, 1.0f, 0.7f, 2.4f, new Color(0.2f, 0.36f, 0.12f), new Color(0.36f, 0.52f, 0.18f), 0.3f);
        return b.ToMesh("Palm");
    }

    public static Mesh Cycad()
    {
        var b = new MeshBuilder(Shading.Flat);
        b.AddFrustum(0.55f, 0.42f, 1.3f, 6, new Color(0.38f, 0.3f, 0.2f), false, true);
        // The crown point sits at the top of the 1.3 m stump, so both numbers must change
        // together.
        Fronds(b, new Vector3(0, 1.3f, 0), 9, 2.4f, 0.7f, 0.9f, 0.6f, new Color(0.18f, 0.34f, 0.12f), new Color(0.42f, 0.55f, 0.2f), 0f);
        return b.ToMesh("Cycad");
    }

    public static Mesh Fern()
    {
        var b = new MeshBuilder(Shading.Flat);
        Fronds(b, new Vector3(0, 0.05f, 0), 6, 0.6f, 0.3f, 0.38f, 0.3f, new Color(0.16f, 0.3f, 0.1f), new Color(0.34f, 0.52f, 0.16f), 0.2f);
        return b.ToMesh("Fern");
    }

    /// <summary>
    /// A patch of a few tufts of thin leaning blades, one triangle each (seen from both sides).
    /// Several tufts to a prop keep the number of drawn instances down.
    /// </summary>
    public static Mesh Grass(Color root, Color tip, float width, float height, int blades, bool flowers, Color flower, int seed, int tufts = 3)
    {
        var b = new MeshBuilder(Shading.Flat);
        // Each blade draws from this one sequence, so adding, removing or reordering a draw
        // reshapes the blades after it.
        var r = new LayoutRandom(seed);
        for (int k = 0; k < tufts; k++)
        {
            // The first tuft stands at the origin and the others on a circle of 0.9 widths around
            // it, 2.4 radians apart so that they spread out. The kinds below pass one tuft and use
            // only the centre.
            var at = k == 0 ? Vector3.Zero : new Vector3(MathF.Sin(k * 2.4f), 0, MathF.Cos(k * 2.4f)) * width * 0.9f;
            for (int i = 0; i < blades; i++)
            {
                float a = MathF.Tau * i / blades + r.Range(-0.3f, 0.3f);
                var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                var side = new Vector3(d.Z, 0, -d.X) * r.Range(0.05f, 0.08f) * width / 0.6f;
                var foot = at + d * r.Range(0.02f, 0.3f) * width;
                float h = height * r.Range(0.55f, 1f);
                var top = foot + d * (width * r.Range(0.25f, 0.5f)) + new Vector3(0, h, 0);
                // Every third blade carries the flower colour: with 10 blades these are 0, 3, 6
                // and 9. Such a blade skips the random tint draw, so turning flowers on also
                // changes the shape of later blades.
                bool bloom = flowers && i % 3 == 0;
                int v = b.vertexCount;
                b.AddVertex(foot - side, Vector3.UnitY, root);
                b.AddVertex(foot + side, Vector3.UnitY, root);
                b.AddVertex(top, Vector3.UnitY, bloom ? flower : Mix(tip, root, r.Range(0f, 0.3f)));
                b.AddTriangle(v, v + 2, v + 1);
            }
        }
        return b.ToMesh("Grass");
    }

    public static Mesh Rock(Color baseCol, Color top, int seed, Vector3 radii, bool strata = false)
    {
        var b = new MeshBuilder(Shading.Flat);
        // The centre sits at 0.55 of the vertical radius, which buries the rest: a radius of 1.6
        // puts it at 0.88 and the bottom at -0.72, so the rock looks set into the ground.
        b.AddEllipsoid(radii, baseCol, 7, 4, T(0, radii.Y * 0.55f, 0));
        Lumpy(b, 0, 0.22f, 0.9f, seed);
        b.Paint((p, n, c) =>
        {
            // Top colour begins to show where the normal's Y passes about 0.15 and is full from
            // about 0.92; sides and undersides keep the base colour.
            var col = Mix(baseCol, top, Mathf.Clamp01(n.Y * 1.3f - 0.2f));
            // Bands are 1 / 2.2, about 0.45 m, thick and each odd one is darkened. Floor rather
            // than a plain cast keeps them alternating below zero, where a cast would merge the
            // two bands around the ground line.
            if (strata) col = ((int)MathF.Floor(p.Y * 2.2f) & 1) == 0 ? col : Mix(col, Color.black, 0.12f);
            float k = 0.9f + WorldNoise.Value(p.X * 2f, p.Z * 2f + p.Y, seed + 3) * 0.1f;
            return new Color(col.r * k, col.g * k, col.b * k);
        }, 0, byFace: true);
        return b.ToMesh("Rock");
    }

    public static Mesh Log()
    {
        var b = new MeshBuilder(Shading.Flat);
        var bark = new Color(0.34f, 0.26f, 0.18f);
        // Laid along X by the quarter turn, then moved by half its 7 m so that it is centred on
        // the origin. The axis is at 0.35, less than the radius of 0.42, so the log sinks in
        // slightly.
        b.AddCylinder(0.42f, 7f, 6, bark, true, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * T(3.5f, 0.35f, 0));
        b.AddSegment(new Vector3(-1.5f, 0.5f, 0), new Vector3(-2.6f, 1.4f, 0.6f), 0.14f, 0.08f, 4, bark, false);
        // Only faces that point clearly upward turn mossy; the others keep the colour they were
        // added with.
        b.Paint((p, n, c) => n.Y > 0.6f ? new Color(0.3f, 0.38f, 0.16f) : c, 0, byFace: true);
        return b.ToMesh("Log");
    }

    // ---- desert ----

    public static Mesh DeadTree(int seed)
    {
        var b = new MeshBuilder(Shading.Flat);
        var wood = new Color(0.6f, 0.53f, 0.44f);
        var r = new LayoutRandom(seed);
        var top = new Vector3(0.4f, 3.6f, 0.1f);
        b.AddSegment(Vector3.Zero, top, 0.32f, 0.16f, 5, wood, false);
        for (int i = 0; i < 4; i++)
        {
            float a = i * 1.7f + r.Range(0f, 0.6f);
            // Branches leave the trunk at 0.45, 0.6, 0.75 and 0.9 of its length, so all four start
            // on it. The seed alone tells the two dead tree kinds apart.
            var from = Vector3.Lerp(Vector3.Zero, top, 0.45f + i * 0.15f);
            var to = from + new Vector3(MathF.Sin(a) * r.Range(1.3f, 2.2f), r.Range(0.9f, 1.8f), MathF.Cos(a) * r.Range(1.3f, 2.2f));
            b.AddSegment(from, to, 0.13f, 0.05f, 4, Mix(wood, Color.black, 0.08f * i), false);
        }
        return b.ToMesh("DeadTree");
    }

    public static Mesh Saguaro(bool twoArms)
    {
        var b = new MeshBuilder(Shading.Flat);
        var skin = new Color(0.34f, 0.47f, 0.28f);
        b.AddCapsule(0.42f, 5.2f, skin, 7, 1, T(0, 2.6f, 0));
        // A short stub starts inside the 0.42 trunk, which hides the joint, and ends where an
        // upright capsule begins. side is 1 or -1 for the direction along X, y the height of the
        // joint and up the length of the upright part.
        void Arm(float side, float y, float up)
        {
            var s = new Vector3(side * 0.3f, y, 0); var e = new Vector3(side * 1.1f, y + 0.25f, 0);
            b.AddSegment(s, e, 0.26f, 0.26f, 5, skin, false);
            b.AddCapsule(0.26f, up, skin, 5, 1, T(side * 1.1f, y + up * 0.5f, 0));
        }
        Arm(1f, 2.2f, 1.9f);
        if (twoArms) Arm(-1f, 2.9f, 1.4f);
        b.Paint((p, n, c) => Mix(c, new Color(0.5f, 0.6f, 0.38f), MathF.Max(0f, n.Y) * 0.4f), 0, byFace: true);
        return b.ToMesh("Saguaro");
    }

    public static Mesh Agave()
    {
        var b = new MeshBuilder(Shading.Flat);
        var leaf = new Color(0.36f, 0.5f, 0.42f); var tip = new Color(0.55f, 0.6f, 0.4f);
        for (int i = 0; i < 10; i++)
        {
            // Steps of 2.4 radians scatter the leaves without a random generator. Length cycles
            // through three values and tip height through two, so neighbouring leaves differ.
            float a = i * 2.4f;
            float len = 0.55f + (i % 3) * 0.12f;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var s = new Vector3(d.Z, 0, -d.X) * 0.09f;
            int v = b.vertexCount;
            b.AddVertex(-s, Vector3.UnitY, leaf);
            b.AddVertex(s, Vector3.UnitY, leaf);
            b.AddVertex(d * len + new Vector3(0, 0.35f + (i % 2) * 0.2f, 0), Vector3.UnitY, tip);
            b.AddTriangle(v, v + 2, v + 1);
        }
        return b.ToMesh("Agave");
    }

    /// <summary>A dry desert bush: a tangle of thin twigs around a small sparse crown.</summary>
    public static Mesh Scrub(Color dark, Color light, int seed)
    {
        var b = new MeshBuilder(Shading.Flat);
        var r = new LayoutRandom(seed);
        var twig = new Color(0.56f, 0.47f, 0.36f);
        for (int i = 0; i < 22; i++)
        {
            float a = MathF.Tau * i / 22f + r.Range(-0.2f, 0.2f);
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var side = new Vector3(d.Z, 0, -d.X) * 0.06f;
            var tip = d * r.Range(0.45f, 0.85f) + new Vector3(0, r.Range(0.35f, 0.8f), 0);
            int v = b.vertexCount;
            b.AddVertex(-side, Vector3.UnitY, twig);
            b.AddVertex(side, Vector3.UnitY, twig);
            b.AddVertex(tip, Vector3.UnitY, Mix(dark, light, r.Next()));
            b.AddTriangle(v, v + 2, v + 1);
        }
        // Marks the end of the twigs. Lumpy and Leaves then work on the crown alone, and the twigs
        // keep their straight shape and random tip colours.
        int first = b.vertexCount;
        b.AddEllipsoid(new Vector3(0.24f, 0.16f, 0.22f), dark, 5, 3, T(0.05f, 0.22f, 0f));
        Lumpy(b, first, 0.3f, 3f, seed);
        Leaves(b, first, dark, light, 0.2f, 0.8f);
        return b.ToMesh("Scrub");
    }

    public static Mesh Spire(int seed)
    {
        var b = new MeshBuilder(Shading.Flat);
        var rock = new Color(0.74f, 0.44f, 0.28f);
        // The four ellipsoids overlap in height so that the column has no gaps: -0.6 to 3.8, 2 to
        // 6.8, 5.2 to 8.4 and 7.9 to 8.9 before they are made lumpy. Keep the overlap when moving
        // one.
        b.AddEllipsoid(new Vector3(2.1f, 2.2f, 1.9f), rock, 7, 4, T(0, 1.6f, 0));
        b.AddEllipsoid(new Vector3(1.4f, 2.4f, 1.3f), rock, 6, 4, T(0.2f, 4.4f, 0.1f));
        b.AddEllipsoid(new Vector3(0.9f, 1.6f, 0.9f), rock, 6, 3, T(0.3f, 6.8f, 0.2f));
        b.AddEllipsoid(new Vector3(1.5f, 0.5f, 1.4f), new Color(0.5f, 0.36f, 0.27f), 6, 3, T(0.35f, 8.4f, 0.2f));
        Lumpy(b, 0, 0.14f, 0.8f, seed);
        b.Paint((p, n, c) =>
        {
            // Bands are about 0.91 m high and repeat after four. The mask gives 0 to 3 even for
            // negative heights, so the buried part is covered too: -1 becomes 3. At a height of 5,
            // floor(5.5) is 5 and the band is 1.
            int band = (int)MathF.Floor(p.Y * 1.1f) & 3;
            var col = band switch { 0 => rock, 1 => new Color(0.86f, 0.6f, 0.4f), 2 => new Color(0.64f, 0.36f, 0.24f), _ => new Color(0.9f, 0.74f, 0.55f) };
            // Overrides the bands near the top, so the cap keeps its own colour, which the
            // painting would otherwise replace.
            if (p.Y > 8f) col = new Color(0.5f, 0.36f, 0.27f);
            return Mix(col, Color.white, MathF.Max(0f, n.Y) * 0.1f);
        }, 0, byFace: true);
        return b.ToMesh("Spire");
    }

    public static Mesh Bones()
    {
        var b = new MeshBuilder(Shading.Flat);
        var bone = new Color(0.9f, 0.86f, 0.76f);
        b.AddSegment(new Vector3(-3f, 0.5f, 0), new Vector3(3f, 0.7f, 0), 0.16f, 0.12f, 4, bone, false);
        for (int i = 0; i < 6; i++)
        {
            // Ribs are tallest in the middle: the six heights are 1.1, 1.3, 1.5, 1.5, 1.3 and 1.1.
            // The inner loop mirrors each one across the spine with s at -1 and 1.
            float x = -2f + i * 0.75f, h = 1.6f - MathF.Abs(i - 2.5f) * 0.2f;
            for (int s = -1; s <= 1; s += 2)
            {
                var a = new Vector3(x, 0.65f, 0); var m = new Vector3(x + 0.1f, h, s * 0.9f); var e = new Vector3(x + 0.25f, 0.1f, s * 1.3f);
                b.AddSegment(a, m, 0.08f, 0.07f, 3, bone, false);
                b.AddSegment(m, e, 0.07f, 0.05f, 3, bone, false);
            }
        }
        b.AddEllipsoid(new Vector3(0.7f, 0.45f, 0.45f), bone, 6, 3, T(3.6f, 0.45f, 0.2f));
        return b.ToMesh("Bones");
    }

    /// <summary>The prop kinds of a theme, in a fixed order (placements refer to them by index).</summary>
    public static PropKind[] Kinds(int theme) => theme == 2 ? DesertKinds() : ForestKinds();

    /// <summary>
    /// The radii and heights are typed in, not measured from the meshes, so resizing a mesh means
    /// updating its numbers or the layout will plan with the old size. A placement stores the
    /// index, so it must be read against the list of the same theme.
    /// </summary>
    static PropKind[] ForestKinds() => new[]
    {
        new PropKind("ConiferDark", PropClass.Tree, 3.4f, 14f, 0.6f, false, () => Conifer(3, 14f, 3.4f, new Color(0.1f, 0.24f, 0.13f), new Color(0.2f, 0.38f, 0.2f))),
        new PropKind("ConiferTall", PropClass.Tree, 2.8f, 19f, 0.6f, false, () => Conifer(4, 19f, 2.8f, new Color(0.13f, 0.27f, 0.12f), new Color(0.26f, 0.42f, 0.18f))),
        new PropKind("BroadleafOak", PropClass.Tree, 4.6f, 11f, 0.7f, false, () => Broadleaf(11f, 4.4f, new Color(0.18f, 0.34f, 0.12f), new Color(0.36f, 0.52f, 0.18f), 61)),
        new PropKind("BroadleafLight", PropClass.Tree, 3.6f, 8.5f, 0.6f, false, () => Broadleaf(8.5f, 3.4f, new Color(0.28f, 0.42f, 0.14f), new Color(0.5f, 0.62f, 0.22f), 62)),
        new PropKind("Palm", PropClass.Tree, 4.6f, 10f, 0.5f, true, Palm),
        new PropKind("Cycad", PropClass.Tree, 2.6f, 2.6f, 0.8f, true, Cycad),
        // a 7 m trunk lying on its side: it reaches half its length from where it stands
        new PropKind("Log", PropClass.Rock, 3.6f, 1.0f, 3.6f, false, Log),
        new PropKind("RockGrey", PropClass.Rock, 2.2f, 2.2f, 2.2f, false, () => Rock(new Color(0.5f, 0.49f, 0.46f), new Color(0.36f, 0.44f, 0.24f), 71, new Vector3(2.2f, 1.6f, 1.8f))),
        new PropKind("RockFlat", PropClass.Rock, 2.6f, 1.2f, 2.6f, false, () => Rock(new Color(0.45f, 0.43f, 0.4f), new Color(0.33f, 0.41f, 0.22f), 72, new Vector3(2.6f, 1f, 2.1f))),
        new PropKind("Boulder", PropClass.Rock, 1.4f, 1.6f, 1.4f, false, () => Rock(new Color(0.55f, 0.53f, 0.5f), new Color(0.4f, 0.46f, 0.28f), 73, new Vector3(1.3f, 1.2f, 1.2f))),
        new PropKind("Fern", PropClass.Vegetation, 1.0f, 0.7f, 0f, true, Fern),
        new PropKind("Grass", PropClass.Vegetation, 0.5f, 0.6f, 0f, true, () => Grass(new Color(0.2f, 0.32f, 0.1f), new Color(0.52f, 0.64f, 0.26f), 0.45f, 0.55f, 10, false, default, 1, 1)),
        new PropKind("GrassFlowers", PropClass.Vegetation, 0.5f, 0.6f, 0f, true, () => Grass(new Color(0.22f, 0.34f, 0.1f), new Color(0.46f, 0.6f, 0.22f), 0.45f, 0.5f, 10, true, new Color(0.96f, 0.84f, 0.3f), 2, 1)),
        new PropKind("Reeds", PropClass.Vegetation, 0.5f, 1.5f, 0f, true, () => Grass(new Color(0.26f, 0.3f, 0.14f), new Color(0.56f, 0.56f, 0.3f), 0.22f, 1.3f, 8, false, default, 3, 1)),
    };

    /// <summary>
    /// Used for theme 2 only; any other theme gets the forest list. Scrub and Agave, at 0.8 m, are
    /// kept off paths and out of the opening view, while DryGrass at 0.5 m is only barred from the
    /// nearest part of that view.
    /// </summary>
    static PropKind[] DesertKinds() => new[]
    {
        new PropKind("DeadTree", PropClass.Tree, 2.4f, 5.5f, 0.5f, false, () => DeadTree(81)),
        new PropKind("DeadTreeB", PropClass.Tree, 2.4f, 5.5f, 0.5f, false, () => DeadTree(82)),
        new PropKind("Saguaro", PropClass.Tree, 1.2f, 5.2f, 0.6f, false, () => Saguaro(true)),
        new PropKind("SaguaroB", PropClass.Tree, 1.2f, 5.2f, 0.6f, false, () => Saguaro(false)),
        new PropKind("Spire", PropClass.Rock, 2.2f, 9f, 2.2f, false, () => Spire(83)),
        new PropKind("Sandstone", PropClass.Rock, 2.4f, 2.2f, 2.4f, false, () => Rock(new Color(0.78f, 0.48f, 0.3f), new Color(0.9f, 0.7f, 0.5f), 84, new Vector3(2.4f, 1.7f, 2f), true)),
        new PropKind("Slab", PropClass.Rock, 2.8f, 1.1f, 2.8f, false, () => Rock(new Color(0.7f, 0.45f, 0.3f), new Color(0.86f, 0.66f, 0.46f), 85, new Vector3(2.8f, 0.9f, 2.2f), true)),
        new PropKind("Stone", PropClass.Rock, 1.2f, 1.3f, 1.2f, false, () => Rock(new Color(0.62f, 0.42f, 0.3f), new Color(0.8f, 0.62f, 0.45f), 86, new Vector3(1.2f, 1f, 1.1f))),
        new PropKind("Bones", PropClass.Rock, 3.6f, 1.6f, 3.6f, false, Bones),
        new PropKind("Scrub", PropClass.Vegetation, 1.0f, 0.8f, 0f, true, () => Scrub(new Color(0.5f, 0.48f, 0.3f), new Color(0.7f, 0.66f, 0.44f), 87)),
        new PropKind("ScrubDry", PropClass.Vegetation, 1.0f, 0.8f, 0f, true, () => Scrub(new Color(0.58f, 0.48f, 0.34f), new Color(0.78f, 0.68f, 0.5f), 88)),
        new PropKind("Agave", PropClass.Vegetation, 0.8f, 0.8f, 0f, true, Agave),
        new PropKind("DryGrass", PropClass.Vegetation, 0.5f, 0.5f, 0f, true, () => Grass(new Color(0.5f, 0.4f, 0.25f), new Color(0.82f, 0.72f, 0.48f), 0.45f, 0.45f, 9, false, default, 4, 1)),
    };
}
