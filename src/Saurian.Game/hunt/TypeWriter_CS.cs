/*
 * StartTyping launches a coroutine that appends Word's letters to CurrentWord, one per delay, and
 * PushChar shows the result. CurrentWord only grows here, so another run continues after the text
 * already in it.
 */
namespace Saurian.Game;

/// <summary>Types the level objective letter by letter.</summary>
public class TypeWriter_CS : Behaviour
{
    [ThreadStatic] public static TypeWriter_CS myScript;
    static TypeWriter_CS() => RuntimeStatics.Register(() => { myScript = null!; });
    public float LetterToLetterDelay = 0.04f;
    public string Word = "";
    public string CurrentWord = "";
    public Text Text_Show;

    public override void Awake() => myScript = this;

    public void StartTyping() => StartCoroutine(TypeWriterEffect(Word));

    public IEnumerator TypeWriterEffect(string TextToType)
    {
        yield return new WaitForSeconds(LetterToLetterDelay);
        foreach (var ch in TextToType ?? "")
        {
            // Setting a different Word ends this run at its next letter, so the old text stops
            // adding to CurrentWord.
            if (Word != TextToType) yield break;
            CurrentWord += ch;
            PushChar();
            yield return new WaitForSeconds(LetterToLetterDelay);
        }
    }

    public void PushChar()
    {
        if (Text_Show != null) Text_Show.text = CurrentWord;
    }
}
