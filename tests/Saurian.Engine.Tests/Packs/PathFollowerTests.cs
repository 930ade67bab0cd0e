/*
 * Drives a PathFollower along a chain of nodes and checks where it is after a known number of
 * frames. Each test makes the Runtime first, since the objects take no reference to it yet are
 * driven by its frames. Timing is counted in frames: a Duration of 2 seconds is 16 steps of Dt.
 */
using System.Numerics;
using Saurian.Engine;

namespace Saurian.Engine.Tests.Packs;

public class ArrivalReceiver : Behaviour
{
    /// <summary>
    /// Raised through the method name given in arrivalMessage, so a second arrival message would
    /// show as 2.
    /// </summary>
    public int arrivals;
    public void OnPathDone() => arrivals++;
}

public class PathFollowerTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frames reach whole seconds without
    /// rounding error.
    /// </summary>
    const float Dt = 0.125f;

    static Runtime NewRuntime() => new(new RuntimeOptions { catchExceptions = false, logSink = (_, _) => { } });

    /// <summary>
    /// The nodes become children in argument order, which is the order the follower is expected to
    /// travel them.
    /// </summary>
    static GameObject Path(params Vector3[] nodes)
    {
        var root = new GameObject("Vehicle_Root");
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = new GameObject("node" + i);
            n.transform.SetParent(root.transform, false);
            n.transform.position = nodes[i];
        }
        return root;
    }

    [Fact]
    public void The_follower_arrives_at_the_last_node_after_Duration_facing_along_the_path()
    {
        var rt = NewRuntime();
        var root = Path(new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10));
        var car = new GameObject("Safari_Vehicle");
        var follower = car.AddComponent<PathFollower>();
        var receiver = car.AddComponent<ArrivalReceiver>();
        follower.Duration = 2f;
        follower.arrivalMessage = nameof(ArrivalReceiver.OnPathDone);
        int events = 0;
        follower.Arrived += _ => events++;
        Assert.Same(follower, PathFollower.instance);
        follower.SplineRoot = root; // given after waking, as the level does

        rt.RunFrames(8, Dt); // starts on the first frame; one second is half the length: the middle node
        var mid = car.transform.position;
        Assert.False(follower.hasArrived);
        Assert.True(Vector3.Distance(mid, new Vector3(10, 0, 0)) < 0.1f, mid.ToString());

        rt.RunFrames(8, Dt);
        Assert.True(follower.hasArrived);
        Assert.False(follower.isRunning);
        Assert.Equal(new Vector3(10, 0, 10), car.transform.position);
        Assert.True(Vector3.Dot(car.transform.forward, Vector3.UnitZ) > 0.99f);
        // Running on past the end proves that the event and the message are not raised again.
        rt.RunFrames(4, Dt);
        Assert.Equal(1, events);
        Assert.Equal(1, receiver.arrivals);
    }

    [Fact]
    public void A_disabled_follower_stops_where_it_is_and_carries_on_when_enabled()
    {
        var rt = NewRuntime();
        var root = Path(new Vector3(0, 0, 0), new Vector3(0, 0, 8));
        var ptera = new GameObject("flight");
        var follower = ptera.AddComponent<PathFollower>();
        follower.Duration = 2f;
        follower.SplineRoot = root;
        rt.RunFrames(4, Dt);
        float z = ptera.transform.position.Z;
        Assert.Equal(2f, z, 1); // a quarter of the time, a quarter of the way

        follower.enabled = false;
        rt.RunFrames(8, Dt);
        Assert.Equal(z, ptera.transform.position.Z);

        follower.enabled = true;
        // Disabled time does not count: 4 frames before the pause plus 11 now make 15, or 1.875 of
        // 2 seconds, so only the next step arrives.
        rt.RunFrames(11, Dt);
        Assert.False(follower.hasArrived);
        rt.Step(Dt);
        Assert.True(follower.hasArrived);
        Assert.Equal(8f, ptera.transform.position.Z, 3);
    }
}
