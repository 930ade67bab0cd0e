/*
 * Builds each rifle and its magazine as flat-shaded meshes from boxes, cylinders, frustums,
 * spheres and extruded side outlines. Body picks a build by the rifle's form, and that build adds
 * its own stock and calls the shared part methods, which append to the one MeshBuilder passed
 * along; the order of parts does not matter. The parts fit together through fixed numbers, above
 * all the barrel's start at z 0.15 and its axis at y 0.01, so moving one of these means moving the
 * receiver, sights, brake and muzzle point with it. Magazines are separate meshes, modelled about
 * their own mounting point.
 */
namespace Saurian.Game.Content;

/// <summary>
/// The rifles' models in gun space (+Z toward the muzzle, +Y up, the receiver about the origin), one
/// build per <see cref="RifleForm"/>: stocks are side profiles extruded to their width, so each rifle
/// has a silhouette of its own in the shop and in the hand. Low-poly: a few hundred triangles each.
/// </summary>
public static class RifleModels
{
    /// <summary>
    /// These matrices act on row vectors, so the left factor works first: the part is turned about
    /// its own origin and then moved to p. Swapping the factors would swing p round the gun's
    /// origin as well. No q means no turn.
    /// </summary>
    static Matrix4x4 At(Vector3 p, Quaternion? q = null) => Matrix4x4.CreateFromQuaternion(q ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(p);
    /// <summary>
    /// Cylinders and frustums are built from their base up +Y; this turn lays them down, so they
    /// start at the given point and run toward the muzzle.
    /// </summary>
    static readonly Quaternion AlongZ = Quat.FromToRotation(Vector3.UnitY, Vector3.UnitZ);

    // side profile plane: outline x is gun +Z, outline y is gun +Y, the width runs along gun X
    static readonly Matrix4x4 SideOn = new(0, 0, 1, 0, 0, 1, 0, 0, -1, 0, 0, 0, 0, 0, 0, 1);

    /// <summary>Where the muzzle (the flash) sits: the barrel starts at z 0.15.</summary>
    public static Vector3 Muzzle(RifleDef d) => new(0f, 0.01f, 0.15f + d.BarrelLength);

    /// <summary>Where the magazine hangs from the model.</summary>
    public static Vector3 MagazineMount(RifleDef d) => d.Form switch
    {
        RifleForm.Bullpup => new Vector3(0f, -0.04f, -0.16f),
        RifleForm.Lever => new Vector3(0f, -0.03f, 0.02f),
        RifleForm.AntiMateriel => new Vector3(0f, -0.04f, 0.06f),
        _ => new Vector3(0f, -0.035f, 0.05f),
    };

    /// <summary>
    /// outline lists the (z, y) corners in order round the side view, and dz comes before dy in the
    /// arguments. SideOn sends an outline point (x, y) at depth z to (-z, y, x). That is a pure
    /// turn with determinant +1, so the faces keep facing outward, which a mirroring matrix would
    /// upset.
    /// </summary>
    static void Profile(MeshBuilder b, Color c, float width, float dz, float dy, params (float z, float y)[] outline)
    {
        var pts = outline.Select(p => new Vector2(p.z, p.y)).ToArray();
        b.AddPrism(pts, width, c, SideOn * Matrix4x4.CreateTranslation(0f, dy, dz));
    }

    /// <summary>
    /// Scales the three channels and forces alpha to 1, whatever c had; k below 1 darkens.
    /// </summary>
    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, 1f);

    /// <summary>
    /// Makes a new mesh on each call. A form without a case of its own gets the match build, and
    /// Magazine and MagazineMount fall back in the same way, so a new form needs a look at all
    /// three.
    /// </summary>
    public static Mesh Body(RifleDef d)
    {
        var b = new MeshBuilder(Shading.Flat);
        var dark = Shade(d.Metal, 0.7f);
        switch (d.Form)
        {
            case RifleForm.Sporter: Sporter(b, d, dark); break;
            case RifleForm.Scout: Scout(b, d, dark); break;
            case RifleForm.Lever: Lever(b, d, dark); break;
            case RifleForm.Tactical: Tactical(b, d, dark); break;
            case RifleForm.Integral: Integral(b, d, dark); break;
            case RifleForm.AntiMateriel: AntiMateriel(b, d, dark); break;
            case RifleForm.Bullpup: Bullpup(b, d, dark); break;
            case RifleForm.Magnum: Magnum(b, d, dark); break;
            case RifleForm.Marksman: Marksman(b, d, dark); break;
            default: Match(b, d, dark); break;
        }
        return b.ToMesh("Rifle_" + d.Name);
    }

