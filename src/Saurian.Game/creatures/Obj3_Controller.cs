namespace Saurian.Game;

/// <summary>A scenery creature that walks to a point and eats there.</summary>
public class Obj3_Controller : Behaviour
{
    public GameObject Target;
    public float WalkSpeed = 1f;
    public Animator _animator;

    public override void Start() => _animator = GetComponent<Animator>();

    public override void Update()
    {
        _animator?.SetInteger("AnimCount", 1);
        if (Target == null) return;
        transform.position = Vec3.MoveTowards(transform.position, Target.transform.position, WalkSpeed * Time.deltaTime);
        if (!HuntSound.IsPlaying(m => m.Sound_DinoWalkGrass)) HuntSound.Play(m => m.Sound_DinoWalkGrass);
        if (transform.position == Target.transform.position) _animator?.SetInteger("AnimCount", 7);
    }
}
