/*
 * Turns one species row into bones, vertex-painted meshes and hit colliders, in a single pass
 * through Run that leaves its results in one blueprint. Skeleton places the joints, BodyLine
 * strings them from tail tip to head and wraps them in a tube, and the head, limb, wing and
 * ornament steps then add geometry to the mesh builders kept per bone. No bone is turned at rest,
 * so a point moves between bone space and model space by adding or subtracting the bone's
 * position, and the steps rely on that. They also share the body line and its stretch-to-bone
 * table, so the order in Run matters. Colliders come last because they measure the finished
 * meshes.
 */
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Game.Content;

/// <summary>
/// Makes a species' blueprint from its table row: the bone hierarchy in the rest pose (legs straight
/// down, no bone turned), faceted meshes painted per vertex and merged per bone, and the hit colliders.
/// </summary>
internal sealed class CreatureBodyBuilder
{
    /// <summary>
    /// Says which size formula applies to a stretch of the body line. The line runs in this order
    /// from tail tip to head, and the closing node at the head counts as Neck.
    /// </summary>
    enum Region { Tail, Pelvis, Trunk, Neck }

    /// <summary>
    /// One point on the body's centre line. A node describes itself and also the stretch that
    /// starts at it, so the last node has a position but no stretch.
    /// </summary>
    struct Node
    {
        /// <summary>
        /// Rest position in model space, not in the space of the owning bone.
        /// </summary>
        public Vector3 p;
        /// <summary>Bone owning the stretch from this node to the next one towards the head.</summary>
        public int owner;
        /// <summary>
        /// Region of the stretch that starts here. A joint between two regions therefore belongs to
        /// the one nearer the head.
        /// </summary>
        public Region region;
        /// <summary>
        /// Place within the region, growing towards the head. With four tail bones the tail nodes
        /// hold 0, 0.25, 0.5 and 0.75, and the next node is the single Pelvis node, which starts
        /// again at 0.
        /// </summary>
        public float t;
    }

    static readonly Color Claw = Color.Hex("#2A2622");
    static readonly Color Tooth = Color.Hex("#EEE8D4");
    static readonly Color Horn = Color.Hex("#E4DAC0");
    static readonly Color BeakColor = Color.Hex("#3E3A32");
    static readonly Color Pupil = Color.Hex("#141210");

    readonly CreatureSpecies s;
    readonly CreatureBlueprint bp;
    /// <summary>
    /// One mesh builder per bone, filled by several steps through Geo. Vertices are in the space of
    /// that bone.
    /// </summary>
    readonly Dictionary<int, MeshBuilder> geo = new();
    /// <summary>
    /// Nodes from tail tip to head. Ornaments address places by index plus fraction along this
    /// list, so its order and starting end must not change.
    /// </summary>
    readonly List<Node> line = new();
    /// <summary>For every body-line stretch, the bone whose mesh covers it (stretches are merged in groups).</summary>
    readonly List<int> stretchPart = new();
    /// <summary>
    /// Height of the hips, kept for the wing membrane's anchor and for the sail's colour border.
    /// </summary>
    float hipY;
    /// <summary>
    /// Front end of the trunk and start of the neck in model space. The last spine bone lies short
    /// of it, and front limbs and wings are placed relative to it.
    /// </summary>
    Vector3 shoulder;

    /// <summary>
    /// Uses a new builder for each blueprint, because the geometry, the body line and the head
    /// measures are gathered in fields that are not reset.
    /// </summary>
    public static CreatureBlueprint Build(CreatureSpecies s) => new CreatureBodyBuilder(s).Run();

    CreatureBodyBuilder(CreatureSpecies s)
    {
        this.s = s;
        bp = new CreatureBlueprint { species = s };
    }

    CreatureBlueprint Run()
    {
        // The joints must exist before BodyLine reads them. Head adds the jaw bone that Colliders
        // needs, and Features needs the stretch table that BodyLine fills.
        Skeleton();
        BodyLine();
        Head();
        Legs();
        if (s.plan == BodyPlan.Biped) Arms();
        if (s.plan == BodyPlan.Flyer) Wings();
        Features();
        // Sorting by bone index makes the order of parts follow the skeleton instead of the order
        // in which the steps first asked for a builder.
        foreach (var (bone, b) in geo.OrderBy(kv => kv.Key))
        {
            // Geo makes a builder as soon as it is asked, so one may hold no triangles. Such a
            // builder yields no part.
            if (b.triangleCount == 0) continue;
            bp.parts.Add(new CreaturePart { name = bp.bones[bone].name, bone = bone, mesh = b.ToMesh(s.prefix + "_" + bp.bones[bone].name) });
        }
        // The eyes ride on the head bone as a second part. They are added after the skull because
        // Colliders takes the first part found on the head bone and must get the skull.
        if (eyeGeo != null && eyeGeo.triangleCount > 0)
            bp.parts.Add(new CreaturePart { name = EyesPart, bone = bp.head, mesh = eyeGeo.ToMesh(s.prefix + "_" + EyesPart) });
        // Reads mesh bounds from the parts list, so it has to follow the loop that fills it.
        Colliders();
        bp.material = new Material(Color.white, s.prefix) { name = s.prefix + "_Skin" };
        return bp;
    }

    /// <summary>Name of the eyes' part and of the object carrying it under the head bone.</summary>
    public const string EyesPart = CreatureLods.EyesName;
    /// <summary>
    /// Kept apart from the per-bone builders because the head bone's builder already holds the
    /// skull and a bone has just one entry there. It stays null until Head runs.
    /// </summary>
    MeshBuilder? eyeGeo;

    /// <summary>
    /// Returns the same builder for repeated calls with one bone, so shapes from several steps end
    /// up in one mesh. Callers note vertexCount before adding a shape and paint from there, which
    /// leaves earlier colours alone.
    /// </summary>
    MeshBuilder Geo(int bone)
    {
        if (!geo.TryGetValue(bone, out var b)) geo[bone] = b = new MeshBuilder(Shading.Flat);
        return b;
    }

    /// <summary>
    /// Rest position in model space. Subtracting it brings a model-space point into the bone's
    /// space, and this works without a rotation because bones are unturned at rest.
    /// </summary>
    Vector3 Pos(int bone) => bp.bones[bone].modelPosition;

    // --- skeleton -----------------------------------------------------------------------------

    void Skeleton()
    {
        float H = s.hipHeight, L = s.trunkLength, d = s.bodyDepth;
        // The model bone has no parent and sits at the origin on the ground. Parents are added
        // before their children throughout, since AddBone reads the parent's position and path and
        // the blueprint's World reads the parent's matrix.
        bp.model = bp.AddBone(s.prefix, -1, Vector3.Zero);
        var rootP = new Vector3(0, H, 0);
        bp.root = bp.AddBone("root", bp.model, rootP);
        // The pelvis shares the root's position but is a separate branch: hind legs and tail hang
        // from it, while the spine hangs from the root. The hips can thus turn without carrying
        // the trunk along.
        bp.pelvis = bp.AddBone("pelvis", bp.root, rootP);

        // spine from the hips to the shoulders, gently arched
        shoulder = new Vector3(0, s.shoulderHeight, L);
        var spine = new int[s.spineBones];
        int parent = bp.root;
        float arch = s.plan == BodyPlan.Quadruped ? 0.08f * d : 0.04f * d;
        for (int k = 0; k < s.spineBones; k++)
        {
            // Dividing by the bone count, not by one less, leaves the last bone short of the
            // shoulder. Four bones sit at 0, 0.25, 0.5 and 0.75 of the way, and the first neck
            // bone takes the shoulder itself.
            float t = k / (float)s.spineBones;
            // The half sine is zero at the hips, so spine0 coincides with the root, and it lifts
            // the middle of the back the most.
            var p = Vector3.Lerp(rootP, shoulder, t) + new Vector3(0, arch * MathF.Sin(MathF.PI * t), 0);
            // The new bone becomes the parent of the next one. After the loop the last spine bone
            // is still in parent, and the neck chain continues from it.
            spine[k] = parent = bp.AddBone("spine" + k, parent, p);
        }
        bp.spine = spine;

        var neck = new int[s.neckBones];
        float seg = s.neckLength / s.neckBones;
        var np = shoulder;
        for (int k = 0; k < s.neckBones; k++)
        {
            neck[k] = parent = bp.AddBone("neck" + k, parent, np);
            // Spreads the bend evenly around neckAngle, 4 degrees per bone. Three bones get
            // neckAngle minus 4, neckAngle and neckAngle plus 4, so the neck steepens towards the
            // head while its average slope stays as given.
            float a = (s.neckAngle + (k - (s.neckBones - 1) * 0.5f) * 4f) * Mathf.Deg2Rad;
            np += new Vector3(0, MathF.Sin(a), MathF.Cos(a)) * seg;
        }
        bp.neck = neck;
        // After the loop np is the far end of the last neck segment, and the head joint goes
        // there.
        bp.head = bp.AddBone("head", parent, np);

        var tail = new int[s.tailBones];
        // Leaves the neck chain and starts a new one at the pelvis.
        parent = bp.pelvis;
        var tp = rootP + new Vector3(0, 0.04f * d, -0.28f * L);
        float tseg = s.tailLength / s.tailBones;
        for (int k = 0; k < s.tailBones; k++)
        {
            tail[k] = parent = bp.AddBone("tail" + k, parent, tp);
            // The droop grows along the tail. With four bones the factors are 0.5, 0.75, 1 and
            // 1.25 times tailDroop.
            float a = s.tailDroop * (0.5f + k / (float)s.tailBones) * Mathf.Deg2Rad;
            tp += new Vector3(0, -MathF.Sin(a), -MathF.Cos(a)) * tseg;
        }
        bp.tail = tail;
        // the tail tip is where the last bone ends
        tailTip = tp;
        hipY = H;
    }

