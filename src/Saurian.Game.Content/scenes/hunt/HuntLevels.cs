/*
 * Turns one level's table row into a tree of objects under a single root, which is handed back
 * switched off. Build works through the row in a fixed order: species counts, player marker,
 * creatures, fighting pairs, vehicle path, jeep, poachers and sign. Point and Creature place their
 * objects in the parent's local space, so table positions are read relative to the level root.
 * Level_Info on the root collects the targets and vehicle objects, while PoacherCamp collects the
 * poacher controllers. The rifle sound is kept per thread and reused by later levels.
 */
namespace Saurian.Game.Content;

/// <summary>Builds one level root from its table row: targets with their behaviour, fighting pairs, vehicle path and jeep.</summary>
public static class HuntLevels
{
    /// <summary>
    /// The parent is set without keeping the world pose and the position is written afterwards, so
    /// p is an offset in the parent's own space.
    /// </summary>
    static GameObject Point(string name, Transform parent, Vector3 p)
    {
        var g = new GameObject(name);
        g.transform.SetParent(parent, false);
        g.transform.localPosition = p;
        return g;
    }

    /// <summary>
    /// Gives the parts that walkers, flyers and fighters share: body, name, pose and voice. The
    /// caller adds the controller that suits the role. Yaw is in degrees about the vertical axis.
    /// </summary>
    static GameObject Creature(int species, string name, Transform parent, Vector3 pos, float yaw)
    {
        var body = CreatureFactory.Build(species);
        body.name = name;
        body.transform.SetParent(parent, false);
        body.transform.localPosition = pos;
        body.transform.localRotation = Quat.Euler(0f, yaw, 0f);
        body.AddComponent<CreatureVoice>().Species = species;
        return body;
    }

