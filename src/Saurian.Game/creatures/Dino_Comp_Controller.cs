/*
 * Start publishes the most recently started instance through a per-thread static, and the static
 * constructor registers a callback that sets that static back to null.
 */
namespace Saurian.Game;

/// <summary>Place-holder creature component; only registers itself.</summary>
public class Dino_Comp_Controller : Behaviour
{
    public enum Dino_State { Idle = 0, Walk = 1, Run = 2, Hurt = 3, Attack = 4, HeadShot_Dead = 5, Normal_Dead = 6, Eat = 7 }
    [ThreadStatic] public static Dino_Comp_Controller _instance;
    static Dino_Comp_Controller() => RuntimeStatics.Register(() => { _instance = null!; });
    public float mf_Speed;
    public GameObject _target;
    public override void Start() => _instance = this;
}