    /// <summary>
    /// The mesh hangs down from its own origin, which belongs at the point MagazineMount gives. The
    /// parts therefore have their tops near y 0 and extend into negative y.
    /// </summary>
    public static Mesh Magazine(RifleDef d)
    {
        var b = new MeshBuilder(Shading.Flat);
        var c = Shade(d.Metal, 0.8f);
        switch (d.Form)
        {
            case RifleForm.Lever:
                // the lever loop stands in for a box: a small loading gate under the receiver
                b.AddBox(new Vector3(0.03f, 0.02f, 0.05f), c, At(new Vector3(0f, -0.01f, 0f)));
                break;
            case RifleForm.AntiMateriel:
                // The centre sits at half the height, 0.055, so the top stays at the mount; the
                // small tilt turns the box about its centre.
                b.AddBox(new Vector3(0.05f, 0.11f, 0.09f), c, At(new Vector3(0f, -0.055f, 0f), Quat.Euler(-4f, 0f, 0f)));
                break;
            case RifleForm.Marksman:
                // curved box magazine: two staggered parts
                b.AddBox(new Vector3(0.032f, 0.07f, 0.06f), c, At(new Vector3(0f, -0.035f, 0f)));
                // The upper part ends at -0.07 and this one starts near -0.06, so the two overlap
                // and the tilt opens no gap between them.
                b.AddBox(new Vector3(0.032f, 0.06f, 0.06f), c, At(new Vector3(0f, -0.09f, 0.015f), Quat.Euler(-16f, 0f, 0f)));
                break;
            default:
                // Height follows the capacity up to 20 rounds: 5 rounds give 0.07, 10 give 0.09,
                // and 20 or more give 0.13.
                float h = 0.05f + Math.Min(d.Magazine, 20) * 0.004f;
                // Centring at -h / 2 keeps the top at the mount whatever the height.
                b.AddBox(new Vector3(0.035f, h, 0.06f), c, At(new Vector3(0f, -h / 2f, 0f), Quat.Euler(-8f, 0f, 0f)));
                break;
        }
        return b.ToMesh("Mag_" + d.Name);
    }

    // --- parts shared by several builds -----------------------------------------------------

    static void Receiver(MeshBuilder b, RifleDef d, float length = 0.30f, float height = 0.065f)
    {
        // Centred on z 0.03, so the default 0.30 spans -0.12 to 0.18 and overlaps the barrel's
        // start at 0.15. A length of 0.24 just reaches the barrel; anything shorter would leave a
        // gap.
        b.AddBox(new Vector3(0.055f, height, length), d.Metal, At(new Vector3(0f, 0f, 0.03f)));
    }

    /// <summary>
    /// Pass crown as false when something else finishes the barrel, as the builds with a brake or a
    /// separate suppressor do.
    /// </summary>
    static void Barrel(MeshBuilder b, RifleDef d, Color dark, float radius = 0.012f, bool crown = true)
    {
        float bl = d.BarrelLength;
        b.AddCylinder(radius, bl, 8, dark, true, At(new Vector3(0f, 0.01f, 0.15f), AlongZ));
        // The thicker ring covers the last 0.06 and ends flush with the muzzle: a barrel of 0.6
        // ends at 0.75, and the ring runs from 0.69.
        if (crown) b.AddCylinder(radius * 1.5f, 0.06f, 8, dark, true, At(new Vector3(0f, 0.01f, 0.15f + bl - 0.06f), AlongZ));
    }

