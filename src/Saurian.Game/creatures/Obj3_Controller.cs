/*
 * Walks the creature toward Target at WalkSpeed units per second, setting AnimCount to 1 first and
 * overriding it with 7 in the same update once it has arrived.
 */
namespace Saurian.Game;

/// <summary>A scenery creature that walks to a point and eats there.</summary>
public class Obj3_Controller : Behaviour
{
    public GameObject Target;
    public float WalkSpeed = 1f;
    public Animator? _animator;

    Terrain? ground;

    public override void Start()
    {
        _animator = GetComponent<Animator>();
        ground = GroundWalk.Find();
    }

    public override void Update()
    {
        _animator?.SetInteger("AnimCount", 1);
        if (Target == null) return;
        transform.position = GroundWalk.StepToward(transform.position, Target.transform.position, WalkSpeed * Time.deltaTime, ground);
        HuntSound.Steps(transform);
        // The test is for exactly zero, so eating depends on StepToward landing on the target.
        if (GroundWalk.FlatDistance(transform.position, Target.transform.position) == 0f) _animator?.SetInteger("AnimCount", 7);
    }
}
