/*
 * Runs an endless coroutine from Start that waits 0.15 s, then sets the alpha of up to three
 * arrows so that one is bright and the others dim. Awake publishes the instance in myScript.
 */
namespace Saurian.Game;

/// <summary>Three arrows lit one after another in a 0.45 s chase.</summary>
public class PlayBtnAnim : Behaviour
{
    [ThreadStatic] public static PlayBtnAnim myScript;
    static PlayBtnAnim() => RuntimeStatics.Register(() => { myScript = null!; });
    public Image[] Arrows = Array.Empty<Image>();

    public override void Awake() => myScript = this;
    public override void Start() => StartCoroutine(Chase());

    IEnumerator Chase()
    {
        var wait = new WaitForSeconds(0.15f);
        while (true)
        {
            for (int lit = 0; lit < 3; lit++)
            {
                yield return wait;
                // Rewriting all three dims the previous arrow too; a shorter array is allowed, and
                // its missing arrows just leave a dark step.
                for (int i = 0; i < Arrows.Length && i < 3; i++)
                    UIMotion.SetAlpha(Arrows[i], i == lit ? 1f : 0.2f);
            }
        }
    }
}