    /// <summary>
    /// z0 is the rear end of the main tube, not of the whole scope: the eyepiece reaches 0.05
    /// behind it and the bell 0.07 ahead of the tube, so the scope is ScopeLength + 0.12 long.
    /// height is the tube's axis above the gun's origin and must be over 0.03, or the mounts get no
    /// height.
    /// </summary>
    static void Scope(MeshBuilder b, RifleDef d, Color dark, float z0 = -0.05f, float tube = 0.02f, float bell = 0.032f, float height = 0.075f)
    {
        float sl = d.ScopeLength;
        b.AddCylinder(tube, sl, 10, d.Metal, true, At(new Vector3(0f, height, z0), AlongZ));
        // Starts where the tube ends and with the tube's radius, so the flare joins without a
        // step.
        b.AddFrustum(tube, bell, 0.07f, 10, d.Metal, true, true, At(new Vector3(0f, height, z0 + sl), AlongZ));
        b.AddFrustum(tube * 1.4f, tube, 0.05f, 10, d.Metal, true, true, At(new Vector3(0f, height, z0 - 0.05f), AlongZ));
        // glass catches the light at both ends
        b.AddCylinder(bell * 0.85f, 0.004f, 10, new Color(0.35f, 0.55f, 0.7f), true, At(new Vector3(0f, height, z0 + sl + 0.07f), AlongZ));
        // turrets and rings
        b.AddCylinder(tube * 0.6f, 0.03f, 6, d.Accent, true, At(new Vector3(0f, height + tube, z0 + sl * 0.45f)));
        // The -90 degree turn about Z points this turret along +X, and starting at x = tube sets
        // its base on the tube's side.
        b.AddCylinder(tube * 0.6f, 0.03f, 6, d.Accent, true, At(new Vector3(tube, height, z0 + sl * 0.45f), Quat.Euler(0f, 0f, -90f)));
        // The sums place each mount from y 0.02 up to height - 0.01, so it begins inside the
        // receiver and ends inside the tube. For a height of 0.075 that is 0.02 to 0.065. The
        // mounts stand at 20% and 75% of the tube, clear of the turrets at 45%.
        b.AddBox(new Vector3(0.03f, height - 0.03f, 0.02f), dark, At(new Vector3(0f, (height + 0.03f) * 0.5f - 0.01f, z0 + sl * 0.2f)));
        b.AddBox(new Vector3(0.03f, height - 0.03f, 0.02f), dark, At(new Vector3(0f, (height + 0.03f) * 0.5f - 0.01f, z0 + sl * 0.75f)));
    }

    static void Bolt(MeshBuilder b, RifleDef d, Color dark)
    {
        b.AddCylinder(0.007f, 0.05f, 6, dark, true, At(new Vector3(0.03f, 0.01f, -0.02f), Quat.FromToRotation(Vector3.UnitY, new Vector3(1f, -0.3f, 0f))));
        // The handle, 0.05 long and sloping down, ends near x 0.078, y -0.004; the knob's centre
        // is placed there by hand, so a change to the handle must be carried over here.
        b.AddSphere(0.012f, d.Accent, 6, 4, At(new Vector3(0.075f, -0.005f, -0.02f)));
    }

    static void TriggerGuard(MeshBuilder b, Color dark, float z = -0.06f)
    {
        // z is the middle of the guard and also where the trigger hangs. This floor bar reaches
        // 0.035 either way, and the post below stands at its front end.
        b.AddBox(new Vector3(0.01f, 0.006f, 0.07f), dark, At(new Vector3(0f, -0.075f, z)));
        b.AddBox(new Vector3(0.01f, 0.04f, 0.006f), dark, At(new Vector3(0f, -0.055f, z + 0.035f)));
        b.AddBox(new Vector3(0.006f, 0.025f, 0.006f), dark, At(new Vector3(0f, -0.05f, z)));
    }

    static void Bipod(MeshBuilder b, Color c, float z, float spread = 0.07f, float length = 0.2f)
    {
        // Both legs start from this block, a little either side of the middle, and lean forward by
        // 0.05. length counts down from y -0.03, so the default 0.2 puts the feet at -0.23.
        var top = new Vector3(0f, -0.03f, z);
        b.AddBox(new Vector3(0.05f, 0.02f, 0.03f), c, At(top));
        b.AddSegment(top + new Vector3(0.015f, 0f, 0f), top + new Vector3(spread, -length, 0.05f), 0.007f, 0.006f, 6, c);
        // Mirror image of the leg above in x; change the two together.
        b.AddSegment(top + new Vector3(-0.015f, 0f, 0f), top + new Vector3(-spread, -length, 0.05f), 0.007f, 0.006f, 6, c);
    }

    static void Brake(MeshBuilder b, RifleDef d, Color dark, float size = 0.03f, float length = 0.07f)
    {
        // The brake begins where the barrel ends, the same z that Muzzle returns, and adds its
        // length ahead of that.
        float z = 0.15f + d.BarrelLength;
        // The slots added below are 1.55 times size wide against 1.5 here, so they stand just
        // proud of the sides and are not buried in the block.
        b.AddBox(new Vector3(size * 1.5f, size, length), dark, At(new Vector3(0f, 0.01f, z + length * 0.5f)));
        // the ports: two bright slots each side
        for (int i = 0; i < 2; i++)
            b.AddBox(new Vector3(size * 1.55f, size * 0.35f, length * 0.18f), Shade(d.Metal, 0.35f), At(new Vector3(0f, 0.01f, z + length * (0.3f + 0.35f * i))));
    }

