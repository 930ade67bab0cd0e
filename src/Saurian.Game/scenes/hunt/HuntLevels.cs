/*
 * Turns a LevelDef into a tree of game objects under one root, with a Level_Info that records
 * species counts, targets and the vehicle path. Each creature gets its controller by role, and
 * only flyers and the default role become targets. The vehicle path and the safari jeep follow
 * when the definition has them. Heights come from the ground function, while table positions
 * supply X and Z.
 */
namespace Saurian.Game;

/// <summary>Builds one level root from its table row: targets with their behaviour, scenery creatures, vehicle path and jeep.</summary>
public static class HuntLevels
{
    /// <summary>
    /// Places p in the parent's local space. Groups made at zero therefore keep their children in
    /// the level root's coordinates.
    /// </summary>
    static GameObject Point(string name, Transform parent, Vector3 p)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        g.transform.localPosition = p;
        return g;
    }

    /// <summary>
    /// Besides building the root, this moves playerMarker on safari levels. The ground function
    /// receives level-local points, so it must work in those coordinates.
    /// </summary>
    public static GameObject Build(Transform parent, int number, LevelDef def, Func<Vector3, float> ground, GameObject playerMarker)
    {
        var root = new GameObject("Level_" + number);
        root.transform.SetParent(parent, false);
        Vector3 OnGround(Vector3 p) => new(p.X, ground(p), p.Z);

        var info = root.AddComponent<Level_Info>();
        // Each species gets a count, zero where the table has none: with two entries in Counts,
        // species 2 and up are set to 0.
        for (int s = 0; s < Species.Count; s++) info.SetCount(s, def.Counts != null && s < def.Counts.Length ? def.Counts[s] : 0);

        var targets = new List<GameObject>();
        int k = 0;
        foreach (var c in def.Creatures ?? new List<CreaturePlacement>())
        {
            // Counted before the null check, so names follow table rows: if the second of three
            // creatures cannot be built, the others still end in _1 and _3.
            k++;
            var body = CreatureFactory.Build(c.Species);
            if (body == null) continue;
            body.name = Species.TagPrefix[c.Species] + "_" + k;
            switch (c.Role)
            {
                case CreatureRole.Flyer:
                {
                    // the flight path turns a carrier; the flyer rides it and falls off when shot
                    var path = Point("FlightPath_" + k, root.transform, Vector3.Zero);
                    var nodes = Point("Nodes", path.transform, Vector3.Zero);
                    var centre = c.Position;
                    // Thirteen nodes make a closed circle of radius 25, since Node12 comes back to
                    // Node0's angle. Height is 22 above the ground at the centre, not under each
                    // node, and sways by 3 twice per lap: Node1, at 30 degrees, is about 24.6 up.
                    for (int i = 0; i <= 12; i++)
                    {
                        float a = i / 12f * MathF.PI * 2f;
                        Point("Node" + i, nodes.transform, new Vector3(centre.X + MathF.Cos(a) * 25f, ground(centre) + 22f + MathF.Sin(a * 2f) * 3f, centre.Z + MathF.Sin(a) * 25f));
                    }
                    var carrier = Point("Carrier", path.transform, Vector3.Zero);
                    var f = carrier.AddComponent<PathFollower>();
                    f.SplineRoot = nodes;
                    f.Duration = 30f;
                    f.WrapMode = PathWrapMode.Loop;
                    body.transform.SetParent(carrier.transform, false);
                    var p = body.AddComponent<Ptera_Controller>();
                    // The cast drops the fraction, so a Health of 7.9 becomes 7.
                    p.mf_PteraHeath = (int)c.Health;
                    body.AddComponent<MapMarker>();
                    targets.Add(body);
                    break;
                }
                // Scenery: these get no MapMarker and stay out of targets, so Level_Info.Targets
                // does not list them.
                case CreatureRole.Fighter:
                case CreatureRole.Grazer:
                {
                    body.transform.SetParent(root.transform, false);
                    body.transform.localPosition = OnGround(c.Position);
                    body.transform.localRotation = Quat.Euler(0f, c.Yaw, 0f);
                    var goal = Point(body.name + "_Goal", root.transform, OnGround(c.Waypoint));
                    if (c.Role == CreatureRole.Fighter)
                    {
                        var fd = body.AddComponent<FightDino_Controller>();
                        fd.Target = goal;
                        fd.WalkSpeed = c.WalkSpeed;
                    }
                    else
                    {
                        var o = body.AddComponent<Obj3_Controller>();
                        o.Target = goal;
                        o.WalkSpeed = c.WalkSpeed;
                    }
                    break;
                }
                default:
                {
                    body.transform.SetParent(root.transform, false);
                    body.transform.localPosition = OnGround(c.Position);
                    body.transform.localRotation = Quat.Euler(0f, c.Yaw, 0f);
                    var d = body.AddComponent<Dinos_Controller>();
                    d.m_CurrentDinoState = c.StartState;
                    d.mf_Health = c.Health;
                    d.mf_WalkSpeed = c.WalkSpeed;
                    d.mf_RunSpeed = c.RunSpeed;
                    d.mf_StartDelay = c.StartDelay;
                    d.Attack_Dist = c.AttackDist;
                    d.Is_RunAway = c.RunAway;
                    d.Is_Attack = c.Attack;
                    d.Is_BodyShot = c.BodyShot;
                    // Waypoint and refuge hang on the level root, not on the body, so they stay
                    // put while the creature moves.
                    d._target = Point(body.name + "_Waypoint", root.transform, OnGround(c.Waypoint));
                    d.RunAway_Target = Point(body.name + "_Refuge", root.transform, OnGround(c.Refuge));
                    body.AddComponent<MapMarker>();
                    targets.Add(body);
                    break;
                }
            }
        }
        info.Targets = targets.ToArray();

        // the intro drive ends a little behind the firing position
        if (def.VehiclePath != null && def.VehiclePath.Length >= 2)
        {
            var pathRoot = Point("Vehicle_Root", root.transform, Vector3.Zero);
            for (int i = 0; i < def.VehiclePath.Length; i++) Point("Node" + i, pathRoot.transform, OnGround(def.VehiclePath[i]));
            var start = OnGround(def.VehiclePath[0]);
            var pos = Point("Pos_Vehicle", root.transform, start);
            var dir = OnGround(def.VehiclePath[1]) - start;
            // Points less than about 0.01 apart give no usable direction, so the marker keeps its
            // default rotation. Height is left out of the direction to keep the marker level on a
            // slope.
            if (dir.LengthSquared() > 1e-4f) pos.transform.localRotation = Quat.LookRotation(new Vector3(dir.X, 0f, dir.Z));
            info.Pos_Vehicle = pos;
            info.Vehicle_Root = pathRoot;
        }

        if (def.Is_SafariMovement)
        {
            var jeep = HuntJeep.Build("Jeep_Safari", root.transform, new Color(0.3f, 0.36f, 0.24f));
            // Read before the marker moves, because the jeep takes over its X, Z and rotation.
            // These local values are reused under the level root, so the marker's parent must
            // share its coordinates. With ground at 4 the jeep stands at 4 and the marker at 6.6;
            // the marker's old height is replaced, so building again does not raise it further.
            var seat = playerMarker.transform.localPosition;
            jeep.Root.transform.localPosition = new Vector3(seat.X, ground(seat), seat.Z);
            jeep.Root.transform.localRotation = playerMarker.transform.localRotation;
            // the rig sits on the rear bench
            playerMarker.transform.localPosition = new Vector3(seat.X, ground(seat) + 2.6f, seat.Z);
            var mover = jeep.Root.AddComponent<Safari_Movement>();
            mover.Wheels = jeep.Wheels;
            mover.mf_Speed = 2.5f;
            mover.mf_Delay = 1f;
            mover.Safari_Target = Point("Safari_Target", root.transform, OnGround(def.JeepTarget));
            root.AddComponent<SafariLevel_Manager>().Jeep_safari = jeep.Root;
        }

        // Handed back switched off, so the level does not run until the caller activates the root.
        root.SetActive(false);
        return root;
    }
}
