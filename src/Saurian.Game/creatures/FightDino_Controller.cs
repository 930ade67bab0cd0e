namespace Saurian.Game;

/// <summary>A scenery creature that walks to a point and fights there.</summary>
public class FightDino_Controller : Behaviour
{
    public GameObject Target;
    public float WalkSpeed = 1f;
    public float Delay_anim;
    public Animator? _animator;

    Terrain? ground;
    Action? playSound; // made once: the call is asked for every frame at the fight spot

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
        if (GroundWalk.FlatDistance(transform.position, Target.transform.position) == 0f)
        {
            if (_animator != null)
            {
                _animator.SetInteger("AnimCount", 4);
                _animator.speed = Random.Range(0.3f, 0.5f);
            }
            Invoke(playSound ??= PlaySound, 0.01f);
        }
    }

    public void PlaySound()
    {
        if (!HuntSound.IsVoicing(transform)) HuntSound.Voice(transform, CreatureVoice.Kind.Charge);
    }
}