    /// <summary>
    /// start is a z in gun space, not a distance from the barrel's end, so callers add 0.15 and the
    /// barrel length when they want it at the muzzle.
    /// </summary>
    static void Suppressor(MeshBuilder b, RifleDef d, float radius, float length, float start)
    {
        b.AddCylinder(radius, length, 12, d.Metal, true, At(new Vector3(0f, 0.01f, start), AlongZ));
        // The band is 8% wider than the can, otherwise it would lie hidden inside it.
        b.AddCylinder(radius * 1.08f, 0.02f, 12, d.Accent, true, At(new Vector3(0f, 0.01f, start + length * 0.15f), AlongZ));
    }

    static void IronSights(MeshBuilder b, RifleDef d, Color dark)
    {
        // The front post stands 0.05 behind the muzzle, so it follows the barrel length, while the
        // rear sight stays at z 0.22. The post starts at y 0.02, just inside a barrel of radius
        // 0.012 whose top is at 0.022.
        float z = 0.15f + d.BarrelLength - 0.05f;
        b.AddBox(new Vector3(0.006f, 0.03f, 0.01f), dark, At(new Vector3(0f, 0.035f, z)));
        b.AddBox(new Vector3(0.03f, 0.02f, 0.01f), dark, At(new Vector3(0f, 0.03f, 0.22f)));
    }

    /// <summary>
    /// Two straight straps meet at a low point halfway between the ends, at y -0.16, which reads as
    /// a sag. They hang at x -0.03, the side away from the bolt handle.
    /// </summary>
    static void Sling(MeshBuilder b, RifleDef d, float zBack, float zFront)
    {
        var strap = Shade(d.Accent, 0.6f);
        b.AddSegment(new Vector3(-0.03f, -0.1f, zBack), new Vector3(-0.03f, -0.16f, (zBack + zFront) * 0.5f), 0.006f, 0.006f, 4, strap, false);
        b.AddSegment(new Vector3(-0.03f, -0.16f, (zBack + zFront) * 0.5f), new Vector3(-0.03f, -0.06f, zFront), 0.006f, 0.006f, 4, strap, false);
    }

    // --- the ten builds ---------------------------------------------------------------------

    // a classic wooden hunting rifle: a sporter stock with a comb, a slim fore-end, a bolt
    static void Sporter(MeshBuilder b, RifleDef d, Color dark)
    {
        // The outline runs from the top of the butt down its back, forward along the belly, past
        // the grip at z -0.14, and back along the top. The later stocks are read the same way.
        Profile(b, d.Wood, 0.05f, 0f, 0f, (-0.58f, 0.0f), (-0.58f, -0.14f), (-0.42f, -0.10f), (-0.22f, -0.075f), (-0.14f, -0.10f), (-0.09f, -0.05f), (-0.10f, -0.01f), (-0.30f, 0.0f));
        // Overlaps the butt stock between z -0.10 and -0.09. Being narrower than the stock and the
        // receiver, its sides do not share a plane with theirs.
        Profile(b, d.Wood, 0.046f, 0f, 0f, (-0.10f, -0.055f), (0.36f, -0.045f), (0.40f, -0.025f), (0.36f, -0.005f), (-0.10f, -0.005f));
        // Reaches 0.015 behind the butt at z -0.58 and 0.005 into it, so it stays attached.
        b.AddBox(new Vector3(0.052f, 0.02f, 0.02f), Shade(d.Wood, 0.45f), At(new Vector3(0f, -0.07f, -0.585f)));
        Receiver(b, d, 0.26f, 0.055f);
        Barrel(b, d, dark);
        Scope(b, d, dark);
        Bolt(b, d, dark);
        TriggerGuard(b, dark);
        Sling(b, d, -0.45f, 0.3f);
    }

