/*
 * Checks posing a model straight from an animation clip against the clip's keys, the parts the
 * clip leaves alone, and the pose an Animator plays. Rig builds a model whose child bears the name
 * that Swing's curve addresses, so sampling the clip on the model moves that child. A runtime has
 * to exist before Rig is called, because new objects join the current runtime without being handed
 * it.
 */
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Engine.Tests.Anim;

public class ClipSamplingTests
{
    const float Dt = 0.125f;

    static Runtime NewRuntime() => new(new RuntimeOptions { catchExceptions = false, logSink = (_, _) => { } });

    static (GameObject model, Transform bone, Transform other) Rig()
    {
        var model = new GameObject("Model");
        var bone = new GameObject("bone");
        bone.transform.SetParent(model.transform, false);
        var other = new GameObject("other");
        other.transform.SetParent(model.transform, false);
        return (model, bone.transform, other.transform);
    }

    /// <summary>Moves "bone" from x = 0 to x = 1 and turns it 90° about Y over one second.</summary>
    static AnimationClip Swing(bool loop)
    {
        var clip = new AnimationClip("swing", 1f, loop);
        // The curve finds its target by name, so "bone" here and in Rig must change together.
        clip.Curve("bone").Position(0f, Vector3.Zero).Position(1f, Vector3.UnitX)
            .Rotation(0f, Quaternion.Identity).Rotation(1f, Quat.Euler(0f, 90f, 0f));
        return clip;
    }

    [Theory]
    [InlineData(true, 0.25f, 0.25f)]
    [InlineData(true, 1.25f, 0.25f)]   // a loop wraps round
    [InlineData(false, 1.25f, 1f)]     // otherwise held at the end
    [InlineData(false, -0.5f, 0f)]     // and at the start
    public void Sampling_poses_the_bones_at_the_clip_time(bool loop, float time, float x)
    {
        NewRuntime();
        var (model, bone, other) = Rig();
        other.localPosition = new Vector3(3f, 4f, 5f);
        bone.localScale = new Vector3(2f, 2f, 2f);
        Swing(loop).SampleAnimation(model, time);
        Assert.Equal(x, bone.localPosition.X, 5);
        // rotations blend as the players blend them (normalised lerp, close to 90° × x)
        var expected = ClipMath.Nlerp(Quaternion.Identity, Quat.Euler(0f, 90f, 0f), x);
        Assert.True(Quat.Angle(expected, bone.localRotation) < 0.01f);
        // A normalised lerp does not turn at an even speed, hence the 4.5° tolerance. At x = 0.25
        // it gives about 21.6° where an even turn would give 22.5°.
        Assert.Equal(90f * x, Quat.Angle(Quaternion.Identity, bone.localRotation), 0.05f * 90f);
        // what the clip does not animate keeps its pose
        Assert.Equal(new Vector3(3f, 4f, 5f), other.localPosition);
        Assert.Equal(new Vector3(2f, 2f, 2f), bone.localScale);
    }

    [Fact]
    public void A_sampled_pose_is_the_pose_the_animator_plays_at_that_time()
    {
        var rt = NewRuntime();
        var clip = Swing(loop: true);
        var c = new AnimatorController("swing");
        c.defaultState = c.AddState("Swing", clip);
        var (played, playedBone, _) = Rig();
        played.AddComponent<Animator>().runtimeAnimatorController = c;
        var (sampled, sampledBone, _) = Rig();

        rt.RunFrames(3, Dt);
        // Normalised time is a fraction of the clip, so multiplying by the length gives the
        // seconds that SampleAnimation takes.
        float t = (float)played.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).normalizedTime * clip.length;
        Assert.InRange(t, 0.1f, 0.9f); // between the keys, where the interpolation shows
        clip.SampleAnimation(sampled, t);
        // Exact equality holds only if both paths evaluate the curves with the same arithmetic at
        // the same t.
        Assert.Equal(playedBone.localPosition, sampledBone.localPosition);
        Assert.Equal(playedBone.localRotation, sampledBone.localRotation);
    }
}
