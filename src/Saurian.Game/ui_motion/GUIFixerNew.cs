/*
 * Rescales images and texts laid out for a 1280 × 800 page. Start collects the images under GUIObj
 * and schedules GUIFixing, which stretches those tagged "FullScreen" and sizes the others in
 * proportion. The three public arrays are handled after that, so their treatment wins for an image
 * that is also collected.
 */
namespace Saurian.Game;

/// <summary>
/// Sizes full-screen pictures and texts drawn against a 1280 × 800 page to the real screen.
/// </summary>
public class GUIFixerNew : Behaviour
{
    public float GUIPageWidth = 1280f, GUIPageHeight = 800f;
    public float TextValue;
    public GameObject GUIObj;
    public Image[] FullScreenTex = Array.Empty<Image>();
    public Image[] MyGUITextures = Array.Empty<Image>();
    public Text[] Texts = Array.Empty<Text>();
    readonly List<Image> collected = new();

    public override void Start()
    {
        // Overwrites any page size set on the component beforehand.
        GUIPageWidth = 1280f;
        GUIPageHeight = 800f;
        TextValue = Screen.width;
        collected.Clear();
        // The true argument includes images on inactive objects, so panels still hidden are sized
        // too.
        if (GUIObj != null) collected.AddRange(GUIObj.GetComponentsInChildren<Image>(true));
        Invoke(GUIFixing, 0f);
    }

    public void GUIFixing()
    {
        foreach (var img in collected)
        {
            if (img == null) continue;
            if (img.CompareTag("FullScreen")) Stretch(img);
            else GuiTextureSizer(img);
        }
        foreach (var img in FullScreenTex) if (img != null) Stretch(img);
        foreach (var img in MyGUITextures) if (img != null) GuiTextureSizer(img);
        // The cast drops the fraction: a 1280 wide screen gives 23.
        foreach (var t in Texts) if (t != null) t.fontSize = (int)(Screen.width / 55f);
    }

    void GuiTextureSizer(Image img)
    {
        if (img.sprite == null) return;
        // Width and height scale separately: a 640 × 400 sprite on a 1920 × 1080 screen becomes
        // 960 × 540.
        img.rectTransform.sizeDelta = new Vector2(img.sprite.rect.width / GUIPageWidth * Screen.width, img.sprite.rect.height / GUIPageHeight * Screen.height);
    }

    static void Stretch(Image img)
    {
        var rt = img.rectTransform;
        // Anchors on opposite corners with zero offsets make the image fill its parent.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
    }
}