    // a short handy rifle: synthetic stock, forward-mounted long-eye-relief scope, ghost ring
    static void Scout(MeshBuilder b, RifleDef d, Color dark)
    {
        Profile(b, d.Wood, 0.05f, 0f, 0f, (-0.50f, -0.01f), (-0.50f, -0.13f), (-0.36f, -0.10f), (-0.20f, -0.08f), (-0.13f, -0.11f), (-0.08f, -0.06f), (-0.10f, -0.015f));
        Profile(b, d.Wood, 0.05f, 0f, 0f, (-0.10f, -0.06f), (0.28f, -0.05f), (0.30f, -0.02f), (-0.10f, -0.005f));
        // 0.24 is the shortest receiver that still touches the barrel: it spans -0.09 to 0.15.
        Receiver(b, d, 0.24f, 0.055f);
        Barrel(b, d, dark, 0.013f);
        // the scope sits ahead of the receiver on a rail
        b.AddBox(new Vector3(0.03f, 0.012f, 0.22f), dark, At(new Vector3(0f, 0.03f, 0.2f)));
        // With z0 at 0.09 the eyepiece starts at z 0.04, where the default would put it at -0.10.
        // The thinner tube and lower axis keep it close to the rail.
        Scope(b, d, dark, 0.09f, 0.017f, 0.026f, 0.065f);
        b.AddCylinder(0.014f, 0.012f, 8, dark, true, At(new Vector3(0f, 0.05f, -0.08f), AlongZ));
        Bolt(b, d, dark);
        TriggerGuard(b, dark);
        // a spare-round pouch on the butt
        b.AddBox(new Vector3(0.056f, 0.04f, 0.09f), d.Accent, At(new Vector3(0f, -0.07f, -0.4f)));
    }

    // lever action: straight wrist, tube magazine under the barrel, the lever loop
    static void Lever(MeshBuilder b, RifleDef d, Color dark)
    {
        Profile(b, d.Wood, 0.048f, 0f, 0f, (-0.56f, -0.02f), (-0.56f, -0.15f), (-0.40f, -0.11f), (-0.14f, -0.055f), (-0.10f, -0.02f), (-0.28f, -0.01f));
        Profile(b, d.Wood, 0.044f, 0f, 0f, (0.16f, -0.05f), (0.42f, -0.045f), (0.44f, -0.02f), (0.16f, -0.01f));
        // Fills the gap in the wood: the butt ends at z -0.10 and the fore-end begins at 0.16,
        // while this box spans -0.11 to 0.17 and overlaps both by 0.01.
        Receiver(b, d, 0.28f, 0.07f);
        // 0.057 wide against the receiver's 0.055, so the accent plate shows 0.001 on each side.
        b.AddBox(new Vector3(0.057f, 0.03f, 0.16f), d.Accent, At(new Vector3(0f, -0.005f, 0.02f)));
        Barrel(b, d, dark, 0.012f, false);
        // The tube ends 0.06 short of the muzzle, and the small band below sits 0.02 behind that
        // end. The barrel must be longer than 0.06 for the tube to have a length.
        b.AddCylinder(0.009f, d.BarrelLength - 0.06f, 8, dark, true, At(new Vector3(0f, -0.02f, 0.15f), AlongZ));
        b.AddBox(new Vector3(0.02f, 0.012f, 0.012f), dark, At(new Vector3(0f, -0.005f, 0.15f + d.BarrelLength - 0.08f)));
        // lever loop: a ring of short bars under the wrist
        var centre = new Vector3(0f, -0.085f, -0.05f);
        for (int i = 0; i < 8; i++)
        {
            // Eight equal steps of 45 degrees round an ellipse, 0.045 along the gun and 0.03 in
            // height. The last a1 is a full turn, which lands on the first a0 and closes the loop.
            float a0 = MathF.PI * 2f * i / 8f, a1 = MathF.PI * 2f * (i + 1) / 8f;
            var p0 = centre + new Vector3(0f, MathF.Sin(a0) * 0.03f, MathF.Cos(a0) * 0.045f);
            var p1 = centre + new Vector3(0f, MathF.Sin(a1) * 0.03f, MathF.Cos(a1) * 0.045f);
            b.AddSegment(p0, p1, 0.005f, 0.005f, 4, dark, false);
        }
        // The axis at 0.085 leaves the scope's underside at about 0.059, above the iron sights,
        // whose tops are at 0.05.
        Scope(b, d, dark, -0.03f, 0.018f, 0.026f, 0.085f);
        IronSights(b, d, dark);
    }

