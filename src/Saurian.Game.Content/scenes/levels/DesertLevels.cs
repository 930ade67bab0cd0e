namespace Saurian.Game.Content;
using static Species;

// The desert: a basin of dunes and a dry lake among buttes, walled in by layered cliffs. Longer
// shots, quicker game and more decoys than the forest; the predators come early.
internal static partial class LevelPlans
{
    static List<LevelPlan> Desert()
    {
        var list = new List<LevelPlan>();
        LevelPlan L(int n, string objective, int time, int reward, float px, float pz, float pace)
        {
            var p = new LevelPlan(2, n, objective, time, reward, px, pz) { Pace = pace };
            list.Add(p);
            return p;
        }

        // 1. Dimetrodons basking at the edge of the dry lake; a drive in across the flats.
        var l = L(1, "Kill 2 Dimetrodon", 210, 1500, -20, -70, 1f).Kill(Dime, 2).Arena(315, 105);
        l.Add(Dime, -6, 0).Flee(-30, 40);
        l.Add(Dime, 9, 8).To(12, 2).Flee(20, 45);
        // in from the south-east across the flats, clear of the butte's slope
        l.DriveFrom(120, 95, -12);

        // 2. Oviraptors on the basin floor, quick to bolt.
        l = L(2, "Kill 3 Oviraptor", 180, 1650, 170, -40, 1.05f).Kill(Ovi, 3).Arena(290, 140);
        l.Add(Ovi, -10, 0).Flee(-40, 50);
        l.Add(Ovi, 5, -12).To(0, -6).Flee(10, 60);
        l.Add(Ovi, 14, 10).Wait(2f).Flee(45, 40);

        // 3. Armoured grazers in the dunes below the north-west butte.
        l = L(3, "Kill 2 Ankylosaurus and 2 Dimetrodon", 190, 1800, -104, 96, 1.05f).Kill(Anky, 2).Kill(Dime, 2).Arena(100, 130);
        l.Add(Anky, -15, 0).To(-10, 8).Flee(-40, 60);
        l.Add(Anky, 12, 6).Flee(30, 55);
        l.Add(Dime, -4, -20).Flee(-20, 30);
        l.Add(Dime, 20, -15).Wait(2f).Flee(45, 20);

        // 4. From the jeep along the foot of the northern cliffs: a mixed herd in the dunes below.
        l = L(4, "Kill 2 Ankylosaurus and 3 Oviraptor", 200, 1950, -68, 151, 1.1f).Kill(Anky, 2).Kill(Ovi, 3).Arena(150, 80);
        l.Add(Anky, -20, 0).Flee(-50, 26);
        l.Add(Anky, 15, 5).Flee(40, 25);
        l.Add(Ovi, -5, -15).Flee(-35, 10);
        l.Add(Ovi, 5, -10).To(10, -15).Flee(30, 15);
        l.Add(Ovi, 25, -20).Flee(60, 0);
        l.Jeep(90, 120, 4.5f, 3f);

        // 5. Compsognathus scurrying in the open below the southern butte, an oviraptor among them.
        l = L(5, "Kill 4 Compsognathus and 1 Oviraptor", 210, 2100, 54, -101, 1.1f).Kill(Comp, 4).Kill(Ovi, 1).Arena(0, 90);
        l.Add(Comp, -15, 0).Flee(-50, 20);
        l.Add(Comp, -5, 8).Flee(-20, 40);
        l.Add(Comp, 6, -4).To(10, 2).Flee(25, 35);
        l.Add(Comp, 15, 10).Flee(50, 25);
        l.Add(Ovi, 0, 20).Flee(5, 55);

        // 6. A raptor pack on the basin floor: they come straight for the rise.
        l = L(6, "Kill 3 Raptors", 215, 2300, 120, -100, 1.1f).Kill(Rap, 3).Arena(300, 140);
        l.Add(Rap, -12, 0).Charge();
        l.Add(Rap, 0, 12).To(4, 6).Charge();
        l.Add(Rap, 14, -4).Wait(2f).Charge();

        // 7. Dilophosaurus and raptors at the dry lake, oviraptors that are not on the list.
        l = L(7, "Kill 2 Dilophosaurus and 2 Raptors", 220, 2500, -170, -40, 1.15f).Kill(Dilo, 2).Kill(Rap, 2).Arena(60, 130);
        l.Add(Dilo, -10, 0).To(-6, 6).Charge();
        l.Add(Dilo, 15, 10).Charge();
        l.Add(Rap, -25, 20).Charge();
        l.Add(Rap, 5, 25).Wait(2f).Charge();
        l.Add(Ovi, -30, -10).Decoy().Flee(-60, 10);
        l.Add(Ovi, 30, -5).Decoy().Flee(55, 20);

        // 8. Two carnotaurus fight in the dunes, raptors squabble beside them; an ankylosaur and a stegosaur clash further out.
        l = L(8, "Kill 2 Carnotaurus and 2 Raptors", 225, 2700, 114, 90, 1.15f).Kill(Carnotaurus, 2).Kill(Rap, 2).Arena(250, 120);
        l.Add(Carnotaurus, -40, 0).To(-4, 0).Charge();
        l.Add(Carnotaurus, 40, 0).To(4, 0).Wait(1f).Charge();
        l.Add(Rap, -20, 25).To(-3, 25).Charge();
        l.Add(Rap, 15, 25).To(2, 25).Wait(1.5f).Charge();
        l.Fight(Anky, Steg, 10, 60, 0, 7f, 16f);

        // 9. Pterosaurs wheel round the south-west butte; a carnotaurus prowls at its foot.
        l = L(9, "Kill 3 Pterosaurs and 1 Carnotaurus", 230, 2900, -56, -40, 1.2f).Kill(Ptera, 3).Kill(Carnotaurus, 1).Arena(230, 60);
        l.Add(Carnotaurus, 0, 0).To(6, -6).Charge();
        l.Fly(0, 30, 55, 38);
        l.Fly(-20, 40, 45, 30, false);
        l.Fly(25, 10, 40, 26);

        // 10. From the jeep: a raptor pack runs it down from the west.
        l = L(10, "Kill 4 Raptors and 1 Dilophosaurus", 240, 3100, 163, -82, 1.2f).Kill(Rap, 4).Kill(Dilo, 1).Arena(300, 110);
        l.Add(Rap, -20, 0).Charge();
        l.Add(Rap, -8, 10).Wait(1f).Charge();
        l.Add(Rap, 8, 5).Wait(2f).Charge();
        l.Add(Rap, 22, -5).Wait(3f).Charge();
        l.Add(Dilo, 0, 30).Charge();
        l.Jeep(350, 110, 5f, 2f);

        // 11. A spinosaurus and two dilophosaurus at the old lake bed, the dilophosaurus wide on either flank so
        // the swing from one to the other costs time; two raptors come on from the far shore behind them. All
        // of them quick on their feet. Oviraptors are not targets.
        l = L(11, "Kill 1 Spinosaurus, 2 Dilophosaurus and 2 Raptors", 250, 3400, -56, -130, 2.7f).Kill(Spino, 1).Kill(Dilo, 2).Kill(Rap, 2).Arena(0, 80);
        l.Add(Spino, 0, 10).To(5, 0).Charge().Body();
        l.Add(Dilo, -40, -10).Charge();
        l.Add(Dilo, 42, -5).Wait(1f).Charge();
        l.Add(Rap, -12, 95).Charge();
        l.Add(Rap, 14, 90).Wait(2f).Charge();
        l.Add(Ovi, -30, 20).Decoy().Flee(-60, 40);
        l.Add(Ovi, 35, 15).Decoy().Flee(60, 45);
        // two poachers after the same spinosaurus: one walks the dune's foot, one runs in late
        l.Poacher(-30, 68, -6, 74, false, 2, -34, 82, -4, 86, 20, 84);
        l.Poacher(42, 44, 26, 66, true, 8, 18, 76, 40, 70);
        // in from the east along the lake bed; the dunes to the south-east toss the vehicle about
        l.DriveFrom(75, 95, 12);

        // 12. Two tyrannosaurs and their raptors; dimetrodons and a pterosaur are not targets.
        l = L(12, "Kill 2 Tyrannosaurus Rex and 2 Raptors", 255, 3600, 180, 30, 2.1f).Kill(Rex, 2).Kill(Rap, 2).Arena(255, 140);
        l.Add(Rex, -20, 10).To(-15, 0).Charge();
        l.Add(Rex, 25, 15).Wait(2f).Charge();
        l.Add(Rap, -5, -15).Charge();
        l.Add(Rap, 10, -20).Wait(1f).Charge();
        l.Add(Dime, -35, -5).Decoy().Flee(-60, 10);
        l.Add(Dime, 40, 0).Decoy().Flee(60, 20);
        l.Poacher(-15, 45, 20, 48, false, 3, -24, 56, 26, 58);
        l.Fly(0, 10, 45, 34).Decoy();

        // 13. From the jeep across the southern flats: pterosaurs overhead, raptors closing in.
        l = L(13, "Kill 3 Pterosaurs and 2 Raptors", 255, 3800, -100, -60, 1.25f).Kill(Ptera, 3).Kill(Rap, 2).Arena(45, 66);
        l.Fly(-30, 0, 40, 30);
        l.Fly(20, 20, 45, 36, false);
        l.Fly(50, -20, 35, 28);
        l.Add(Rap, -10, 10).Charge();
        l.Add(Rap, 25, 15).Wait(2f).Charge();
        l.Jeep(90, 120, 4.5f, 2f);

        // 14. A hunting party of three kinds in the middle of the basin; ankylosaurs are not targets.
        l = L(14, "Kill 2 Spinosaurus, 2 Carnotaurus and 2 Raptors", 265, 4100, 0, -100, 1.3f).Kill(Spino, 2).Kill(Carnotaurus, 2).Kill(Rap, 2).Arena(0, 98);
        l.Add(Spino, -25, 10).To(-20, 0).Charge().Body();
        l.Add(Spino, 25, 15).Wait(2f).Charge().Body();
        l.Add(Carnotaurus, -10, -15).Charge();
        l.Add(Carnotaurus, 12, -10).Wait(1f).Charge();
        // the near raptor comes in early and close; the rest of the party runs a little slower
        l.Add(Rap, -35, -22).Charge();
        l.Add(Rap, 35, -25).Wait(3f).Charge();
        l.Add(Anky, 0, 35).Decoy().Flee(0, 70);
        l.Add(Anky, -45, 30).Decoy().Flee(-70, 60);

        // 15. Tyrannosaurs and a spinosaurus battle for the basin while raptors circle; a carnotaurus and an ankylosaur fight apart.
        l = L(15, "Kill 2 Tyrannosaurus Rex, 1 Spinosaurus and 3 Raptors", 290, 5000, 60, 150, 1.5f).Kill(Rex, 2).Kill(Spino, 1).Kill(Rap, 3).Arena(200, 78);
        l.Add(Rex, -45, 0).To(-5, 0).Charge();
        l.Add(Spino, 45, 0).To(5, 0).Wait(1f).Charge().Body();
        l.Add(Rex, -20, 35).To(-4, 35).Charge();
        l.Add(Rap, 20, 35).To(4, 35).Wait(1f).Charge();
        l.Add(Rap, -30, -20).Charge();
        l.Add(Rap, 30, -25).Wait(2f).Charge();
        l.Fight(Carnotaurus, Anky, 45, 60, 0, 7f, 16f);

        return list;
    }
}
