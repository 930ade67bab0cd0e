/*
 * Keeps one Text showing the current language's text for its key. Start, OnEnable and
 * languageSetup's event all end in setText, which looks the key up through languageSetup.mee.
 */
using Saurian.Game.Localisation;

namespace Saurian.Game;

/// <summary>Shows its own key's text from the menu language table and follows every language change.</summary>
public class setLanguageText : Behaviour
{
    public string txtAttribute = "";
    public Text? txtRef;
    public string textFrmXml;
    public bool isFB_Txt;

    public override void Start()
    {
        // With isFB_Txt off, setText returns on an empty key, so a label keyed by its object's
        // name first fills from the call below.
        if (string.IsNullOrEmpty(txtAttribute)) txtAttribute = gameObject.name;
        txtRef = GetComponent<Text>();
        setText();
    }

    public override void OnEnable()
    {
        languageSetup.languageSetupEvent += languageSetupEventHandler;
        if (txtRef == null) txtRef = GetComponent<Text>();
        setText();
    }

    /// <summary>
    /// The event is static and would otherwise keep calling a disabled label.
    /// </summary>
    public override void OnDisable() => languageSetup.languageSetupEvent -= languageSetupEventHandler;

    public void languageSetupEventHandler() => setText();

    public void setText()
    {
        if (txtRef == null) return;
        var key = isFB_Txt ? txtRef.text : txtAttribute;
        // Without a loader the label stays as it is until a language selection raises the event.
        if (string.IsNullOrEmpty(key) || languageSetup.mee == null) return;
        var found = languageSetup.mee.getTxtFromXml(key);
        if (string.IsNullOrEmpty(found)) return; // a missing text keeps what the label shows
        textFrmXml = LanguageTable.ToDisplayText(found);
        txtRef.text = textFrmXml;
    }
}
