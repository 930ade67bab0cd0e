namespace Saurian.Game;

/// <summary>A scenery creature that walks to a point and fights there.</summary>
public class FightDino_Controller : Behaviour
{
    public GameObject Target;
    public float WalkSpeed = 1f;
    public float Delay_anim;
    public Animator _animator;

    public override void Start() => _animator = GetComponent<Animator>();

    public override void Update()
    {
        _animator?.SetInteger("AnimCount", 1);
        if (Target == null) return;
        transform.position = Vec3.MoveTowards(transform.position, Target.transform.position, WalkSpeed * Time.deltaTime);
        if (!HuntSound.IsPlaying(m => m.Sound_DinoWalkGrass)) HuntSound.Play(m => m.Sound_DinoWalkGrass);
        if (transform.position == Target.transform.position)
        {
            if (_animator != null)
            {
                _animator.SetInteger("AnimCount", 4);
                _animator.speed = Random.Range(0.3f, 0.5f);
            }
            Invoke(PlaySound, 0.01f);
        }
    }

    public void PlaySound()
    {
        if (!HuntSound.IsPlaying(m => m.Sound_DinoAttack)) HuntSound.Play(m => m.Sound_DinoAttack);
    }
}