    // long-range chassis: skeleton stock, square handguard, big scope, brake and bipod
    static void Tactical(MeshBuilder b, RifleDef d, Color dark)
    {
        var frame = d.Wood;
        // Spans z -0.52 to -0.12: its rear end sits in the butt plate and its front end meets the
        // back of the receiver. Changing the receiver's length would break that joint.
        b.AddBox(new Vector3(0.03f, 0.018f, 0.40f), frame, At(new Vector3(0f, -0.005f, -0.32f)));
        b.AddBox(new Vector3(0.03f, 0.018f, 0.30f), frame, At(new Vector3(0f, -0.10f, -0.37f), Quat.Euler(-10f, 0f, 0f)));
        b.AddBox(new Vector3(0.05f, 0.16f, 0.03f), Shade(frame, 0.6f), At(new Vector3(0f, -0.06f, -0.53f)));
        b.AddBox(new Vector3(0.04f, 0.03f, 0.16f), d.Accent, At(new Vector3(0f, 0.03f, -0.33f)));
        Profile(b, frame, 0.04f, 0f, 0f, (-0.16f, -0.02f), (-0.10f, -0.02f), (-0.12f, -0.13f), (-0.17f, -0.13f));
        Receiver(b, d, 0.30f, 0.065f);
        // Spans z 0.16 to 0.56, starting 0.02 inside the receiver. The bipod at z 0.5 hangs from
        // this part, so a shorter handguard needs the bipod moved back.
        b.AddBox(new Vector3(0.06f, 0.06f, 0.40f), frame, At(new Vector3(0f, -0.005f, 0.36f)));
        Barrel(b, d, dark, 0.016f, false);
        Brake(b, d, dark);
        Scope(b, d, dark, -0.08f, 0.022f, 0.04f, 0.085f);
        // Bridges receiver and handguard from z -0.20 to 0.30 under the scope.
        b.AddBox(new Vector3(0.032f, 0.012f, 0.5f), dark, At(new Vector3(0f, 0.04f, 0.05f)));
        Bolt(b, d, dark);
        TriggerGuard(b, dark, -0.07f);
        Bipod(b, dark, 0.5f);
    }

    // integrally suppressed: the whole barrel inside a thick can, a thumbhole stock
    static void Integral(MeshBuilder b, RifleDef d, Color dark)
    {
        Profile(b, d.Wood, 0.05f, 0f, 0f, (-0.54f, 0.0f), (-0.54f, -0.14f), (-0.38f, -0.11f), (-0.25f, -0.12f), (-0.12f, -0.10f), (-0.09f, -0.05f), (-0.10f, 0.0f), (-0.30f, 0.01f));
        // the thumbhole: a dark notch behind the grip
        b.AddBox(new Vector3(0.052f, 0.04f, 0.06f), Shade(d.Wood, 0.35f), At(new Vector3(0f, -0.06f, -0.2f)));
        Profile(b, d.Wood, 0.05f, 0f, 0f, (-0.10f, -0.06f), (0.26f, -0.055f), (0.28f, -0.03f), (-0.10f, -0.005f));
        Receiver(b, d, 0.28f, 0.06f);
        // Takes the place of the barrel, which would be hidden inside. It starts at z 0.12, within
        // the receiver, and ends 0.02 past the muzzle point: a barrel of 0.5 gives 0.12 to 0.67
        // with the muzzle at 0.65.
        Suppressor(b, d, 0.026f, d.BarrelLength + 0.05f, 0.12f);
        Scope(b, d, dark, -0.06f);
        Bolt(b, d, dark);
        TriggerGuard(b, dark);
    }

    // heavy rifle: long barrel, huge brake, tall receiver, bipod and a monopod under the butt
    static void AntiMateriel(MeshBuilder b, RifleDef d, Color dark)
    {
        Profile(b, d.Wood, 0.06f, 0f, 0f, (-0.60f, 0.03f), (-0.60f, -0.14f), (-0.50f, -0.14f), (-0.36f, -0.06f), (-0.12f, -0.05f), (-0.12f, 0.03f));
        Profile(b, dark, 0.045f, 0f, 0f, (-0.16f, -0.04f), (-0.09f, -0.04f), (-0.12f, -0.15f), (-0.18f, -0.15f));
        // A box of its own in place of the shared receiver, which is fixed at 0.055 wide and
        // centred elsewhere. It spans z -0.14 to 0.28.
        b.AddBox(new Vector3(0.07f, 0.09f, 0.42f), d.Metal, At(new Vector3(0f, 0.0f, 0.07f)));
        b.AddBox(new Vector3(0.075f, 0.02f, 0.30f), d.Accent, At(new Vector3(0f, 0.05f, 0.05f)));
        Barrel(b, d, dark, 0.02f, false);
        // A sleeve thicker than the barrel, starting at z 0.28 where the receiver ends, so the
        // step down to the barrel comes in two stages.
        b.AddCylinder(0.028f, 0.2f, 10, d.Metal, true, At(new Vector3(0f, 0.01f, 0.28f), AlongZ));
        Brake(b, d, dark, 0.045f, 0.11f);
        Scope(b, d, dark, -0.06f, 0.024f, 0.042f, 0.1f);
        TriggerGuard(b, dark, -0.1f);
        Bipod(b, dark, 0.45f, 0.09f, 0.24f);
        // Starts inside the butt, whose underside is at y -0.14 here, and ends at -0.22; the
        // bipod's feet reach -0.27.
        b.AddSegment(new Vector3(0f, -0.12f, -0.5f), new Vector3(0f, -0.22f, -0.5f), 0.01f, 0.012f, 6, dark);
        // a carry handle over the middle
        b.AddBox(new Vector3(0.012f, 0.05f, 0.012f), dark, At(new Vector3(0f, 0.07f, 0.2f)));
    }