    /// <summary>
    /// End of the last tail segment in model space. No bone sits here, so BodyLine needs the point
    /// to give the last tail bone a stretch of its own.
    /// </summary>
    Vector3 tailTip;

    // --- trunk, tail and neck as one continuous tube ------------------------------------------

    void BodyLine()
    {
        // The tip node is owned by the last tail bone, so a species needs at least one tail bone.
        int nt = bp.tail.Length;
        // from the tail tip forward
        line.Add(new Node { p = tailTip, owner = bp.tail[nt - 1], region = Region.Tail, t = 0 });
        float total = s.tailLength, run = 0;
        for (int k = nt - 1; k >= 0; k--)
        {
            // Measures the distance from the tip, so t grows towards the hips. The tail segments
            // are equally long, and the four-bone values 0.25, 0.5 and 0.75 follow from that.
            run += Vector3.Distance(k == nt - 1 ? tailTip : Pos(bp.tail[k + 1]), Pos(bp.tail[k]));
            // Walking towards the head, the stretch after joint k is the one covered by bone k -
            // 1, because a tail bone reaches from its own joint back to the next. After the first
            // tail joint the stretch leads to the spine, so the pelvis owns it.
            line.Add(new Node { p = Pos(bp.tail[k]), owner = k > 0 ? bp.tail[k - 1] : bp.pelvis, region = k > 0 ? Region.Tail : Region.Pelvis, t = k > 0 ? run / total : 0 });
        }
        for (int k = 0; k < bp.spine.Length; k++)
            line.Add(new Node { p = Pos(bp.spine[k]), owner = bp.spine[k], region = Region.Trunk, t = k / (float)bp.spine.Length });
        for (int k = 0; k < bp.neck.Length; k++)
            line.Add(new Node { p = Pos(bp.neck[k]), owner = bp.neck[k], region = Region.Neck, t = k / (float)bp.neck.Length });
        // Closes the line. No stretch starts at the head, hence owner -1, which the cap choice
        // below also uses to recognise the end of the neck.
        line.Add(new Node { p = Pos(bp.head), owner = -1, region = Region.Neck, t = 1 });

        // group stretches into parts: each part's mesh rides on the first bone of its group
        var groups = new List<(int from, int to, int bone)>();
        // Cuts the stretches of one region into runs of equal length, the last perhaps shorter.
        // Five stretches with at most three parts give ceil(5 / 3) = 2 per run, so runs of 2, 2
        // and 1. Rounding up keeps the count within maxParts but can give fewer.
        void Group(Func<Node, bool> member, int maxParts)
        {
            var idx = Enumerable.Range(0, line.Count - 1).Where(i => member(line[i])).ToList();
            if (idx.Count == 0) return;
            int per = (int)MathF.Ceiling(idx.Count / (float)maxParts);
            for (int g = 0; g < idx.Count; g += per)
            {
                var chunk = idx.Skip(g).Take(per).ToList();
                // the bone nearest the hips carries the chunk: for the tail that is the chunk's last stretch
                int bone = line[chunk[0]].region == Region.Tail ? line[chunk[^1]].owner : line[chunk[0]].owner;
                // The end is one past the last stretch, which is also the index of the node where
                // that stretch ends. The loops below use it both ways.
                groups.Add((chunk[0], chunk[^1] + 1, bone));
            }
        }
        int tailParts = s.tailBones >= 8 ? 4 : 3;
        Group(n => n.region == Region.Tail, s.flies ? 1 : tailParts);
        Group(n => n.region == Region.Pelvis, 1);
        Group(n => n.region == Region.Trunk, s.spineBones >= 5 ? 3 : 2);
        Group(n => n.region == Region.Neck, s.neckLength > 3f ? 3 : 2);
        // Fills the table to full length first, because the groups write to it by index. The four
        // Group calls cover the four regions, so the -1 entries are replaced.
        for (int i = 0; i < line.Count - 1; i++) stretchPart.Add(-1);
        foreach (var (from, to, bone) in groups)
        {
            for (int i = from; i < to; i++) stretchPart[i] = bone;
            var st = new List<LoftSection>();
            for (int i = from; i <= to; i++)
            {
                // The loop includes the end node, so neighbouring parts both have a section there
                // and meet without a gap. At a region border, asEnd makes this part finish with
                // its own region's size.
                st.Add(SectionAt(i, 0f, asEnd: i == to));
                if (i < to && NeedsMid(i)) st.Add(SectionAt(i, 0.5f));
            }
            // The group that starts at node 0 holds the tail tip and gets its own starting cap
            // value.
            bool tipPart = from == 0;
            bool chestEnd = line[to - 1].region == Region.Trunk;
            float capStart = tipPart ? 0.5f : 0.6f;
            // Picks the front cap by what follows: 0.75 where the trunk ends at the chest, 0.3
            // where the neck runs into the head, and 0.6 elsewhere.
            float capEnd = chestEnd ? 0.75f : line[to].owner == -1 ? 0.3f : 0.6f;
            // Thin tail pieces get six sides instead of eight. A tail of eight bones in four parts
            // has groups starting at t = 0, 0.25, 0.5 and 0.75, so the first two have six.
            int sides = line[from].region == Region.Tail && line[from].t < 0.4f ? 6 : 8;
            var b = Geo(bone);
            int v0 = b.vertexCount;
            // The sections are in model space and the translation moves them into the carrying
            // bone's space. Painting adds the position back, so the skin pattern runs on unbroken
            // from one part to the next.
            b.AddLoft(st, sides, Color.white, capStart, capEnd, Matrix4x4.CreateTranslation(-Pos(bone)));
            b.Paint((p, n, c) => Skin(p + Pos(bone), n), v0, byFace: true);
        }
    }

    /// <summary>
    /// Trunk and pelvis change size along curves, so a stretch there gets a section halfway. Tail
    /// and neck get one when the stretch is longer than 1.6 times its larger half size: with a half
    /// height of 0.5 that means longer than 0.8.
    /// </summary>
    bool NeedsMid(int i)
    {
        var a = line[i]; var b = line[i + 1];
        if (a.region is Region.Trunk or Region.Pelvis) return true;
        var (rx, ry, _) = Profile(a.region, a.t);
        return Vector3.Distance(a.p, b.p) > 1.6f * MathF.Max(rx, ry);
    }

    /// <summary>The body section at node <paramref name="i"/> (or part way to the next); <paramref name="asEnd"/> sizes a node that starts a new region as the end of the previous one.</summary>
    LoftSection SectionAt(int i, float f, bool asEnd = false)
    {
        // Takes a node directly when f is zero or the node is the last one. Otherwise it blends
        // towards the next node.
        var a = line[i];
        Vector3 p, fwd;
        Region r; float t;
        if (f <= 0f || i + 1 >= line.Count)
        {
            p = a.p; r = a.region; t = a.t;
            // At a node the direction is taken from the neighbour behind to the neighbour ahead,
            // which halves the bend between two stretches. At the ends of the line the node stands
            // in for the neighbour it lacks.
            var prev = i > 0 ? line[i - 1].p : a.p;
            var next = i + 1 < line.Count ? line[i + 1].p : a.p;
            fwd = next - prev;
            // The node holds the size of the region it starts, so the part ending here asks for
            // the previous region at t = 1 instead.
            if (asEnd && i > 0 && line[i - 1].region != a.region) { r = line[i - 1].region; t = 1f; }
        }
        else
        {
            var b = line[i + 1];
            p = Vector3.Lerp(a.p, b.p, f);
            fwd = b.p - a.p;
            r = a.region;
            // The next region's t starts again at 0, so blending towards it would run backwards.
            // The present region ends there, hence 1: the last of four tail nodes, at 0.75, gives
            // 0.875 halfway. The single pelvis node runs from 0 to 1 the same way.
            float tb = b.region == a.region ? b.t : 1f;
            t = Mathf.LerpUnclamped(a.t, tb, f);
        }
        var (rx, ry, dy) = Profile(r, t);
        fwd = Vec3.Normalize(fwd);
        // Removes from the vertical the share that lies along the body, so the section stands
        // square to its direction.
        var up = Vec3.Normalize(Vector3.UnitY - fwd * Vector3.Dot(fwd, Vector3.UnitY));
        // Where the body runs straight up or down nothing of the vertical is left, and the Z axis
        // serves as the section's up.
        if (up == Vector3.Zero) up = Vector3.UnitZ;
        return new LoftSection { centre = p + Vector3.UnitY * dy, forward = fwd, up = up, rx = rx, ry = ry };
    }

