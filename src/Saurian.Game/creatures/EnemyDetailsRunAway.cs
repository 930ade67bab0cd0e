/*
 * Awake publishes the instance and Update polls FireStarted, changing the state when its flag is
 * up. Death is not polled: it shows only when CheckHealth is called after Health has changed, and
 * zero already counts as dead.
 */
namespace Saurian.Game;

/// <summary>A fleeing human's record: health, name and a state that turns to alert once the player fires.</summary>
public class EnemyDetailsRunAway : Behaviour
{
    public enum EnemyState { IdleState = 0, RunState = 1, WalkState = 2, AlertState = 3, DeadState = 4 }

    [ThreadStatic] public static EnemyDetailsRunAway? myScript;
    static EnemyDetailsRunAway() => RuntimeStatics.Register(() => { myScript = null!; });
    public int Health = 100;
    public string Name = "";
    public EnemyState Enemy_State;
    public bool Is_OnlyOnce;

    public override void Awake() => myScript = this;

    public override void Start() => Is_OnlyOnce = false;

    public override void Update()
    {
        var fs = FireStarted.myScript;
        // Is_OnlyOnce latches the alert, so a DeadState set afterwards is not turned back while
        // the fire flag stays up.
        if (fs != null && fs.Is_FireStarted && Enemy_State != EnemyState.AlertState && !Is_OnlyOnce)
        {
            Is_OnlyOnce = true;
            Enemy_State = EnemyState.AlertState;
        }
    }

    public void CheckHealth()
    {
        if (Health <= 0) Enemy_State = EnemyState.DeadState;
    }
}