    // bullpup: the action behind the grip, a long top rail, a short whole
    static void Bullpup(MeshBuilder b, RifleDef d, Color dark)
    {
        // One outline from z -0.42 to 0.32 forms the whole body, so no receiver is added; the
        // barrel starts inside it at 0.15 and comes out at the front.
        Profile(b, d.Wood, 0.065f, 0f, 0f, (-0.42f, 0.04f), (-0.42f, -0.12f), (-0.30f, -0.10f), (0.02f, -0.06f), (0.30f, -0.05f), (0.32f, 0.0f), (0.30f, 0.04f));
        Profile(b, dark, 0.045f, 0f, 0f, (0.02f, -0.06f), (0.08f, -0.06f), (0.05f, -0.16f), (-0.01f, -0.16f));
        b.AddBox(new Vector3(0.07f, 0.03f, 0.08f), Shade(d.Wood, 0.6f), At(new Vector3(0f, -0.1f, -0.38f)));
        b.AddBox(new Vector3(0.034f, 0.014f, 0.62f), dark, At(new Vector3(0f, 0.05f, -0.06f)));
        Barrel(b, d, dark, 0.012f);
        Scope(b, d, dark, -0.2f, 0.02f, 0.03f, 0.09f);
        b.AddBox(new Vector3(0.01f, 0.06f, 0.01f), d.Accent, At(new Vector3(0f, -0.08f, 0.24f), Quat.Euler(15f, 0f, 0f)));
        // Moved forward to z 0.04 to go with the grip, as the magazine mounts behind it at z
        // -0.16.
        TriggerGuard(b, dark, 0.04f);
    }

    // magnum: laminated stock in layers, iron sights beside the scope, a barrel band
    static void Magnum(MeshBuilder b, RifleDef d, Color dark)
    {
        var light = d.Wood;
        var deep = Shade(d.Wood, 0.55f);
        // Kept in a variable because both layers below are made from it; an edit here reshapes the
        // two together.
        var stock = new (float z, float y)[] { (-0.60f, 0.005f), (-0.60f, -0.14f), (-0.44f, -0.10f), (-0.22f, -0.075f), (-0.14f, -0.10f), (-0.09f, -0.05f), (-0.10f, -0.005f), (-0.30f, 0.01f) };
        // the lamination shows as a dark core between light faces
        Profile(b, deep, 0.052f, 0f, 0f, stock);
        // The light layer is the same outline shrunk toward the origin and lowered, and 0.002
        // wider, so it covers the middle of each side and leaves a dark rim. The corner (-0.60,
        // -0.14) moves to (-0.582, -0.11).
        Profile(b, light, 0.054f, 0f, -0.012f, stock.Select(p => (p.z * 0.97f, p.y * 0.7f)).ToArray());
        Profile(b, light, 0.046f, 0f, 0f, (-0.10f, -0.055f), (0.40f, -0.045f), (0.44f, -0.025f), (0.40f, -0.005f), (-0.10f, -0.005f));
        b.AddBox(new Vector3(0.056f, 0.015f, 0.015f), deep, At(new Vector3(0f, -0.04f, 0.2f)));
        Receiver(b, d, 0.28f, 0.06f);
        Barrel(b, d, dark, 0.014f);
        // Placed at 70% of the barrel, so it moves with the length: 0.6 puts it at z 0.57. Its
        // radius of 0.02 clears the barrel's 0.014.
        b.AddCylinder(0.02f, 0.02f, 8, d.Accent, true, At(new Vector3(0f, 0.01f, 0.15f + d.BarrelLength * 0.7f), AlongZ));
        Scope(b, d, dark, -0.06f, 0.021f, 0.036f);
        IronSights(b, d, dark);
        Bolt(b, d, dark);
        TriggerGuard(b, dark);
        Sling(b, d, -0.48f, 0.36f);
    }