    /// <summary>Half width, half height and sag of the body section at a place along the body.</summary>
    (float rx, float ry, float dy) Profile(Region r, float t)
    {
        float w = s.bodyWidth, d = s.bodyDepth, R = s.tailRadius;
        switch (r)
        {
            case Region.Tail:
            {
                // The tail thickens from a tenth of tailRadius at the tip to the full radius at t
                // = 1. The 0.1 keeps the tip section from shrinking to nothing.
                float k = 0.1f + 0.9f * MathF.Pow(Mathf.Clamp01(t), 0.85f);
                return (R * k, R * k * s.tailFlat, 0f);
            }
            case Region.Pelvis:
            {
                float e = Mathf.SmoothStep(0, 1, t);
                // Blends from slightly more than the tail's full size to 0.88 of the width, 0.9 of
                // the depth and a sag of 0.05 depth. These are the trunk's values at t = 0, so
                // change them together or a step appears at the hips.
                return (Mathf.LerpUnclamped(R * 1.05f, 0.88f * w, e), Mathf.LerpUnclamped(R * s.tailFlat * 1.05f, 0.9f * d, e), -0.05f * d * e);
            }
            case Region.Trunk:
            {
                float pw = Piece(t, (0f, 0.88f), (0.45f, 1f), (0.8f, 0.93f), (1f, 0.78f));
                float pd = Piece(t, (0f, 0.9f), (0.5f, 1f), (1f, 0.8f));
                float sag = s.plan == BodyPlan.Biped ? 0.17f : 0.12f;
                // The whole trunk hangs 0.05 depth under the line, and the half sine deepens the
                // belly between hips and chest, more for bipeds. It adds nothing at the two ends,
                // where the neighbouring parts join.
                return (w * pw, d * pd, -0.05f * d - sag * d * MathF.Sin(MathF.PI * Mathf.Clamp01(t)));
            }
            default:
            {
                // The neck tapers from 1.3 times neckRadius at the shoulder to 0.8 at the head and
                // is a tenth narrower than it is high.
                float r0 = s.neckRadius * Mathf.LerpUnclamped(1.3f, 0.8f, Mathf.Clamp01(t));
                return (0.9f * r0, r0, 0f);
            }
        }
    }

    /// <summary>
    /// Looks up a curve through the given points, holding the first and last value outside them.
    /// The x values must ascend, since each step divides by their difference. Smoothing flattens
    /// the curve at the points: trunk width at t = 0.225 lies midway between 0.88 and 1, so 0.94.
    /// </summary>
    static float Piece(float t, params (float x, float y)[] k)
    {
        if (t <= k[0].x) return k[0].y;
        for (int i = 0; i + 1 < k.Length; i++)
            if (t <= k[i + 1].x)
                return Mathf.LerpUnclamped(k[i].y, k[i + 1].y, Mathf.SmoothStep(0, 1, (t - k[i].x) / (k[i + 1].x - k[i].x)));
        return k[^1].y;
    }

    // --- skin ---------------------------------------------------------------------------------

    /// <summary>Skin colour at a rest-pose model-space point with its outward normal: belly, back and pattern.</summary>
    Color Skin(Vector3 p, Vector3 n)
    {
        // Layers are applied in order: base, back, pattern, belly, then variation. A later layer
        // covers the earlier ones.
        var c = s.baseColor;
        if (n.Y > 0.45f) c = Color.Lerp(c, s.backColor, Mathf.InverseLerp(0.45f, 0.85f, n.Y));
        // Runs from 0 at a normal Y of -0.15 to 1 at -0.55, so a face at -0.35 is half belly
        // colour.
        float belly = Mathf.InverseLerp(-0.15f, -0.55f, n.Y);
        float sc = s.patternScale;
        bool dorsal = n.Y > -0.2f;
        switch (s.pattern)
        {
            case SkinPattern.Stripes:
                // Colours 36 percent of each period of patternScale. Adding part of the height to
                // Z slants the stripes.
                if (dorsal && Frac((p.Z + 0.35f * p.Y) / sc) < 0.36f) c = Color.Lerp(c, s.patternColor, 0.85f);
                break;
            case SkinPattern.Bands:
                if (n.Y > 0.1f && Frac(p.Z / sc) < 0.5f) c = Color.Lerp(c, s.patternColor, 0.7f);
                break;
            case SkinPattern.Spots:
                if (dorsal && WorldNoise.Cell(p / sc) < 0.3f) c = Color.Lerp(c, s.patternColor, 0.85f);
                break;
            case SkinPattern.Blotches:
            {
                // Three sines of different wavelength add up to between -3 and 3, and places above
                // 1.1 become blotches. Dividing by patternScale sets their size.
                float v = MathF.Sin(p.X / sc * 1.7f + 1.3f) + MathF.Sin(p.Z / sc * 1.1f + MathF.Sin(p.Y / sc * 1.9f)) + MathF.Sin((p.Y + p.Z) / sc * 0.7f);
                if (dorsal && v > 1.1f) c = Color.Lerp(c, s.patternColor, 0.8f);
                break;
            }
        }
        // Comes after the pattern, so marks that reach down the flanks fade out under the body.
        if (belly > 0f) c = Color.Lerp(c, s.bellyColor, belly);
        // a touch of per-face variation keeps large faces from looking plastic
        float j = (WorldNoise.Cell(p * (12f / s.hipHeight)) - 0.5f) * 0.08f;
        return new Color(Mathf.Clamp01(c.r * (1 + j)), Mathf.Clamp01(c.g * (1 + j)), Mathf.Clamp01(c.b * (1 + j)));
    }

    /// <summary>
    /// Uses the floor instead of cutting off digits, so -0.25 gives 0.75. Patterns then repeat
    /// evenly across Z = 0, which matters because the tail lies at negative Z.
    /// </summary>
    static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>
    /// Paints the vertices added since v0 as skin. The bone's position is added because the pattern
    /// is defined in model space.
    /// </summary>
    void PaintSkin(int bone, int v0) => Geo(bone).Paint((p, n, c) => Skin(p + Pos(bone), n), v0, byFace: true);

    void PaintWith(int bone, int v0, Color col) => Geo(bone).Paint((p, n, c) => Shade(col, p + Pos(bone)), v0, byFace: true);

    /// <summary>
    /// Shifts brightness by noise cell, from 5 percent down at a cell value of 0 to 5 percent up at
    /// 1. Cell size follows hipHeight, so small and large species get a similar grain.
    /// </summary>
    Color Shade(Color col, Vector3 p)
    {
        float j = (WorldNoise.Cell(p * (14f / s.hipHeight)) - 0.5f) * 0.1f;
        return new Color(Mathf.Clamp01(col.r * (1 + j)), Mathf.Clamp01(col.g * (1 + j)), Mathf.Clamp01(col.b * (1 + j)));
    }

    // --- head ---------------------------------------------------------------------------------

    float headL, headH, headW;
    /// <summary>
    /// Jaw joint in head space. Jaw geometry subtracts it, and Colliders adds it back to place the
    /// jaw's bounds beside the skull's.
    /// </summary>
    Vector3 hinge;

    (float rx, float ry, float dy) HeadProfile(float f)
    {
        // Here f runs from 0 at the back of the skull to 1 at the snout tip, where the size has
        // gone from full to the snout factor.
        float size = Mathf.LerpUnclamped(1f, s.snout, Mathf.SmoothStep(0.12f, 1f, f));
        float rx = 0.5f * headW * size * (1f - 0.08f * f);
        float ry = 0.5f * headH * size;
        // Raises the back of the skull by 0.12 of the head's height and fades to nothing at the
        // snout, so the head slopes forward.
        float dy = 0.12f * headH * (1f - f);
        return (rx, ry, dy);
    }

    /// <summary>
    /// Maps the same f to Z in head space: 0 gives -0.12 headL, behind the joint and inside the
    /// neck, and 1 gives exactly headL.
    /// </summary>
    float HeadZ(float f) => -0.12f * headL + f * 1.12f * headL;