    /// <summary>Builds the level under <paramref name="parent"/> (inactive). The player marker is placed here too.</summary>
    public static GameObject Build(Transform parent, int number, LevelDef def, GameObject playerMarker)
    {
        var root = new GameObject("Level_" + number);
        root.transform.SetParent(parent, false);

        var info = root.AddComponent<Level_Info>();
        // A missing or short table counts as zero: with two entries, species 0 and 1 get their
        // numbers and the rest get 0. Entries past Species.Count are not read.
        for (int s = 0; s < Species.Count; s++) info.SetCount(s, def.Counts != null && s < def.Counts.Length ? def.Counts[s] : 0);

        // the marker is the player's eye: the rig's camera stands at its root
        playerMarker.transform.localPosition = def.PlayerEye;
        // The marker is not moved under the level root, so both values are read in the space of
        // the parent it already has.
        playerMarker.transform.localRotation = def.PlayerRotation;

        var targets = new List<GameObject>();
        // Numbers flyers and walkers in one run from 1, so two creatures with the same prefix
        // still get different names.
        int k = 0;
        foreach (var c in def.Creatures ?? new List<CreaturePlacement>())
        {
            k++;
            string name = SpeciesTable.Of(c.Species).Prefix + "_" + k;
            // A flyer with fewer than two nodes has no route to follow, so it falls through and is
            // built as a walker below.
            if (c.IsFlyer && c.FlightPath.Length >= 2)
            {
                // the flight path carries the flyer; shot, it drops off the path and falls
                var path = Point("FlightPath_" + k, root.transform, Vector3.Zero);
                var nodes = Point("Nodes", path.transform, Vector3.Zero);
                for (int i = 0; i < c.FlightPath.Length; i++) Point("Node" + i, nodes.transform, c.FlightPath[i]);
                // The follower sits on the carrier and the flyer hangs under it at zero offset, so
                // moving the carrier moves the flyer.
                var carrier = Point("Carrier", path.transform, c.Position);
                var f = carrier.AddComponent<PathFollower>();
                f.SplineRoot = nodes;
                f.WrapMode = PathWrapMode.Loop;
                f.AutoClose = true;
                float length = 0f;
                // The modulo adds the closing leg back to the first node, to match the closed loop
                // set above. Three nodes give the legs 0-1, 1-2 and 2-0, each measured in a
                // straight line.
                for (int i = 0; i < c.FlightPath.Length; i++) length += Vector3.Distance(c.FlightPath[i], c.FlightPath[(i + 1) % c.FlightPath.Length]);
                // One lap takes length divided by speed: 120 units at speed 4 take 30 seconds. A
                // lap is never under 8 seconds, so 20 units at speed 4 take 8 and not 5. Speeds
                // below 1 count as 1, which also rules out a division by zero.
                f.Duration = MathF.Max(8f, length / MathF.Max(1f, c.mf_WalkSpeed));
                var flyer = Creature(c.Species, name, carrier.transform, Vector3.Zero, 0f);
                // The cast drops the fraction, so a health of 99.9 becomes 99. Walkers keep the
                // full value.
                flyer.AddComponent<Ptera_Controller>().mf_PteraHeath = (int)c.mf_Health;
                flyer.AddComponent<MapMarker>();
                targets.Add(flyer);
                continue;
            }
            var body = Creature(c.Species, name, root.transform, c.Position, c.Yaw);
            var d = body.AddComponent<Dinos_Controller>();
            // The cast goes by number and is not checked, so the table's start states must keep
            // the numbering of Dino_State.
            d.m_CurrentDinoState = (Dinos_Controller.Dino_State)c.StartState;
            d.mf_Health = c.mf_Health;
            d.mf_WalkSpeed = c.mf_WalkSpeed;
            d.mf_RunSpeed = c.mf_RunSpeed;
            d.mf_StartDelay = c.mf_StartDelay;
            d.Attack_Dist = c.Attack_Dist;
            d.Is_RunAway = c.Is_RunAway;
            d.Is_Attack = c.Is_Attack;
            d.Is_BodyShot = c.Is_BodyShot;
            // match the stride to the speeds this level gives, so feet do not slide
            var animator = body.GetComponent<Animator>();
            // Here the run speed is a multiple of the walk speed: walk 2 and run 3 give a running
            // gait matched to 6. The controller above receives the bare multiple.
            if (animator != null) CreatureAnimations.MatchGait(animator, c.Species, c.mf_WalkSpeed, c.mf_RunSpeed * c.mf_WalkSpeed);
            // raptors and ankylosaurs get their bodies: footfalls and calls on cue, bending, ground following
            if (c.Species is Species.Rap or Species.Anky) CreatureBodies.Attach(body, ai: true, driven: false);
            // Waypoint and refuge hang under the level root and not under the body, so they stay
            // put while the creature moves.
            d._target = Point(name + "_Waypoint", root.transform, c.Waypoint);
            d.RunAway_Target = Point(name + "_Refuge", root.transform, c.Refuge);
            body.AddComponent<MapMarker>();
            targets.Add(body);
        }
        // Holds flyers and walkers in table order. The fighting pairs built next are not added, so
        // they are not among the level's targets.
        info.Targets = targets.ToArray();

        int pair = 0;
        foreach (var p in def.FightingPairs ?? new List<FightingPair>())
        {
            pair++;
            // Both fighters run through the same body, and the tag keeps their names apart: the
            // first pair starts with Fight1A and Fight1B. They share the pair's one walk speed.
            foreach (var (sp, start, goal, yaw, tag) in new[] { (p.SpeciesA, p.StartA, p.TargetA, p.YawA, "A"), (p.SpeciesB, p.StartB, p.TargetB, p.YawB, "B") })
            {
                var body = Creature(sp, $"Fight{pair}{tag}_{SpeciesTable.Of(sp).Prefix}", root.transform, start, yaw);
                var fd = body.AddComponent<FightDino_Controller>();
                fd.Target = Point(body.name + "_Goal", root.transform, goal);
                fd.WalkSpeed = p.WalkSpeed;
            }
        }

        // Needs the safari flag and at least two nodes. Otherwise Pos_Vehicle and Vehicle_Root are
        // left unset, so readers of Level_Info must allow for that.
        if (def.Is_SafariLevel && def.PathNodes != null && def.PathNodes.Length >= 2)
        {
            var pathRoot = Point("Vehicle_Root", root.transform, Vector3.Zero);
            for (int i = 0; i < def.PathNodes.Length; i++) Point("Node" + i, pathRoot.transform, def.PathNodes[i]);
            var pos = Point("Pos_Vehicle", root.transform, def.VehiclePos);
            pos.transform.localRotation = def.VehicleRotation;
            info.Pos_Vehicle = pos;
            info.Vehicle_Root = pathRoot;
        }

        // This flag is separate from Is_SafariLevel, so a level can have the jeep without the node
        // path. The jeep starts at the same VehiclePos and rotation that Pos_Vehicle uses.
        if (def.Is_SafariMovement)
        {
            var jeep = HuntJeep.Build("Jeep_Safari", root.transform, new Color(0.3f, 0.36f, 0.24f));
            jeep.Root.transform.localPosition = def.VehiclePos;
            jeep.Root.transform.localRotation = def.VehicleRotation;
            // the rig (placed at the seated eye above) rides on its rear bench
            var mover = jeep.Root.AddComponent<Safari_Movement>();
            mover.Wheels = jeep.Wheels;
            // A zero or negative speed in the table means "not given" and becomes 2.5.
            mover.mf_Speed = def.JeepSpeed > 0f ? def.JeepSpeed : 2.5f;
            mover.mf_Delay = def.JeepDelay;
            mover.Safari_Target = Point("Safari_Target", root.transform, def.JeepTarget);
            root.AddComponent<SafariLevel_Manager>().Jeep_safari = jeep.Root;
        }

        // The pattern fails for a null list as well as an empty one, so levels without poachers
        // get no camp object.
        if (def.Poachers is { Count: > 0 }) BuildPoachers(root, def);
        LevelSign.Build(root.transform, def, def.PlayerEye, def.PlayerRotation);

        // Switched off only when everything is in place: the caller gets a finished level and must
        // activate the root to start it.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Each thread has its own clip, which starts as null there. It is therefore filled on first
    /// use and not by an initialiser, which would run for one thread only.
    /// </summary>
    [ThreadStatic] static AudioClip? enemyShot;
    /// <summary>
    /// Registers the reset once, before the class is first used. The reset clears the clip only on
    /// the thread that runs it, and the next poacher level there builds it again.
    /// </summary>
    static HuntLevels() => RuntimeStatics.Register(() => { enemyShot = null!; });

    /// <summary>The level's poachers: each a rigged man with a rifle, his points and covers, and his controller.</summary>
    static void BuildPoachers(GameObject root, LevelDef def)
    {
        var campGo = new GameObject("Poacher_Camp");
        campGo.transform.SetParent(root.transform, false);
        campGo.AddComponent<FireStarted>();
        var camp = campGo.AddComponent<PoacherCamp>();
        // Synthesised once and then shared by all the rifles, so more poachers do not mean more
        // clips.
        enemyShot ??= Saurian.Game.Content.Audio.SoundSynth.RifleShot();
        var enemies = new List<EnemyController_New>();
        int n = 0;
        foreach (var pp in def.Poachers)
        {
            n++;
            string name = "Poacher_" + n;
            var parts = PoacherModel.Build(name, root.transform);
            var ch = parts.Root;
            ch.transform.localPosition = pp.Start;
            // With the height removed he turns only about the vertical axis and does not lean on a
            // slope: an offset of (3, 3, 4) becomes (3, 0, 4). If start and end are within about
            // 0.01 units on the ground there is no direction to face, and the rotation stays as
            // built.
            var look = pp.End - pp.Start;
            look.Y = 0f;
            if (look.LengthSquared() > 1e-4f) ch.transform.localRotation = Quat.LookRotation(look);
            var details = ch.AddComponent<EnemyDetails>();
            details.EnemyAnim = parts.Animator;
            details.Enemy_Name = HumanTable.PoacherName;
            details.Enemy_Helath = HumanTable.PoacherHealth;

            // the muzzle flashes and smokes while he fires; the report carries across the valley
            var flash = parts.Muzzle.AddComponent<ParticleSystem>();
            EffectTemplates.MuzzleFlash(flash);
            // Set after the template is applied, so that these values win. In world space,
            // particles already emitted stay where they were fired when the muzzle moves on.
            flash.startSize = new ParticleRange(0.12f, 0.22f);
            flash.simulationSpace = ParticleSystemSimulationSpace.World;
            var smokeGo = new GameObject("Smoke");
            smokeGo.transform.SetParent(parts.Muzzle.transform, false);
            var smoke = smokeGo.AddComponent<ParticleSystem>();
            EffectTemplates.GunSmoke(smoke);
            var gun = parts.Gun.AddComponent<EnemyGunShoot>();
            gun.Flash = flash;
            gun.Smoke = smoke;
            var report = parts.Gun.AddComponent<AudioSource>();
            report.clip = enemyShot;
            // The source stays silent until something plays it; the gun gets the reference below.
            report.playOnAwake = false;
            report.spatialBlend = 1f;
            report.minDistance = 25f;
            report.volume = 0.7f;
            gun.Report = report;

            var ctlGo = new GameObject(name + "_Controller");
            ctlGo.transform.SetParent(root.transform, false);
            // Switched off before the controller is added, so that its start-up callbacks wait
            // until the fields below are filled and the object is switched on again. Adding it to
            // an active object would let them run with empty references.
            ctlGo.SetActive(false);
            var c = ctlGo.AddComponent<EnemyController_New>();
            c.Enemy_Char = ch;
            c.Enemy_Animator = parts.Animator;
            c.AnimContrl = PoacherModel.AnimParameter;
            c.Point_Start = Point(name + "_Start", root.transform, pp.Start);
            c.Point_End = Point(name + "_End", root.transform, pp.End);
            // ToArray makes the lazy Select run here, which is what creates the cover points.
            // Their order follows the table, and an empty list gives an empty array.
            c.Points_Crouch = pp.Covers.Select((v, i) =>
            {
                var cover = Point(name + "_Cover" + i, root.transform, v);
                // crouched at cover he faces the player's side of the valley
                var toPlayer = def.PlayerPos - v;
                // Flattened for the same reason as the walking direction. A cover right at the
                // player's spot keeps its default rotation.
                toPlayer.Y = 0f;
                if (toPlayer.LengthSquared() > 1e-4f) cover.transform.localRotation = Quat.LookRotation(toPlayer);
                return cover;
            }).ToArray();
            c.speed = pp.Speed;
            c.AnimationCount = pp.AnimationCount;
            c.Starting_Time = pp.Starting_Time;
            c.ShootDelay = pp.ShootDelay;
            c.GunObject = parts.Gun;
            ctlGo.SetActive(true);
            enemies.Add(c);
        }
        camp.Enemies = enemies.ToArray();
    }
}