    // semi-automatic marksman rifle: pistol grip, buffer tube and adjustable stock, railed handguard, suppressor
    static void Marksman(MeshBuilder b, RifleDef d, Color dark)
    {
        b.AddCylinder(0.017f, 0.26f, 8, dark, true, At(new Vector3(0f, -0.01f, -0.38f), AlongZ));
        Profile(b, d.Wood, 0.05f, 0f, 0f, (-0.46f, 0.02f), (-0.46f, -0.12f), (-0.40f, -0.12f), (-0.28f, -0.035f), (-0.28f, 0.02f));
        b.AddBox(new Vector3(0.04f, 0.025f, 0.1f), d.Accent, At(new Vector3(0f, 0.03f, -0.38f)));
        Profile(b, d.Wood, 0.04f, 0f, 0f, (-0.14f, -0.03f), (-0.08f, -0.03f), (-0.11f, -0.14f), (-0.17f, -0.14f));
        Receiver(b, d, 0.26f, 0.075f);
        // Starts at z 0.15, inside the front of the receiver, and covers the barrel up to 0.51.
        b.AddBox(new Vector3(0.062f, 0.062f, 0.36f), d.Wood, At(new Vector3(0f, 0.0f, 0.33f)));
        // rail teeth along the top
        for (int i = 0; i < 9; i++)
            b.AddBox(new Vector3(0.034f, 0.008f, 0.018f), dark, At(new Vector3(0f, 0.045f, -0.05f + i * 0.055f)));
        Barrel(b, d, dark, 0.012f, false);
        // Slips 0.02 back over the barrel's end and reaches 0.14 beyond it, so the joint stays
        // covered at any barrel length.
        Suppressor(b, d, 0.022f, 0.16f, 0.15f + d.BarrelLength - 0.02f);
        Scope(b, d, dark, -0.07f, 0.02f, 0.032f, 0.095f);
        b.AddBox(new Vector3(0.012f, 0.02f, 0.04f), d.Accent, At(new Vector3(0.034f, 0.02f, 0.0f)));
        TriggerGuard(b, dark, -0.08f);
    }

    // match rifle: adjustable cheek piece and butt hook, thumbhole, a long bull barrel, bipod, accents
    static void Match(MeshBuilder b, RifleDef d, Color dark)
    {
        Profile(b, d.Wood, 0.055f, 0f, 0f, (-0.56f, 0.0f), (-0.56f, -0.11f), (-0.40f, -0.11f), (-0.26f, -0.12f), (-0.12f, -0.11f), (-0.09f, -0.05f), (-0.10f, 0.0f), (-0.34f, 0.0f));
        b.AddBox(new Vector3(0.052f, 0.04f, 0.06f), Shade(d.Wood, 0.35f), At(new Vector3(0f, -0.06f, -0.2f)));
        b.AddBox(new Vector3(0.045f, 0.035f, 0.18f), d.Accent, At(new Vector3(0f, 0.02f, -0.38f)));
        b.AddBox(new Vector3(0.045f, 0.05f, 0.025f), d.Accent, At(new Vector3(0f, -0.15f, -0.57f)));
        // Starts inside the lower end of the hook block, which spans y -0.175 to -0.125, and runs
        // down and forward from there.
        b.AddSegment(new Vector3(0f, -0.17f, -0.57f), new Vector3(0f, -0.21f, -0.53f), 0.008f, 0.008f, 6, d.Accent);
        Profile(b, d.Wood, 0.058f, 0f, 0f, (-0.10f, -0.07f), (0.40f, -0.06f), (0.42f, -0.03f), (-0.10f, -0.005f));
        Receiver(b, d, 0.30f, 0.065f);
        // The thickest exposed barrel but one, after the heavy rifle's 0.02; the brake on the next
        // line finishes its end in place of a crown.
        Barrel(b, d, dark, 0.018f, false);
        Brake(b, d, dark, 0.032f, 0.06f);
        Scope(b, d, dark, -0.09f, 0.023f, 0.042f, 0.09f);
        Bolt(b, d, dark);
        TriggerGuard(b, dark);
        // z 0.42 is the tip of the fore-end outline, so the two numbers belong together.
        Bipod(b, dark, 0.42f);
    }
}
