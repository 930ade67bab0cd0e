/*
 * Publishes the most recently started component on each thread through a thread-static field,
 * which a callback registered with RuntimeStatics sets back to null.
 */
namespace Saurian.Game;

/// <summary>Place-holder creature component; only registers itself.</summary>
public class New_DinoContrlloer : Behaviour
{
    public enum DinosaurState { Idle = 0, Walk = 1, Run = 2, Hurt = 3, Attack = 4, HeadShot_Dead = 5, Normal_Dead = 6, Eat = 7 }
    [ThreadStatic] public static New_DinoContrlloer _instance;
    static New_DinoContrlloer() => RuntimeStatics.Register(() => { _instance = null!; });
    public DinosaurState m_DinoState;
    public override void Start() => _instance = this;
}
