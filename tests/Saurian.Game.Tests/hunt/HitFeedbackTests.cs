/*
 * Checks what a shot shows the player, from the marker on the reticle to the mark left on the
 * scenery. The rules that need no hunt, such as marker by tag, surface by object path and size by
 * range, are put to ShotImpact directly with tables of cases. The other two tests run a hunt in
 * HuntFixture, aim at a point, fire, and read the outcome from the HUD's HitFeedback or from the
 * ray script.
 */
using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

public class HitFeedbackTests
{
    /// <summary>
    /// Each case pairs the struck collider's tag with whether the shot killed. Rap_Head gives Head
    /// when the animal lives and Kill when it dies, but a kill flag counts only on a creature's
    /// tag: Player with killed set still gives None.
    /// </summary>
    [Theory]
    [InlineData("Rap_Body", false, HitMarkerKind.Body)]
    [InlineData("Rap_Head", false, HitMarkerKind.Head)]
    [InlineData("Rap_Head", true, HitMarkerKind.Kill)]
    [InlineData("Tric_Body", true, HitMarkerKind.Kill)]
    [InlineData("Para_Head", false, HitMarkerKind.Head)]
    // announced as a body shot, but the player did strike the head
    [InlineData("Carnotaurus_Head", false, HitMarkerKind.Head)]
    [InlineData("Ptera", false, HitMarkerKind.Body)]
    [InlineData("Untagged", false, HitMarkerKind.None)]
    [InlineData("Player", true, HitMarkerKind.None)]
    public void TheMarkerFollowsTheZoneStruckAndAKillOutranksIt(string tag, bool killed, HitMarkerKind want)
        => Assert.Equal(want, ShotImpact.MarkerFor(tag, killed));

    [Fact]
    public void AWoundingBodyHitShowsTheBodyMarkerAndTheKillShowsRangeAndCoins()
    {
        // the kill camera would take the view for the last kill; this looks at the reticle
        using var f = new HuntFixture(level: 4, prefs: p => p.SetInt(MyGamePrefs.KillCamMode, 2));
        f.Hunt();
        var raptor = f.Info.Targets[0];
        f.ZoomTo(6f);
        var fb = f.parts.Hud.HitFeedback;
        f.AimAt(HuntFixture.Part(raptor, head: false).bounds.center);
        f.Fire();
        Assert.Equal(HitMarkerKind.Body, fb.lastKind);
        Assert.True(fb.markerShown);
        // The detail line belongs to kills, so a wound must leave it off.
        Assert.False(fb.Detail!.enabled);
        Assert.Equal(HitFeedback.BodyColour, fb.Ticks[0].color);
        // the spray is in the air a moment later
        f.Step(3);
        var spray = f.rt.FindObjectsOfType<ParticleSystem>().FirstOrDefault(p => p.gameObject.name == "BloodSpray");
        Assert.NotNull(spray);
        Assert.True(spray.particleCount > 10, $"{spray.particleCount} drops");
        f.Seconds(1f);
        // The marker has to clear by itself within about a second, which also means the next check
        // sees a marker raised by the second shot.
        Assert.False(fb.markerShown);

        f.WaitRecoil();
        f.AimAt(HuntFixture.Part(raptor, head: true).bounds.center, 1f);
        // Measured before the trigger is pulled, since the shot may move the view or the animal
        // and the text is compared with the range at firing.
        var range = Vector3.Distance(Camera.main!.transform.position, HuntFixture.Part(raptor, head: true).bounds.center);
        f.Fire();
        Assert.Equal(HitMarkerKind.Kill, fb.lastKind);
        Assert.Equal(HitFeedback.KillColour, fb.Ticks[0].color);
        // the line waits until the rising caption has cleared the reticle, then rides under it
        Assert.False(fb.Detail.enabled);
        f.Seconds(0.6f);
        Assert.True(fb.Detail.enabled);
        var caption = f.parts.Hud.Manager.Shot_Name.transform.localPosition;
        // The line's height is tied to the caption's current position rather than to a fixed spot,
        // to three decimals.
        Assert.Equal(caption.Y - fb.underCaption, fb.Detail.transform.localPosition.Y, 3);
        Assert.Equal(HitFeedback.DetailText(range, UI_Handler.HeadShotCoins), fb.Detail.text);
        // The range is shown in whole metres: 23.4 reads as 23 m.
        Assert.StartsWith(MathF.Round(range).ToString("0") + " m", fb.Detail.text);
        // the wound stays on the creature
        Assert.Contains(raptor.GetComponentsInChildren<Transform>(), t => t.gameObject.name == "Wound");
    }