    /// <summary>
    /// Builds the skull and jaw first, then eyes and ornaments fitted to HeadProfile. Positions are
    /// in head space, or in jaw space where the hinge is subtracted. Ornaments are added after the
    /// skull has been painted, so they keep their own colours.
    /// </summary>
    void Head()
    {
        headL = s.headLength; headH = s.headHeight; headW = s.headWidth;
        int h = bp.head;
        var b = Geo(h);
        int v0 = b.vertexCount;
        var st = new List<LoftSection>();
        foreach (var f in new[] { 0f, 0.2f, 0.45f, 0.7f, 0.88f, 1f })
        {
            var (rx, ry, dy) = HeadProfile(f);
            st.Add(new LoftSection { centre = new Vector3(0, dy, HeadZ(f)), forward = Vector3.UnitZ, up = Vector3.UnitY, rx = rx, ry = ry });
        }
        b.AddLoft(st, 8, Color.white, 0.5f, 0.45f);
        bool beak = (s.features & CreatureFeature.Beak) != 0;
        b.Paint((p, n, c) => beak && p.Z > 0.8f * headL ? Shade(BeakColor, p) : Skin(p + Pos(h), n), v0, byFace: true);
        var (_, ryTip, dyTip) = HeadProfile(1f);
        // The lower edge of the snout's end, not its centre, because this is the point brought to
        // the ground when eating.
        bp.snoutTip = new Vector3(0, dyTip - ryTip, headL);

        // lower jaw hinged under the back of the skull
        var (_, ryH, dyH) = HeadProfile(0.15f);
        // The hinge lies three quarters of the way from the skull's centre line to its underside,
        // slightly in front of the head joint.
        hinge = new Vector3(0, dyH - ryH * 0.75f, 0.02f * headL);
        bp.jaw = bp.AddBone("jaw", h, Pos(h) + hinge);
        var jb = Geo(bp.jaw);
        int j0 = jb.vertexCount;
        var js = new List<LoftSection>();
        foreach (var f in new[] { 0.1f, 0.4f, 0.7f, 0.95f })
        {
            var (rx, ry, dy) = HeadProfile(f);
            // The jaw thins towards the front with the snout, but the factor is held at 0.35 or
            // more so a pointed snout still has a visible jaw.
            float jry = 0.2f * headH * Mathf.LerpUnclamped(1f, MathF.Max(s.snout, 0.35f), f);
            float top = dy - ry; // underside of the upper head
            // The centre lies 0.55 of the jaw's half height below the skull's underside, so the
            // upper 0.45 reaches into the skull and the closed mouth shows no gap. Subtracting the
            // hinge turns head space into jaw space.
            js.Add(new LoftSection { centre = new Vector3(0, top - 0.55f * jry, HeadZ(f)) - hinge, forward = Vector3.UnitZ, up = Vector3.UnitY, rx = rx * 0.88f, ry = jry });
        }
        jb.AddLoft(js, 6, Color.white, 0.5f, 0.5f);
        // Adding hinge.Z returns to head space, so the beak colour begins at the same place on jaw
        // and skull.
        jb.Paint((p, n, c) => beak && p.Z + hinge.Z > 0.8f * headL ? Shade(BeakColor, p) : Skin(p + Pos(bp.jaw), n), j0, byFace: true);

        // eyes
        {
            float f = 0.2f;
            var (rx, ry, dy) = HeadProfile(f);
            float er = 0.2f * MathF.Min(headH, headW) * (s.flies ? 0.7f : 1f);
            // the eyes are a part of their own, so an eye texture can be given to them alone
            var eb = eyeGeo ??= new MeshBuilder(Shading.Flat);
            for (int side = -1; side <= 1; side += 2)
            {
                int e0 = eb.vertexCount;
                // The centre lies a little inside the skull's half width, so part of the sphere is
                // sunk and the rest bulges out.
                var c = new Vector3(side * (rx - er * 0.45f), dy + ry * 0.42f, HeadZ(f) + 0.04f * headL);
                eb.AddSphere(er, s.eyeColor, 5, 3, Matrix4x4.CreateTranslation(c));
                // Faces that look mostly sideways become the pupil, so both eyes gaze outwards
                // without separate pupil geometry.
                eb.Paint((p, n, col) => MathF.Abs(n.X) > 0.75f ? Pupil : s.eyeColor, e0, byFace: true);
            }
        }

        if ((s.features & CreatureFeature.Teeth) != 0)
        {
            for (int k = 0; k < 5; k++)
            {
                // Five pairs are spread from 0.42 to 0.9 of the head's length, and the line after
                // next shortens them to 60 percent towards the front.
                float f = Mathf.LerpUnclamped(0.42f, 0.9f, k / 4f);
                var (rx, ry, dy) = HeadProfile(f);
                float len = 0.13f * headH * Mathf.LerpUnclamped(1f, 0.6f, k / 4f);
                for (int side = -1; side <= 1; side += 2)
                {
                    // The root is set 0.35 of the tooth's length above the skull's underside,
                    // which hides its open end.
                    var at = new Vector3(side * rx * 0.72f, dy - ry + len * 0.35f, HeadZ(f));
                    b.AddSegment(at, at - new Vector3(0, len, 0), len * 0.32f, 0f, 3, Tooth, caps: false);
                    // Lower teeth stand further in and slightly further back than the upper ones,
                    // so the rows pass each other. They go into the jaw's builder and move with it
                    // when the mouth opens.
                    var ja = new Vector3(side * rx * 0.62f, dy - ry - len * 0.2f, HeadZ(f) - 0.04f * headL) - hinge;
                    jb.AddSegment(ja, ja + new Vector3(0, len * 0.8f, 0), len * 0.28f, 0f, 3, Tooth, caps: false);
                }
            }
        }

        if ((s.features & CreatureFeature.TwinCrests) != 0)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                var (rx, ry, dy) = HeadProfile(0.4f);
                var outline = new List<Vector2>();
                for (int k = 0; k <= 6; k++)
                {
                    float f = Mathf.LerpUnclamped(0.05f, 0.85f, k / 6f);
                    // The outline's X is the head's Z and its Y is height. The sine makes an arch
                    // from back to front, and the last factor lowers it by up to 30 percent
                    // towards the snout.
                    outline.Add(new Vector2(HeadZ(f), dy + ry * 0.8f + 0.95f * headH * MathF.Sin(MathF.PI * k / 6f) * (1 - 0.3f * k / 6f)));
                }
                // These two points lead back along the skull, lower than the arch, so the outline
                // closes inside the head.
                outline.Add(new Vector2(HeadZ(0.85f), dy + ry * 0.5f));
                outline.Add(new Vector2(HeadZ(0.05f), dy + ry * 0.5f));
                int c0 = b.vertexCount;
                // The quarter turn about Y lays the outline's X along the head's Z. The small turn
                // about Z then leans each crest outwards to its own side.
                var m = Matrix4x4.CreateRotationY(-MathF.PI / 2) * Matrix4x4.CreateRotationZ(-side * 0.2f) * Matrix4x4.CreateTranslation(side * rx * 0.45f, 0, 0);
                b.AddPrism(outline, 0.025f * headL, s.accentColor, m);
                b.Paint((p, n, col) => Frac(p.Z / (0.12f * headL)) < 0.4f ? Shade(s.patternColor, p) : Shade(s.accentColor, p), c0, byFace: true);
            }
        }

        if ((s.features & CreatureFeature.RoundCrest) != 0)
        {
            var (rx, ry, dy) = HeadProfile(0.35f);
            var outline = new List<Vector2>();
            float r = 0.75f * headH;
            for (int k = 0; k <= 8; k++)
            {
                float a = MathF.PI * k / 8f;
                outline.Add(new Vector2(HeadZ(0.38f) + MathF.Cos(a) * r * 0.8f, dy + ry * 0.5f + MathF.Sin(a) * r));
            }
            int c0 = b.vertexCount;
            b.AddPrism(outline, 0.12f * headW, s.accentColor, Matrix4x4.CreateRotationY(-MathF.PI / 2));
            PaintWith(h, c0, s.accentColor);
        }

        if ((s.features & CreatureFeature.TubeCrest) != 0)
        {
            var (rx, ry, dy) = HeadProfile(0.3f);
            var from = new Vector3(0, dy + ry * 0.7f, HeadZ(0.45f));
            var to = from + new Vector3(0, 0.55f, -1.6f) * headL;
            int c0 = b.vertexCount;
            b.AddSegment(from, to, 0.3f * headH, 0.24f * headH, 6, s.accentColor);
            // Closes the tube's end with a sphere of the same radius.
            b.AddSphere(0.24f * headH, s.accentColor, 6, 3, Matrix4x4.CreateTranslation(to));
            b.Paint((p, n, col) => Shade(n.Y > 0.3f ? s.accentColor : Color.Lerp(s.accentColor, s.baseColor, 0.4f), p), c0, byFace: true);
        }

        if ((s.features & CreatureFeature.BackCrest) != 0)
        {
            var (rx, ry, dy) = HeadProfile(0.1f);
            var outline = new List<Vector2>
            {
                new(HeadZ(0.3f), dy + ry * 0.6f), new(HeadZ(0.12f), dy + ry * 1.2f),
                new(HeadZ(0f) - 0.55f * headL, dy + ry * 4.2f), new(HeadZ(0f) - 0.45f * headL, dy + ry * 3.2f),
                new(HeadZ(0f) - 0.05f * headL, dy),
            };
            int c0 = b.vertexCount;
            b.AddPrism(outline, 0.3f * headW, s.accentColor, Matrix4x4.CreateRotationY(-MathF.PI / 2));
            PaintWith(h, c0, s.accentColor);
        }

        if ((s.features & CreatureFeature.BrowHorns) != 0)
        {
            // A frill together with brow horns means long horns pointing forward, 0.75 of the
            // head's length. Without a frill they are short, 0.36, and point sideways and up.
            bool tric = (s.features & CreatureFeature.Frill) != 0;
            var (rx, ry, dy) = HeadProfile(0.22f);
            for (int side = -1; side <= 1; side += 2)
            {
                var at = new Vector3(side * rx * 0.55f, dy + ry * 0.75f, HeadZ(0.22f));
                var dir = tric ? new Vector3(side * 0.12f, 0.42f, 1f) : new Vector3(side * 1f, 0.9f, -0.1f);
                float len = tric ? 0.75f * headL : 0.36f * headL;
                b.AddSegment(at, at + Vector3.Normalize(dir) * len, (tric ? 0.075f : 0.1f) * headL, 0f, 6, tric ? Horn : Color.Lerp(s.baseColor, Horn, 0.5f), caps: false);
            }
        }

        if ((s.features & CreatureFeature.NoseHorn) != 0)
        {
            var (rx, ry, dy) = HeadProfile(0.82f);
            var at = new Vector3(0, dy + ry * 0.7f, HeadZ(0.82f));
            b.AddSegment(at, at + Vector3.Normalize(new Vector3(0, 1f, 0.45f)) * 0.24f * headL, 0.07f * headL, 0f, 6, Horn, caps: false);
        }

        if ((s.features & CreatureFeature.Frill) != 0)
        {
            var outline = new List<Vector2>();
            float R = 0.72f * headL;
            for (int k = 0; k <= 10; k++)
            {
                // Goes from -18 to 198 degrees, a little more than a half circle, so the lower
                // corners come down beside the skull.
                float a = MathF.PI * (-0.1f + 1.2f * k / 10f);
                outline.Add(new Vector2(MathF.Cos(a) * R * 1.05f, MathF.Sin(a) * R));
            }
            var (rx, ry, dy) = HeadProfile(0f);
            int c0 = b.vertexCount;
            // The turn about X leans the top of the frill backwards before it is moved to the back
            // of the skull.
            var m = Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0, dy + ry * 0.55f, HeadZ(0.04f));
            b.AddPrism(outline, 0.06f * headL, s.accentColor, m);
            b.Paint((p, n, col) =>
            {
                // Height counts 1.4 times in this distance, so the rim colour starts lower at the
                // top than it would with a plain circle.
                float rr = new Vector2(p.X, (p.Y - dy) * 1.4f).Length();
                if (rr > 0.86f * R) return Shade(s.patternColor, p);
                return WorldNoise.Cell(p / (0.18f * R)) < 0.25f ? Shade(Color.Lerp(s.accentColor, s.patternColor, 0.6f), p) : Shade(s.accentColor, p);
            }, c0, byFace: true);
        }

        if ((s.features & CreatureFeature.NasalBump) != 0)
        {
            var (rx, ry, dy) = HeadProfile(0.3f);
            int c0 = b.vertexCount;
            b.AddEllipsoid(new Vector3(rx * 0.7f, ry * 0.75f, 0.22f * headL), s.baseColor, 6, 4, Matrix4x4.CreateTranslation(0, dy + ry * 0.75f, HeadZ(0.3f)));
            PaintSkin(h, c0);
        }

        // These horns at the back corners of the skull are tied to the species index, not to a
        // feature flag.
        if (s.index == Species.Anky)
        {
            var (rx, ry, dy) = HeadProfile(0.05f);
            for (int side = -1; side <= 1; side += 2)
            {
                var at = new Vector3(side * rx * 0.8f, dy + ry * 0.4f, HeadZ(0.08f));
                b.AddSegment(at, at + new Vector3(side * 0.6f, 0.1f, -0.5f) * 0.35f * headL, 0.08f * headL, 0f, 4, s.accentColor, caps: false);
            }
        }
    }

    // --- legs ---------------------------------------------------------------------------------

    void Legs()
    {
        // Creates the hind legs, and for quadrupeds the front legs too. Bones are laid straight
        // down, while restBall records where the foot belongs when standing, so the clips have to
        // bend the leg to get there.
        float H = s.hipHeight, d = s.bodyDepth, w = s.bodyWidth;
        bool flyer = s.flies, biped = s.plan != BodyPlan.Quadruped;
        for (int side = -1; side <= 1; side += 2)
        {
            string sn = side < 0 ? "left" : "right";
            var hip = new Vector3(side * (biped ? 0.74f : 0.64f) * w, H - 0.12f * d, 0.03f * s.trunkLength);
            float Hh = hip.Y;
            var limb = new CreatureLimb { side = side, front = false, kneeForward = true };
            float r1;
            if (s.digitigrade || flyer)
            {
                limb.footLength = 0.27f * Hh;
                limb.footAngle = 22f;
                limb.ballHeight = 0.035f * Hh * s.legBulk;
                // Height of the ankle over the ground with the foot tilted by its angle: 0.27 Hh
                // times cos 22 degrees is about 0.25 Hh, plus the ball's height.
                float hA = limb.footLength * MathF.Cos(limb.footAngle * Mathf.Deg2Rad) + limb.ballHeight;
                // Dividing by 0.9 makes upper and lower leg together about 11 percent longer than
                // the hip-to-ankle distance, which leaves the knee some bend when standing. With
                // legBulk 1 the ankle is at about 0.285 Hh and the reach is about 0.79 Hh.
                float reach = (Hh - hA) / 0.9f;
                limb.upperLength = 0.48f * reach; limb.lowerLength = 0.52f * reach;
                r1 = 0.15f * H * s.legBulk;
            }
            else
            {
                // Column feet stand upright, so the ankle's height is the foot's length and no
                // tilt enters the sum. The reach comes to 0.88 / 0.9, about 0.98 Hh.
                limb.footLength = 0.12f * Hh;
                limb.footAngle = 0f;
                limb.ballHeight = 0f;
                float reach = (Hh - limb.footLength) / 0.9f;
                limb.upperLength = 0.53f * reach; limb.lowerLength = 0.47f * reach;
                r1 = 0.14f * H * s.legBulk;
            }
            limb.upper = bp.AddBone(sn + " thigh", bp.pelvis, hip);
            var knee = hip - new Vector3(0, limb.upperLength, 0);
            limb.lower = bp.AddBone(sn + " shin", limb.upper, knee);
            var ankle = knee - new Vector3(0, limb.lowerLength, 0);
            limb.foot = bp.AddBone(sn + " foot", limb.lower, ankle);
            LegMeshes(limb, hip, knee, ankle, r1, s.digitigrade || flyer);
            // Tilted feet rest their ball 0.08 of the hip's height ahead of the hip, while column
            // feet stand right under it.
            limb.restBall = new Vector3(hip.X, limb.ballHeight, hip.Z + (s.digitigrade || flyer ? 0.08f * Hh : 0f));
            bp.legs.Add(limb);
        }
        // Bipeds get their front limbs from Arms and flyers get theirs from Wings, so both stop
        // here after the hind legs.
        if (s.plan != BodyPlan.Quadruped) return;
        // front legs hang from the last spine bone
        var (rxS, ryS, dyS) = Profile(Region.Trunk, 0.88f);
        int chest = bp.spine[^1];
        for (int side = -1; side <= 1; side += 2)
        {
            string sn = side < 0 ? "left" : "right";
            var sh = new Vector3(side * 0.66f * rxS, shoulder.Y + dyS - 0.35f * ryS, shoulder.Z - 0.12f * s.trunkLength);
            float Hf = sh.Y;
            // Front legs join the same list as the hind legs, and front and kneeForward tell the
            // pair apart for the poses.
            var limb = new CreatureLimb { side = side, front = true, kneeForward = false, footAngle = 0f, ballHeight = 0f };
            limb.footLength = 0.1f * Hf;
            float reach = (Hf - limb.footLength) / 0.9f;
            limb.upperLength = 0.5f * reach; limb.lowerLength = 0.5f * reach;
            limb.upper = bp.AddBone(sn + " arm0", chest, sh);
            var elbow = sh - new Vector3(0, limb.upperLength, 0);
            limb.lower = bp.AddBone(sn + " arm1", limb.upper, elbow);
            var wrist = elbow - new Vector3(0, limb.lowerLength, 0);
            limb.foot = bp.AddBone(sn + " hand", limb.lower, wrist);
            float r1 = 0.13f * s.shoulderHeight * s.frontBulk;
            LegMeshes(limb, sh, elbow, wrist, r1, false);
            limb.restBall = new Vector3(sh.X, 0f, sh.Z);
            bp.legs.Add(limb);
        }
    }

    /// <summary>
    /// Fills the upper, lower and foot bones' builders for one leg. The joints arrive in model
    /// space and are reduced by the position of the bone being filled. The bird flag chooses the
    /// slender, toed build over the column.
    /// </summary>
    void LegMeshes(CreatureLimb limb, Vector3 hip, Vector3 knee, Vector3 ankle, float r1, bool bird)
    {
        // upper: a muscled drumstick reaching into the body
        var ub = Geo(limb.upper);
        int v0 = ub.vertexCount;
        var o = Pos(limb.upper);
        float a = limb.upperLength;
        if (bird)
        {
            ub.AddEllipsoid(new Vector3(0.95f * r1, 0.62f * a, 1.2f * r1), Color.white, 8, 5, Matrix4x4.CreateTranslation(hip - o + new Vector3(0, -0.36f * a, 0.05f * r1)));
            ub.AddSegment(hip - o + new Vector3(0, -0.6f * a, 0), knee - o, 0.55f * r1, 0.38f * r1, 6, Color.white, caps: false);
        }
        else
        {
            ub.AddEllipsoid(new Vector3(0.95f * r1, 0.45f * a, 1.05f * r1), Color.white, 8, 4, Matrix4x4.CreateTranslation(hip - o + new Vector3(0, -0.2f * a, 0)));
            ub.AddSegment(hip - o + new Vector3(0, -0.2f * a, 0), knee - o + new Vector3(0, 0.05f * a, 0), 0.85f * r1, 0.62f * r1, 8, Color.white, caps: false);
        }
        PaintSkin(limb.upper, v0);

        var lb = Geo(limb.lower);
        v0 = lb.vertexCount;
        o = Pos(limb.lower);
        float rk = bird ? 0.46f * r1 : 0.66f * r1, ra = bird ? 0.3f * r1 : 0.54f * r1;
        // A sphere as wide as the top of the shin fills the knee, so no gap opens when the joint
        // bends.
        lb.AddSphere(rk, Color.white, 6, 3, Matrix4x4.CreateTranslation(knee - o));
        lb.AddSegment(knee - o, ankle - o, rk, ra, 6, Color.white, caps: false);
        PaintSkin(limb.lower, v0);

        var fb = Geo(limb.foot);
        v0 = fb.vertexCount;
        o = Pos(limb.foot);
        // At 22 degrees the toes point along (0, -0.37, 0.93) in the rest pose. Tilting the foot
        // forward by the same angle brings that direction level.
        float th = limb.footAngle * Mathf.Deg2Rad;
        // the foot is built as it stands: turned back by its standing angle so the toes lie flat then
        var flat = new Vector3(0, -MathF.Sin(th), MathF.Cos(th));
        // The lower end of the foot as built, straight below the ankle. It differs from restBall,
        // which is where the ball belongs in the standing pose.
        var ball = ankle - new Vector3(0, limb.footLength, 0);
        if (bird)
        {
            fb.AddSphere(ra * 1.05f, Color.white, 5, 3, Matrix4x4.CreateTranslation(ankle - o));
            fb.AddSegment(ankle - o, ball - o, ra, 0.8f * ra, 5, Color.white, caps: false);
            PaintSkin(limb.foot, v0);
            float toe = 0.2f * s.hipHeight;
            for (int k = -1; k <= 1; k++)
            {
                var dir = Vector3.Normalize(flat + new Vector3(limb.side * 0f + k * 0.32f, 0, 0));
                var start = ball - o + new Vector3(k * 0.35f * ra, 0, 0);
                int t0 = fb.vertexCount;
                fb.AddSegment(start, start + dir * toe * (k == 0 ? 1f : 0.8f), 0.55f * ra, 0.25f * ra, 4, s.baseColor, caps: true);
                PaintSkin(limb.foot, t0);
                var tip = start + dir * toe * (k == 0 ? 1f : 0.8f);
                fb.AddSegment(tip, tip + dir * 0.25f * toe - new Vector3(0, 0.08f * toe, 0), 0.22f * ra, 0f, 3, Claw, caps: false);
            }
            if ((s.features & CreatureFeature.SickleClaw) != 0)
            {
                // The offset is against the leg's own side, which puts the claw on the inner edge
                // of the foot.
                var at = ball - o + new Vector3(-limb.side * 0.5f * ra, 0.2f * ra, 0.05f * toe);
                var up = Vector3.Normalize(flat * 0.6f + new Vector3(0, 0.8f, 0));
                fb.AddSegment(at, at + up * 0.45f * toe, 0.3f * ra, 0f, 4, Claw, caps: false);
            }
            // dewclaw at the back keeps the foot readable from behind
            fb.AddSegment(ball - o, ball - o + new Vector3(0, 0.05f * toe, -0.3f * toe), 0.3f * ra, 0f, 3, s.baseColor, caps: false);
        }
        else
        {
            // a column foot standing on a round pad
            fb.AddFrustum(ra * 1.05f, ra * 1.25f, limb.footLength, 7, Color.white, true, true,
                Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(ankle - o));
            PaintSkin(limb.foot, v0);
            for (int k = -1; k <= 1; k++)
            {
                float ang = k * 0.55f;
                // Sets three nails on an arc round the front of the pad, the outer two about 31
                // degrees off centre. They come after the skin has been painted and so stay
                // horn-coloured.
                var c = ankle - o + new Vector3(MathF.Sin(ang) * ra * 1.1f, -limb.footLength + 0.18f * ra, MathF.Cos(ang) * ra * 1.1f);
                fb.AddEllipsoid(new Vector3(0.3f * ra, 0.2f * ra, 0.28f * ra), Horn, 4, 3, Matrix4x4.CreateTranslation(c));
            }
        }
    }

    // --- arms of the bipeds -------------------------------------------------------------------

    void Arms()
    {
        float H = s.hipHeight;
        var (rxS, ryS, dyS) = Profile(Region.Trunk, 0.85f);
        int chest = bp.spine[^1];
        // For bipeds armLength is a ratio to the hip's height, whereas Wings reads the same field
        // as a length.
        float total = s.armLength * H;
        for (int side = -1; side <= 1; side += 2)
        {
            string sn = side < 0 ? "left" : "right";
            var sh = new Vector3(side * 0.72f * rxS, shoulder.Y + dyS - 0.45f * ryS, shoulder.Z - 0.08f * s.trunkLength);
            var limb = new CreatureLimb { side = side, front = true, kneeForward = false };
            // The three shares add up to 1, so shoulder to fingertip is exactly total.
            limb.upperLength = 0.42f * total; limb.lowerLength = 0.36f * total; limb.footLength = 0.22f * total;
            limb.upper = bp.AddBone(sn + " arm0", chest, sh);
            var elbow = sh - new Vector3(0, limb.upperLength, 0);
            limb.lower = bp.AddBone(sn + " arm1", limb.upper, elbow);
            var wrist = elbow - new Vector3(0, limb.lowerLength, 0);
            limb.foot = bp.AddBone(sn + " hand", limb.lower, wrist);
            // The second term depends on the body and not on the arm, so very short arms keep some
            // thickness.
            float r = 0.16f * total * s.armBulk + 0.01f * H;

            var ub = Geo(limb.upper);
            int v0 = ub.vertexCount;
            ub.AddSegment(Vector3.Zero, elbow - sh, r, 0.75f * r, 5, Color.white);
            PaintSkin(limb.upper, v0);

            var lb = Geo(limb.lower);
            v0 = lb.vertexCount;
            lb.AddSegment(Vector3.Zero, wrist - elbow, 0.75f * r, 0.55f * r, 5, Color.white);
            PaintSkin(limb.lower, v0);
            if ((s.features & CreatureFeature.ArmFeathers) != 0)
            {
                // After the quarter turn the outline's negative X points backwards, so the
                // feathers trail behind the forearm. They belong to the lower bone and fold with
                // it.
                var outline = new List<Vector2> { new(0, 0), new(-0.5f * limb.lowerLength, -0.15f * total), new(-0.55f * limb.lowerLength, -limb.lowerLength - 0.25f * total), new(0, -limb.lowerLength) };
                int f0 = lb.vertexCount;
                lb.AddPrism(outline, 0.02f * total, s.patternColor, Matrix4x4.CreateRotationY(-MathF.PI / 2));
                lb.Paint((p, n, c) => Shade(p.Y < -0.8f * limb.lowerLength ? s.accentColor : s.patternColor, p), f0, byFace: true);
            }

            var hb = Geo(limb.foot);
            v0 = hb.vertexCount;
            hb.AddSphere(0.6f * r, Color.white, 5, 3);
            PaintSkin(limb.foot, v0);
            for (int k = -1; k <= 1; k++)
            {
                var dir = Vector3.Normalize(new Vector3(k * 0.25f, -1f, 0.35f));
                hb.AddSegment(Vector3.Zero, dir * limb.footLength, 0.3f * r, 0f, 3, k == 0 ? Claw : Color.Lerp(Claw, s.baseColor, 0.3f), caps: false);
            }
            // Arms carry no weight, so their rest point is the wrist as built and not a spot on
            // the ground.
            limb.restBall = wrist;
            bp.arms.Add(limb);
        }
    }

    // --- flyer wings --------------------------------------------------------------------------

    void Wings()
    {
        var (rxS, ryS, dyS) = Profile(Region.Trunk, 0.8f);
        int chest = bp.spine[^1];
        // Here armLength is the sideways length of one wing in model units, divided into 0.36 for
        // the inner bone and 0.64 for the outer.
        float span = s.armLength;
        float inner = 0.36f * span, outer = 0.64f * span;
        var left = new List<int>(); var right = new List<int>();
        for (int side = -1; side <= 1; side += 2)
        {
            string sn = side < 0 ? "left" : "right";
            var sh = new Vector3(side * 0.8f * rxS, shoulder.Y + dyS + 0.2f * ryS, shoulder.Z - 0.1f * s.trunkLength);
            int w0 = bp.AddBone(sn + " wing0", chest, sh);
            var wrist = sh + new Vector3(side * inner, 0, 0.02f);
            int w1 = bp.AddBone(sn + " wing1", w0, wrist);
            // The tip is swept back by 0.22 of the span. The membrane's depth at the wrist uses
            // the same factor, so its rear edge runs straight out to the tip.
            var tip = wrist + new Vector3(side * outer, 0, -0.22f * span);
            (side < 0 ? left : right).Add(w0);
            (side < 0 ? left : right).Add(w1);

            float r = 0.025f * span;
            var b0 = Geo(w0);
            int v0 = b0.vertexCount;
            b0.AddSegment(Vector3.Zero, wrist - sh, r * 1.3f, r, 5, Color.white);
            PaintSkin(w0, v0);
            // Point beside the hips where the inner membrane's rear edge is anchored.
            var hipSide = new Vector3(side * 0.6f * s.bodyWidth, hipY, 0.05f);
            var m0 = new[] { Vector2.Zero, new Vector2(wrist.X - sh.X, wrist.Z - sh.Z), new Vector2(wrist.X - sh.X, wrist.Z - sh.Z - 0.22f * span), new Vector2(hipSide.X - sh.X, hipSide.Z - sh.Z) };
            int m0v = b0.vertexCount;
            // The quarter turn about X lays the plan-view outline flat, so its Y becomes the
            // wing's Z.
            b0.AddPrism(side < 0 ? m0 : m0.Reverse().ToArray(), 0.012f * span, s.accentColor, Matrix4x4.CreateRotationX(MathF.PI / 2));
            Membrane(w0, m0v);

            var b1 = Geo(w1);
            v0 = b1.vertexCount;
            b1.AddSegment(Vector3.Zero, tip - wrist, r, r * 0.3f, 4, Color.white);
            PaintSkin(w1, v0);
            var m1 = new[] { Vector2.Zero, new Vector2(tip.X - wrist.X, tip.Z - wrist.Z), new Vector2(0, -0.22f * span) };
            int m1v = b1.vertexCount;
            b1.AddPrism(m1, 0.01f * span, s.accentColor, Matrix4x4.CreateRotationX(MathF.PI / 2));
            Membrane(w1, m1v);
        }
        // Bones were added inner first, so index 0 is the inner bone. Colliders depends on this.
        bp.leftWing = left.ToArray();
        bp.rightWing = right.ToArray();
    }

    /// <summary>
    /// Colours by distance from the body's middle as a share of armLength, so the blend runs on
    /// across the wrist. It starts at 0.45 and is complete at 1, and downward faces are mixed with
    /// the belly colour.
    /// </summary>
    void Membrane(int bone, int v0)
    {
        Geo(bone).Paint((p, n, c) =>
        {
            var m = p + Pos(bone);
            float f = MathF.Abs(m.X) / s.armLength;
            var skin = Color.Lerp(s.backColor, s.accentColor, 0.3f);
            var col = Color.Lerp(skin, s.patternColor, Mathf.InverseLerp(0.45f, 1f, f));
            return Shade(n.Y < 0 ? Color.Lerp(col, s.bellyColor, 0.35f) : col, m);
        }, v0, byFace: true);
    }

    // --- back and tail ornaments --------------------------------------------------------------

    /// <summary>Position, section and carrying bone at a fraction along the body line between two nodes.</summary>
    (Vector3 top, LoftSection st, int bone) Along(float nodePos)
    {
        // The whole part of nodePos picks the stretch and the rest is the place within it: 3.25 is
        // a quarter of the way from node 3 to node 4. The clamp keeps a next node available at
        // both ends. The bone returned is the one carrying the mesh there, so an ornament moves
        // with the skin under it.
        int i = Math.Clamp((int)MathF.Floor(nodePos), 0, line.Count - 2);
        float f = nodePos - i;
        var st = SectionAt(i, f);
        var top = st.centre + st.up * st.ry;
        return (top, st, stretchPart[i]);
    }

    int FirstNode(Region r) => line.FindIndex(n => n.region == r);

    /// <summary>
    /// Places ornaments by node position through Along, which gives the skin's height and the bone
    /// to attach to. The node indices found first make the positions fit different numbers of
    /// bones.
    /// </summary>
    void Features()
    {
        int pelvisNode = FirstNode(Region.Pelvis), trunkNode = FirstNode(Region.Trunk), neckNode = FirstNode(Region.Neck);
        if ((s.features & CreatureFeature.Sail) != 0)
        {
            bool dime = s.index == Species.Dime;
            float a = dime ? pelvisNode + 0.3f : pelvisNode + 0.3f;
            float e = dime ? neckNode + 0.3f : neckNode - 0.05f;
            float hmax = dime ? 1.55f * s.hipHeight : 0.72f * s.hipHeight;
            // one slice per carrying bone, so the sail bends with the back
            var slices = new List<(float from, float to, int bone)>();
            // Starting at x, the inner loop steps to the next whole node as long as the carrying
            // bone stays the same, then closes the slice. The first test matches by definition, so
            // x moves forward on each round, and the small margin avoids a sliver at the end.
            for (float x = a; x < e - 1e-3f;)
            {
                var (_, _, bone) = Along(x);
                float y = x;
                while (y < e && Along(y).bone == bone) y = MathF.Min(e, MathF.Floor(y) + 1f);
                slices.Add((x, y, bone));
                x = y;
            }
            foreach (var (f0, t0, bone) in slices)
            {
                // slices overlap a little so no gap opens when the back bends
                float from = MathF.Max(a, f0 - 0.12f), to = MathF.Min(e, t0 + 0.12f);
                var outline = new List<Vector2>();
                var o = Pos(bone);
                int steps = 3;
                var bottom = new List<Vector2>();
                for (int k = 0; k <= steps; k++)
                {
                    float x = Mathf.LerpUnclamped(from, to, k / (float)steps);
                    var (top, st, _) = Along(x);
                    float u = (x - a) / (e - a);
                    float u1 = Mathf.Clamp01(u);
                    // One species gets a plain half-sine sail. For the others the power 0.45
                    // raises the shoulders of the curve, so that 0.5 becomes about 0.73. Max
                    // guards the power: the sine of pi can come out slightly negative in floats,
                    // and a fractional power of that is not a number.
                    float h = hmax * (dime ? MathF.Sin(MathF.PI * u1) : MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * MathF.Pow(u1, 0.9f))), 0.45f));
                    outline.Add(new Vector2(top.Z - o.Z, top.Y - o.Y + h));
                    // The lower edge is sunk a quarter of the body's half height under the skin,
                    // which hides the base of the sail.
                    bottom.Add(new Vector2(top.Z - o.Z, top.Y - o.Y - 0.25f * st.ry));
                }
                // The top edge was gathered from back to front, so the bottom edge is reversed to
                // bring the outline round in one loop.
                bottom.Reverse();
                outline.AddRange(bottom);
                var b = Geo(bone);
                int v0 = b.vertexCount;
                b.AddPrism(outline, 0.035f * s.hipHeight, s.accentColor, Matrix4x4.CreateRotationY(-MathF.PI / 2));
                b.Paint((p, n, c) =>
                {
                    var m = p + o;
                    // Works on model-space Z, so the rays keep their spacing from one slice to the
                    // next.
                    bool spineRay = Frac(m.Z / (0.14f * hmax)) < 0.22f;
                    var col = m.Y > hipY + hmax * 0.92f ? Color.Lerp(s.accentColor, s.patternColor, 0.5f) : s.accentColor;
                    return Shade(spineRay ? Color.Lerp(col, s.patternColor, 0.6f) : col, m);
                }, v0, byFace: true);
            }
        }

        if ((s.features & CreatureFeature.Plates) != 0)
        {
            // Runs from the neck back to node 2.2, near the tail's end, so u grows towards the
            // tail.
            float a = neckNode + 0.5f, e = 2.2f;
            int count = 13;
            for (int k = 0; k < count; k++)
            {
                float x = Mathf.LerpUnclamped(a, e, k / (float)(count - 1));
                var (top, st, bone) = Along(x);
                float u = k / (float)(count - 1);
                // Height is 0.35 of the body's depth at both ends and peaks at 1.3 where (1 - u)
                // to the power 1.2 is 0.5, at about u = 0.44 and so slightly nearer the neck.
                float h = s.bodyDepth * (0.35f + 0.95f * MathF.Sin(MathF.PI * MathF.Pow(1 - u, 1.2f)));
                // Even plates go left of the middle and odd ones right, giving two staggered rows.
                float side = (k % 2 == 0 ? -1 : 1) * 0.12f * s.bodyWidth;
                var o = Pos(bone);
                var outline = new List<Vector2> { new(-0.45f * h, 0), new(-0.4f * h, 0.5f * h), new(0f, h), new(0.42f * h, 0.45f * h), new(0.45f * h, 0) };
                var m = Matrix4x4.CreateRotationY(-MathF.PI / 2) * Matrix4x4.CreateRotationZ(side > 0 ? -0.1f : 0.1f)
                        * Matrix4x4.CreateTranslation(top - o + new Vector3(side, -0.15f * h, 0));
                var b = Geo(bone);
                int v0 = b.vertexCount;
                b.AddPrism(outline, 0.07f * h, s.accentColor, m);
                b.Paint((p, n, c) => Shade((p + o).Y > top.Y + 0.55f * h ? Color.Lerp(s.accentColor, s.patternColor, 0.5f) : s.accentColor, p + o), v0, byFace: true);
            }
        }

        if ((s.features & CreatureFeature.TailSpikes) != 0)
        {
            // Stretch 0 starts at the tail tip, so this is the bone that carries the end of the
            // tail.
            int tb = stretchPart[0];
            var (top, st, _) = Along(0.6f);
            var o = Pos(tb);
            for (int k = 0; k < 2; k++)
            {
                var (t2, st2, _) = Along(0.5f + k * 0.8f);
                for (int side = -1; side <= 1; side += 2)
                {
                    var at = st2.centre + new Vector3(side * st2.rx * 0.6f, st2.ry * 0.6f, 0) - o;
                    // The second pair, further from the tip, points more steeply backwards: -0.65
                    // against -0.35.
                    var dir = Vector3.Normalize(new Vector3(side * 0.9f, 0.55f, -0.35f - 0.3f * k));
                    Geo(tb).AddSegment(at, at + dir * 0.32f * s.hipHeight, 0.045f * s.hipHeight, 0f, 5, Horn, caps: false);
                }
            }
        }

        if ((s.features & CreatureFeature.ClubTail) != 0)
        {
            int tb = stretchPart[0];
            var (top, st, _) = Along(0.15f);
            var o = Pos(tb);
            var b = Geo(tb);
            int v0 = b.vertexCount;
            float r = s.tailRadius;
            b.AddEllipsoid(new Vector3(1.5f * r, 0.7f * r, 1.1f * r), s.accentColor, 8, 4, Matrix4x4.CreateTranslation(st.centre - o));
            PaintWith(tb, v0, Color.Lerp(s.accentColor, s.backColor, 0.35f));
        }

        if ((s.features & CreatureFeature.Osteoderms) != 0)
        {
            // rows of knobs over the back and a fringe of spikes along the flanks
            for (float x = 1.2f; x < neckNode + 0.6f; x += 0.5f)
            {
                var (top, st, bone) = Along(x);
                var o = Pos(bone);
                // Up cross forward points to +X, the same side as side = +1 elsewhere.
                var right = Vector3.Cross(st.up, st.forward);
                bool trunk = x > pelvisNode - 0.5f && x < neckNode;
                float big = trunk ? 1f : 0.6f;
                // Angles are measured from the top of the back. The trunk gets four knobs per row,
                // the neck and tail just the outer two.
                foreach (float ang in trunk ? new[] { -1.25f, -0.45f, 0.45f, 1.25f } : new[] { -1.2f, 1.2f })
                {
                    // The normal of an ellipse, not the direction from its centre. Swapping the
                    // two radii in the weights gives it, so spikes stand square on a body that is
                    // wider than high or the reverse.
                    var nrm = Vector3.Normalize(right * MathF.Sin(ang) * st.ry + st.up * MathF.Cos(ang) * st.rx);
                    var at = st.centre + right * (st.rx * MathF.Sin(ang)) + st.up * (st.ry * MathF.Cos(ang)) - o;
                    // Flank spikes beyond one radian are twice as long as the knobs on top, and
                    // those off the trunk are cut to 60 percent.
                    float len = (MathF.Abs(ang) > 1f ? 0.32f : 0.16f) * s.bodyDepth * big;
                    Geo(bone).AddSegment(at - nrm * 0.03f, at + nrm * len, 0.45f * len, 0f, 4, s.accentColor, caps: false);
                }
            }
        }
    }

    // --- colliders ----------------------------------------------------------------------------

    void Colliders()
    {
        // A species without a head tag of its own has its head counted as body.
        string headTag = s.headTag ?? s.bodyTag;
        // head: the skull and the closed jaw together
        var headPart = bp.parts.First(p => p.bone == bp.head).mesh.bounds;
        var jawPart = bp.parts.First(p => p.bone == bp.jaw).mesh.bounds;
        var hb = headPart;
        // The jaw's bounds are in jaw space. Adding the hinge moves them into head space, with the
        // mouth closed as it is at rest.
        hb.Encapsulate(new Bounds(jawPart.center + hinge, jawPart.size));
        // ornaments far from the skull (crests, frills) are not the head's hit zone: keep the skull proper
        var skullMin = new Vector3(-0.6f * headW, hb.min.Y, -0.2f * headL);
        // Width and length come from the head's measures, the bottom from the meshes, and the top
        // is capped at 0.75 of the head's height, which cuts off tall crests.
        var skullMax = new Vector3(0.6f * headW, MathF.Min(hb.max.Y, 0.75f * headH), 1.05f * headL);
        bp.colliders.Add(new CreatureColliderSpec
        {
            bone = bp.head, tag = headTag, shape = ColliderShape.Box,
            center = (skullMin + skullMax) * 0.5f, size = skullMax - skullMin,
        });

        // body: a box over hips and trunk on the middle spine bone, up to the sail or plates
        int mid = bp.spine[bp.spine.Length / 2];
        var o = Pos(mid);
        // The body line is the centre of the body, so 0.9 of bodyDepth, itself a half height, is
        // added to reach the back.
        float back = line.Where(n => n.region is Region.Pelvis or Region.Trunk).Max(n => n.p.Y) + s.bodyDepth * 0.9f;
        if ((s.features & (CreatureFeature.Sail | CreatureFeature.Plates)) != 0)
            back += (s.index == Species.Dime ? 1.5f : 0.6f) * s.hipHeight * ((s.features & CreatureFeature.Plates) != 0 ? 0.5f : 1f);
        // Uses a little more than the half height because the trunk hangs below its line.
        float belly = line.Where(n => n.region == Region.Trunk).Min(n => n.p.Y) - s.bodyDepth * 1.15f;
        var bmin = new Vector3(-s.bodyWidth, belly, Pos(bp.tail[0]).Z - 0.2f * s.trunkLength);
        var bmax = new Vector3(s.bodyWidth, back, shoulder.Z + 0.15f * s.trunkLength);
        bp.colliders.Add(new CreatureColliderSpec
        {
            bone = mid, tag = s.bodyTag, shape = ColliderShape.Box,
            center = (bmin + bmax) * 0.5f - o, size = bmax - bmin,
        });

        // neck and the base of the tail are body hits too
        if (s.neckLength > 0.6f * s.headLength)
            ChainCapsule(bp.neck[0], Pos(bp.neck[0]), Pos(bp.head), s.neckRadius * 1.1f);
        // Covers the first half of the tail: eight bones give index 4. With a single bone both
        // ends are the same joint, and ChainCapsule then adds nothing.
        int tailEnd = Math.Min(bp.tail.Length - 1, bp.tail.Length / 2);
        ChainCapsule(bp.tail[0], Pos(bp.tail[0]), Pos(bp.tail[tailEnd]), s.tailRadius * MathF.Max(1f, s.tailFlat) * 0.95f);

        if (s.flies)
            foreach (var w in new[] { bp.leftWing[0], bp.rightWing[0] })
            {
                // Takes the box from the inner wing's mesh, membrane included, and adds 0.1 in
                // height because the membrane is very thin. The outer wing gets no collider.
                var mb = bp.parts.First(p => p.bone == w).mesh.bounds;
                bp.colliders.Add(new CreatureColliderSpec { bone = w, tag = s.bodyTag, shape = ColliderShape.Box, center = mb.center, size = mb.size + new Vector3(0, 0.1f, 0) });
            }
    }

    void ChainCapsule(int bone, Vector3 from, Vector3 to, float radius)
    {
        var d = to - from;
        float len = d.Length();
        // With both ends at one place there is no direction to divide out, so the capsule is left
        // away.
        if (len < 1e-4f) return;
        // Height includes both round ends, so their centres fall on from and to. The capsule lies
        // along Z, and the rotation turns it onto the chain while the offset puts its middle
        // halfway, in the bone's space.
        bp.colliders.Add(new CreatureColliderSpec
        {
            bone = bone, tag = s.bodyTag, shape = ColliderShape.Capsule, direction = 2,
            radius = radius, height = len + 2 * radius,
            rotation = Quat.FromToRotation(Vector3.UnitZ, d / len),
            offset = (from + to) * 0.5f - Pos(bone),
        });
    }
}
