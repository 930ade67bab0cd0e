using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

public class HitFeedbackTests
{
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
        using var f = new HuntFixture(level: 4);
        f.Hunt();
        var raptor = f.Info.Targets[0];
        f.ZoomTo(6f);
        var fb = f.parts.Hud.HitFeedback;
        f.AimAt(HuntFixture.Part(raptor, head: false).bounds.center);
        f.Fire();
        Assert.Equal(HitMarkerKind.Body, fb.lastKind);
        Assert.True(fb.markerShown);
        Assert.False(fb.Detail.enabled);
        Assert.Equal(HitFeedback.BodyColour, fb.Ticks[0].color);
        f.Seconds(1f);
        Assert.False(fb.markerShown);

        f.WaitRecoil();
        f.AimAt(HuntFixture.Part(raptor, head: true).bounds.center, 1f);
        var range = Vector3.Distance(Camera.main.transform.position, HuntFixture.Part(raptor, head: true).bounds.center);
        f.Fire();
        Assert.Equal(HitMarkerKind.Kill, fb.lastKind);
        Assert.Equal(HitFeedback.KillColour, fb.Ticks[0].color);
        Assert.True(fb.Detail.enabled);
        Assert.Equal(HitFeedback.DetailText(range, UI_Handler.HeadShotCoins), fb.Detail.text);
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
        var cam = Camera.main.transform;
        var toHit = Vector3.Normalize(ray.hit.point - cam.position);
        Assert.True(Vector3.Dot(toHit, cam.forward) > 0.99999f);
    }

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
        Transform parent = null;
        foreach (var n in path)
        {
            var g = new GameObject(n);
            if (parent != null) g.transform.SetParent(parent, false);
            parent = g.transform;
        }
        Assert.Equal(want, ShotImpact.SurfaceOf(parent, theme));
    }

    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(40f, 2f)]
    [InlineData(120f, 6f)]
    [InlineData(5000f, 12f)]
    public void BloodAndPuffsGrowWithTheRange(float metres, float scale) => Assert.Equal(scale, ShotImpact.ScaleFor(metres), 3);
}
