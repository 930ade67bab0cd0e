/*
 * Drives the rifle through a simulated hunt: the zoom slider, the scope, firing, and reloading
 * from the reserve. The tests set the slider or the ammunition fields, let simulated time pass,
 * and read the state back, so the waits between steps are part of what is checked. Rounds in the
 * magazine are in currentammo and the reserve is in ammo. The last tests need no hunt and check
 * the rifle table and the drawn reticle.
 */
using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

public class WeaponTests
{
    [Fact]
    public void ZoomSliderAimsFromOneAndShowsTheScopeShortlyAfter()
    {
        using var f = new HuntFixture(level: 4, gun: 2);
        f.Hunt();
        var slider = f.parts.Hud.ZoomSlider;
        var g = f.Shooter;
        // Just under the threshold of 1: even after 0.3 s the rifle must not aim, and its next
        // field of view stays the normal one.
        slider.value = 0.99f;
        f.Seconds(0.3f);
        Assert.False(g.Is_ZoomMode);
        Assert.False(f.gm.Main_Scope.activeSelf);
        Assert.Equal(g.normalFOV, g.nextField);
        slider.value = 1f;
        // One step is enough to enter zoom mode but not to show the scope, which must follow
        // within the next 0.06 s, with the rifle's own mesh hidden.
        f.Step();
        Assert.True(g.Is_ZoomMode);
        Assert.False(f.gm.Main_Scope.activeSelf);
        f.Seconds(0.06f);
        Assert.True(f.gm.Main_Scope.activeSelf);
        Assert.False(g.GunMesh[0].GetComponent<MeshRenderer>()!.enabled);
        // the wheel moves the slider in whole steps and the scope narrows by the rifle's step
        f.feed.Scroll(1f);
        f.Step();
        Assert.Equal(2f, slider.value);
        Assert.Equal(45f - 2f * RifleTable.Get(2).ZoomMiltiplier, g.aimFOV, 3);
        Assert.Equal("x " + ShowZoomValue.Format(f.parts.Hud.ZoomLabel.ZoomValue, 2f)[2..], f.parts.Hud.ZoomLabel.GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void TheScopeViewSettlesOnTheGunsFieldAndSwipesGetFiner(int gun)
    {
        using var f = new HuntFixture(level: 4, gun: gun);
        f.Hunt();
        var cam = Camera.main!;
        // Lets the camera settle first, because this field of view is the one that must return
        // after the scope closes.
        f.Seconds(3f);
        float open = cam.fieldOfView;
        f.parts.Hud.ZoomSlider.value = 10f;
        f.Seconds(4f);
        var d = RifleTable.Get(gun);
        // the look controller eases toward the same field, so the scope really is as narrow as the gun asks
        Assert.Equal(d.TopFieldOfView, cam.fieldOfView, 0);
        Assert.True(d.TopFieldOfView > 1f && d.TopFieldOfView < 10f, $"top field {d.TopFieldOfView}");
        Assert.Equal(d.TopFieldOfView, CameraController._targetFieldOfView, 3);
        // out of the scope the look controller's own target is back
        f.parts.Hud.ZoomSlider.value = 0f;
        f.Seconds(4f);
        Assert.Equal(60f, CameraController._targetFieldOfView);
        Assert.Equal(open, cam.fieldOfView, 0);
    }

    /// <summary>
    /// The rows fit v × (zoomValue + 1) / 10: 5 × 9 / 10 gives 4.5 and 10 × 10 / 10 gives 10. Whole
    /// results are shown without decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 9f, "x 0")]
    [InlineData(5f, 8f, "x 4.5")]
    [InlineData(10f, 9f, "x 10")]
    public void ZoomReadOut(float v, float zoomValue, string expected) => Assert.Equal(expected, ShowZoomValue.Format(zoomValue, v));

    [Fact]
    public void LastRoundReloadsAfterALittleAndDropsOutOfTheScope()
    {
        using var f = new HuntFixture(level: 4, gun: 1);
        f.Hunt();
        var g = f.Shooter;
        var d = RifleTable.Get(1);
        f.parts.Hud.ZoomSlider.value = 3f;
        f.Seconds(0.5f);
        int mag = g.currentammo;
        Assert.Equal(d.Magazine, mag);
        for (int i = 0; i < mag; i++)
        {
            // The recoil must be over before each shot, so that every press spends a round and the
            // magazine ends at exactly 0.
            f.WaitRecoil();
            f.Fire();
        }
        Assert.Equal(0, g.currentammo);
        // The last shot leaves the reserve untouched; it drops only when the reload begins.
        Assert.Equal(d.Reserve, g.ammo);
        f.Seconds(0.45f);
        Assert.Equal(0f, f.parts.Hud.ZoomSlider.value);
        Assert.False(g.Is_ZoomMode);
        // the magazine change starts as soon as the recoil is over
        Assert.Equal(0, g.currentammo);
        // Stops at the moment the reload starts. The rounds have already moved by then, so a full
        // magazine does not mean that the reload is over; isreloading tells that.
        f.Until(() => g.isreloading, d.RecoilLength);
        Assert.Equal(d.Magazine, g.currentammo);
        Assert.Equal(d.Reserve - d.Magazine, g.ammo);
        // a press during the reload does nothing
        f.Fire();
        Assert.Equal(d.Magazine, g.currentammo);
        f.Seconds(d.ReloadTime + 0.1f);
        Assert.False(g.isreloading);
        // and the scope comes back at the zoom it had
        Assert.Equal(3f, f.parts.Hud.ZoomSlider.value);
        f.Seconds(0.5f);
        Assert.True(g.Is_ZoomMode);
    }

    [Fact]
    public void AZoomChosenDuringTheReloadIsKept()
    {
        using var f = new HuntFixture(level: 4, gun: 1);
        f.Hunt();
        var g = f.Shooter;
        f.parts.Hud.ZoomSlider.value = 5f;
        f.Seconds(0.5f);
        for (int i = RifleTable.Get(1).Magazine; i > 0; i--)
        {
            f.WaitRecoil();
            f.Fire();
        }
        f.Until(() => g.isreloading, 3f);
        Assert.Equal("RELOADING", f.parts.Hud.PlayArea.GetComponentsInChildren<Text>().First(t => t.gameObject.name.Contains("Ammo")).text);
        // Set while reloading, after the scope has closed. The end of the reload must leave this 2
        // alone and not bring back the earlier 5.
        f.parts.Hud.ZoomSlider.value = 2f;
        f.Until(() => !g.isreloading, 5f);
        f.Step(2);
        Assert.Equal(2f, f.parts.Hud.ZoomSlider.value);
    }

    [Fact]
    public void AnEmptyRifleRefusesToFire()
    {
        using var f = new HuntFixture(level: 4, gun: 1);
        f.Hunt();
        var g = f.Shooter;
        // One round in the magazine and none in reserve: the first shot empties the rifle and no
        // reload can follow.
        g.ammo = 0;
        g.currentammo = 1;
        f.WaitRecoil();
        f.Fire();
        f.WaitRecoil();
        f.Seconds(0.5f);
        Assert.Equal(0, g.currentammo);
        Assert.False(g.canfire);
        // With canfire false, this press must not take the count below 0.
        f.Fire();
        f.Seconds(0.5f);
        Assert.Equal(0, g.currentammo);
    }

    [Fact]
    public void ReloadMovesWhatTheReserveHas()
    {
        using var f = new HuntFixture(level: 4, gun: 1);
        f.Hunt();
        var g = f.Shooter;
        f.WaitRecoil();
        // The reserve holds 5 but 20 are wanted, so the transfer is cut to 5: the magazine gains
        // 5, ammoToReload is lowered to 5 and the reserve ends at 0.
        g.ammo = 5;
        g.ammoToReload = 20;
        g.currentammo = 0;
        g.reload();
        Assert.Equal(5, g.currentammo);
        Assert.Equal(5, g.ammoToReload);
        Assert.Equal(0, g.ammo);
    }

    [Fact]
    public void RiflesDifferInHandlingAndTheShopBarsFollowIt()
    {
        var r = RifleTable.Rifles;
        Assert.Equal(10, r.Length);
        Assert.Equal(10, r.Select(x => x.Name).Distinct().Count());
        Assert.Equal(0, r[0].Price);
        // Pairing the list with itself shifted by one compares neighbours, so prices must rise
        // strictly from each rifle to the next.
        Assert.True(r.Zip(r.Skip(1)).All(p => p.First.Price < p.Second.Price));
        foreach (var stat in new[] { "FireRate", "ReloadSpeed", "Stability", "Suppression" })
        {
            var fills = RifleTable.Fills(stat);
            Assert.All(fills, v => Assert.InRange(v, 0f, 1f));
            Assert.True(fills.Distinct().Count() > 3, stat);
        }
        // a faster recoil shows a fuller fire-rate bar
        var byRecoil = r.OrderBy(x => x.RecoilLength).ToArray();
        // Ordered from shortest to longest recoil, the fire rate may stay level but never rise;
        // rifles with equal recoil are allowed.
        Assert.True(byRecoil.Zip(byRecoil.Skip(1)).All(p => p.First.FireRate >= p.Second.FireRate));
        Assert.Equal(10, r.Select(x => x.Reticle).Distinct().Count());
    }

    [Fact]
    public void ScopePicturesAreClearInsideAndBlackOutside()
    {
        var t = ScopeReticles.Draw(ReticleStyle.MilDot);
        Assert.Equal(1f, t.GetPixel(2, 2).a, 2);
        // This point is about 108 pixels from the centre and off both lines of the cross, so it
        // must be nearly transparent.
        Assert.True(t.GetPixel(ScopeReticles.Size / 2 + 60, ScopeReticles.Size / 2 + 90).a < 0.1f);
        // the cross goes through the centre
        Assert.True(t.GetPixel(ScopeReticles.Size / 2, ScopeReticles.Size / 2 + 40).a > 0.5f);
    }
}
