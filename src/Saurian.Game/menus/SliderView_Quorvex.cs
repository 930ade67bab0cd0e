/*
 * Shows one promoted game at a time from the lists that Show receives. Show, Step and the icon's
 * click handler set ShowingItem, and Refresh then redraws picture and caption from it. OpenStore
 * uses the same index, so it leads to the game on display.
 */
namespace Saurian.Game;

/// <summary>The slider of promoted games: one picture at a time, arrows to move, a button to the game's store page.</summary>
public class SliderView_Quorvex : Behaviour
{
    [ThreadStatic] public static SliderView_Quorvex? Instance;
    static SliderView_Quorvex() => RuntimeStatics.Register(() => { Instance = null!; });
    public bool isDragging;
    public int ShowingItem;
    public Image? picture;
    public Text? caption;

    List<string> items = new();
    List<string> stored = new();
    string? folder;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// Null for an empty list or an index outside it, which Refresh and OpenStore take as nothing
    /// to do.
    /// </summary>
    public string? ShowingPackage => ShowingItem >= 0 && ShowingItem < items.Count ? items[ShowingItem] : null;

    public void Show(List<string> candidates, List<string> storedList, string? dataFolder)
    {
        items = candidates;
        stored = storedList;
        folder = dataFolder;
        // Keeps the last viewed game on reopening, unless the new list is too short for it.
        if (ShowingItem >= items.Count) ShowingItem = 0;
        Refresh();
    }

    public void Step(int by)
    {
        if (items.Count == 0) return;
        // Adding the count before the second remainder wraps negative steps: with 3 items, going
        // back from 0 gives -1, then 2.
        ShowingItem = ((ShowingItem + by) % items.Count + items.Count) % items.Count;
        Refresh();
    }

    public void Refresh()
    {
        var pkg = ShowingPackage;
        if (pkg == null || folder == null) return;
        int position = stored.IndexOf(pkg);
        var sprite = PromoFiles.PathIn(folder, PromoFiles.Picture(position)) is string p ? PromoFiles.LoadSprite(p) : null;
        if (picture != null)
        {
            picture.sprite = sprite;
            // A missing picture leaves a faint white area instead of a solid white block.
            picture.color = sprite == null ? new Color(1, 1, 1, 0.1f) : Color.white;
        }
        if (caption != null) caption.text = (PromoFiles.GameName(pkg) ?? pkg).ToUpperInvariant();
    }

    public void OpenStore()
    {
        var pkg = ShowingPackage;
        if (pkg != null) QuorvexLibHandler_Quorvex.Instance?.OpenLink("market://details?id=" + pkg);
    }
}
