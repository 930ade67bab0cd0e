namespace Saurian.Game.Content;
using static Species;

// The forest: a river valley with lakes and a pond, ringed by wooded hills. Grazers first, then
// predators, then mixed herds with decoys, flyers and hunts from the jeep.
internal static partial class LevelPlans
{
    static List<LevelPlan> Forest()
    {
        var list = new List<LevelPlan>();
        LevelPlan L(int n, string objective, int time, int reward, float px, float pz, float pace = 1f)
        {
            var p = new LevelPlan(1, n, objective, time, reward, px, pz) { Pace = pace };
            list.Add(p);
            return p;
        }

        // 1. Tutorial: two grazers on the river meadow right below the rise; a drive in along the bank.
        var l = L(1, "Kill 2 Parasaurolophus", 240, 500, 62, -10).Kill(Para, 2).Arena(265, 50);
        l.Add(Para, -7, 0);
        l.Add(Para, 8, 5);
        l.DriveFrom(190, 95, 12);

        // 2. Two triceratops meet on the bank and lock horns; two stegosaurs spar across the river.
        l = L(2, "Kill 2 Triceratops", 150, 600, 28, 130).Kill(Tric, 2).Arena(270, 52);
        l.Add(Tric, -40, 0).To(-4, 0).Wait(1f).Flee(-80, -5);
        l.Add(Tric, 40, -2).To(4, 0).Wait(1.5f).Flee(70, 25);
        l.Fight(Steg, Steg, 0, 45, 0, 6f, 16f);

        // 3. A herd at the far shore of the southern lake; they scatter along the shore.
        l = L(3, "Kill 3 Parasaurolophus", 160, 700, 20, -70).Kill(Para, 3).Arena(140, 105);
        l.Add(Para, -8, -8).To(-12, -2).Flee(-40, 55);
        l.Add(Para, 6, 0).Flee(15, 50);
        l.Add(Para, 2, 14).Wait(3f).Flee(35, 40);

        // 4. Armoured grazers on the western slopes.
        l = L(4, "Kill 2 Stegosaurus and 1 Ankylosaurus", 170, 800, -188, 196).Kill(Steg, 2).Kill(Anky, 1).Arena(135, 100);
        l.Add(Steg, -20, 0).To(-14, 8).Flee(-40, 70);
        l.Add(Steg, 12, -6).Wait(2f).Flee(30, 75);
        l.Add(Anky, 0, 20).To(6, 26).Flee(10, 80);

        // 5. Small and quick: compsognathus darting round the pond, a parasaurolophus drinking.
        l = L(5, "Kill 3 Compsognathus and 1 Parasaurolophus", 175, 900, 194, -82).Kill(Comp, 3).Kill(Para, 1).Arena(226, 100);
        l.Add(Comp, -12, 0).Flee(-45, -5);
        l.Add(Comp, 0, -6).To(4, -2).Flee(10, -30);
        l.Add(Comp, 10, 4).Flee(40, 10);
        l.Add(Para, -4, 18).Flee(-30, 40);

        // 6. The first predators: two raptors north of the eastern lake charge once they hear the shot.
        l = L(6, "Kill 2 Raptors", 180, 1000, 100, 40).Kill(Rap, 2).Arena(30, 110);
        l.Add(Rap, -10, 0).To(-6, -10).Charge();
        l.Add(Rap, 10, 6).Wait(2f).Charge();
        l.DriveFrom(200, 100, -12);

        // 7. A tyrannosaurus and a triceratops square up in the upland valley; stegosaur and ankylosaur spar nearby.
        l = L(7, "Kill 1 Tyrannosaurus Rex and 1 Triceratops", 185, 1200, 104, 112).Kill(Rex, 1).Kill(Tric, 1).Arena(25, 80);
        l.Add(Rex, -45, 0).To(-5, 0).Charge().Body();
        l.Add(Tric, 45, 0).To(5, 0).Flee(60, 30);
        l.Fight(Steg, Anky, -35, -25, 0, 7f, 14f);

        // 8. Giants across the river, with triceratops that are not on the list.
        l = L(8, "Kill 2 Brachiosaurus and 2 Parasaurolophus", 195, 1300, 64, 176).Kill(Brach, 2).Kill(Para, 2).Arena(260, 110);
        l.Add(Brach, -30, 10).To(-20, 20).Flee(-60, 60).Body();
        l.Add(Brach, 20, 25).Flee(50, 70).Body();
        l.Add(Para, -10, -20).Flee(-40, 40);
        l.Add(Para, 10, -10).To(14, -4).Flee(30, 50);
        l.Add(Tric, 0, 0).Decoy().Flee(0, 60);
        l.Add(Tric, 28, 0).Decoy();

        // 9. From the jeep, driving north along the ridge: a mixed herd on the far bank of the river.
        l = L(9, "Kill 3 Parasaurolophus and 2 Stegosaurus", 200, 1400, 48, -26).Kill(Para, 3).Kill(Steg, 2).Arena(299, 114);
        l.Add(Para, -20, 0).Flee(-50, 40);
        l.Add(Para, 0, 10).Flee(-20, 60);
        l.Add(Para, 15, -10).To(20, 0).Flee(40, 40);
        l.Add(Steg, 30, 20).Flee(60, 50);
        l.Add(Steg, -25, 10).Flee(-45, 30);
        l.Jeep(0, 110, 4f, 3f);

        // 10. Pterosaurs circling the south-west shore; two dilophosaurus stalk below, the second
        // coming in late along the shore, so the shot at the first brings the other on at a run.
        l = L(10, "Kill 2 Pterosaurs and 2 Dilophosaurus", 205, 1500, -130, -175, 1.05f).Kill(Ptera, 2).Kill(Dilo, 2).Arena(0, 55);
        l.Add(Dilo, 6, -12).To(2, -6).Charge();
        l.Add(Dilo, -30, 8).Wait(5f).To(-20, 2).Charge().Speed(1.6f, 2.2f);
        l.Fly(-30, 60, 40, 30);
        l.Fly(40, 50, 35, 26, false);

        // 11. A raptor pack and a dilophosaurus on the western plain; parasaurolophus graze among them.
        // Two poachers work the edge of the plain: one patrols, one runs for the rocks; the first shot sends both to cover.
        l = L(11, "Kill 3 Raptors and 1 Dilophosaurus", 215, 1700, -60, 70, 0.9f).Kill(Rap, 3).Kill(Dilo, 1).Arena(280, 110);
        l.Add(Rap, -15, 0).Charge();
        // the middle raptor starts well back: head-on from a standing eye it is a small mark
        l.Add(Rap, 0, 26).To(5, 16).Charge();
        l.Add(Rap, 18, -6).Wait(2f).Charge();
        l.Add(Dilo, 8, 25).Charge();
        l.Add(Para, -25, 20).Decoy().Flee(-45, 35);
        l.Add(Para, 30, 15).Decoy().Flee(60, 40);
        l.Poacher(-30, 26, -10, 32, false, 2, -32, 36, -8, 40, 14, 42);
        l.Poacher(36, 8, 30, 30, true, 5, 26, 38, 44, 26);

        // 12. The king of the meadow and its escort; triceratops and a pterosaur are not targets.
        // A poacher stalks the same king along the far side of the meadow.
        l = L(12, "Kill 1 Tyrannosaurus Rex and 2 Raptors", 220, 1900, 166, -61, 1.05f).Kill(Rex, 1).Kill(Rap, 2).Arena(299, 103);
        l.Add(Rex, 0, 10).To(5, 0).Charge();
        l.Add(Rap, -20, -10).Charge();
        l.Add(Rap, 18, -5).Wait(1.5f).Charge();
        l.Add(Tric, -35, 20).Decoy().Flee(-55, 40);
        l.Add(Tric, 35, 25).Decoy().Flee(50, 60);
        l.Fly(0, 30, 45, 32).Decoy();
        l.Poacher(-26, -6, 4, -2, false, 3, -30, 4, 8, 6);

        // 13. From the jeep along the upland shoulder: raptors come out of the basin, triceratops graze, a pterosaur circles.
        l = L(13, "Kill 2 Raptors, 2 Triceratops and 1 Pterosaur", 225, 2000, 112, 160, 1.7f).Kill(Rap, 2).Kill(Tric, 2).Kill(Ptera, 1).Arena(120, 70);
        l.Add(Rap, -20, 20).Charge();
        l.Add(Rap, 15, 25).Wait(2f).Charge();
        l.Add(Tric, -25, -20).Flee(-50, 10);
        l.Add(Tric, 20, -25).Flee(45, 0);
        l.Fly(0, -28, 40, 30);
        l.Jeep(180, 110, 4f, 2f);

        // 14. Two spinosaurus fishing at the bank hear the shot and come across at a run, a raptor cutting in
        // between them; parasaurolophus drink downstream and bolt.
        l = L(14, "Kill 2 Spinosaurus, 1 Raptor and 2 Parasaurolophus", 230, 2200, -100, 150, 1.9f).Kill(Spino, 2).Kill(Rap, 1).Kill(Para, 2).Arena(75, 72);
        l.Add(Spino, -18, -6).Charge().Body();
        l.Add(Spino, 10, -2).Wait(1f).Charge().Body();
        l.Add(Rap, -2, 4).Wait(2f).Charge();
        l.Add(Para, 40, -10).Flee(75, -25);
        l.Add(Para, 48, -4).Flee(80, -10);

        // 15. Two tyrannosaurs fight over the meadow; raptors and a carnotaurus wait their turn.
        l = L(15, "Kill 2 Tyrannosaurus Rex, 2 Raptors and 1 Carnotaurus", 260, 3000, 96, 108, 1.3f).Kill(Rex, 2).Kill(Rap, 2).Kill(Carnotaurus, 1).Arena(72, 67);
        l.Add(Rex, -45, 0).To(-5, 0).Charge();
        l.Add(Rex, 45, 0).To(5, 0).Wait(1f).Charge();
        // the raptors wait further back and the level runs a little slower, so the last ones come on late
        l.Add(Rap, -20, 35).Charge();
        l.Add(Rap, 20, 42).Wait(2f).Charge();
        l.Add(Carnotaurus, 0, 40).Charge();
        l.Fight(Tric, Anky, -30, 35, 0, 7f, 14f);

        return list;
    }
}