    [Fact]
    public void TheImpactOfAMissSitsExactlyAtTheRaysHitPoint()
    {
        using var f = new HuntFixture(level: 4);
        f.Hunt();
        // a rock face 25 m off to the side of the raptor
        var rocks = new GameObject("Rocks");
        var wall = new GameObject("Boulder");
        wall.transform.SetParent(rocks.transform, false);
        wall.transform.position = new Vector3(-20f, 2f, 25f);
        var box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(4f, 4f, 1f);
        f.Step();
        f.ZoomTo(3f);
        // The box spans x -22 to -18, y 0 to 4 and z 24.5 to 25.5, so this point lies on its near
        // face but 0.7 and 0.6 m off the middle. An impact placed at the object's centre would
        // therefore fail the distance checks below.
        f.AimAt(new Vector3(-19.3f, 2.6f, 24.5f));
        var ray = raycastfire.myscript;
        f.Fire();
        Assert.Same(box, ray.hit.collider);
        Assert.NotNull(ray.decal);
        Assert.NotNull(ray.lastImpact);
        Assert.True(Vector3.Distance(ray.hit.point, ray.decal.transform.position) < 1e-3f, $"decal at {ray.decal.transform.position}, hit {ray.hit.point}");
        Assert.True(Vector3.Distance(ray.hit.point, ray.lastImpact.transform.position) < 1e-3f);
        Assert.StartsWith("Impact_Rock", ray.lastImpact.name);
        // and the point is the one aimed at: on the cross-hair's line from the camera
        var cam = Camera.main!.transform;
        var toHit = Vector3.Normalize(ray.hit.point - cam.position);
        // A dot product of 0.99999 allows about a quarter of a degree between the camera's forward
        // line and the hit.
        Assert.True(Vector3.Dot(toHit, cam.forward) > 0.99999f);
    }

    /// <summary>
    /// Names run from the root down to the object struck. World/Terrain appears twice because the
    /// same path must give Ground in theme 1 and Sand in theme 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Rocks", "Boulder" }, 1, ImpactSurface.Rock)]
    [InlineData(new[] { "Trees", "Oak" }, 1, ImpactSurface.Bark)]
    [InlineData(new[] { "Water", "WaterTile" }, 2, ImpactSurface.Water)]
    [InlineData(new[] { "World", "Terrain" }, 1, ImpactSurface.Ground)]
    [InlineData(new[] { "World", "Terrain" }, 2, ImpactSurface.Sand)]
    public void AMissRaisesThePuffOfTheSurfaceStruck(string[] path, int theme, ImpactSurface want)
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        rt.scenes.Register("S", _ => { });
        rt.scenes.LoadSceneImmediate("S");
        Transform? parent = null;
        foreach (var n in path)
        {
            var g = new GameObject(n);
            if (parent != null) g.transform.SetParent(parent, false);
            parent = g.transform;
        }
        // After the loop the variable holds the last object made, the deepest one, with its
        // ancestors reachable through its parents.
        Assert.Equal(want, ShotImpact.SurfaceOf(parent, theme));
    }

    [Theory]
    [InlineData(15f, 60f)]
    [InlineData(105f, 8f)]
    [InlineData(300f, 3f)]
    public void BloodAndPuffsKeepTheirSizeOnScreenAtAnyRangeAndZoom(float metres, float fov)
    {
        // what a pixel covers at that range, measured straight from the view's geometry
        float perPixel = ShotImpact.MetresPerPixel(metres, fov);
        // The height of the view at that range, shared out over 720 rows of pixels. At 15 m and 60
        // degrees it is 17.32 m, or about 0.024 m per pixel; 300 m at 3 degrees gives about 0.022.
        float viewHeight = 2f * metres * MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        Assert.Equal(viewHeight / 720f, perPixel, 5);
        // The size grows in step with range at a fixed field of view, so twice the distance must
        // give twice the metres per pixel.
        Assert.Equal(2f * perPixel, ShotImpact.MetresPerPixel(2f * metres, fov), 5);
    }

    /// <summary>
    /// NaN or infinity in either argument must not carry through into the size; the result is
    /// exactly 0.01 instead.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 60f)]
    [InlineData(100f, float.PositiveInfinity)]
    public void ABrokenRangeOrFieldGivesASmallSafeSize(float metres, float fov) => Assert.Equal(0.01f, ShotImpact.MetresPerPixel(metres, fov));
}
