/*
 * Publishes two position transforms through a per-thread static instance, set in Start rather than
 * Awake.
 */
namespace Saurian.Game;

public class SafariPos_Handler : Behaviour
{
    [ThreadStatic] public static SafariPos_Handler _instance;
    static SafariPos_Handler() => RuntimeStatics.Register(() => { _instance = null!; });
    public Transform Level1_Pos, Level13_Pos;
    public override void Start() => _instance = this;
}
