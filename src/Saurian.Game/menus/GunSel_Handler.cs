/*
 * Keeps one index, mi_Gunindex, and redraws the name, price, bars and model whenever it moves.
 * Start fills in missing stored values and opens on the selected rifle; the arrow methods then
 * step the index. Btn_SelectGun either stores an owned rifle and loads the hunt, or goes on to a
 * purchase, which passes through GunBuyConfirm when one is set and ends in Buy. Coins and
 * ownership live in PlayerPrefs and are read again for each decision, so the fields here serve the
 * display. Check_GunAvailability must run after the price is written, because it replaces the
 * price with the Select word for owned rifles.
 */
namespace Saurian.Game;

/// <summary>
/// The rifle shop between the level list and the hunt: browse the ten rifles (name, price, four stat
/// bars, the turning model), buy one with coins, and take an owned one into the hunt.
/// </summary>
public class GunSel_Handler : Behaviour
{
    /// <summary>
    /// Set in Start, so it is null until then, and cleared when this shop is destroyed.
    /// </summary>
    [ThreadStatic] public static GunSel_Handler? _instance;

    /// <summary>
    /// Models, names, prices, bar values and the ownership keys all share one zero-based index;
    /// reordering one means reordering them all.
    /// </summary>
    public GameObject[] Guns = Array.Empty<GameObject>();
    public GameObject Btn_Next, Btn_Prev;
    public string[] Gun_Names = Array.Empty<string>();
    public int[] GunCost = Array.Empty<int>();
    public Text Text_GunName;
    /// <summary>
    /// The main button's caption in both states: the price while the rifle is for sale, the Select
    /// word once it is owned.
    /// </summary>
    public Text Text_GunCost;
    public Image m_FireRate, m_ReloadSpeed, m_Stability, m_Suppresion;
    public float[] mf_FireRateFill = Array.Empty<float>();
    public float[] mf_ReloadSpeedFill = Array.Empty<float>();
    public float[] mf_StabilityFill = Array.Empty<float>();
    public float[] mf_SuppresionFill = Array.Empty<float>();
    public Text Text_TotalCash;
    public int mi_Gunindex;
    /// <summary>
    /// A copy for the display, refreshed each frame. Purchases read the stored coins instead.
    /// </summary>
    public int mi_TotalCash;
    public Text Btn_Select;
    /// <summary>
    /// GunSelectCaption swaps in the translated word, and compares Text_GunCost with this value to
    /// tell whether the button shows Select or a price.
    /// </summary>
    public string Select = "Select";
    public GameObject Btn_FConnect;
    public GameObject Btn_Sel;
    public GameObject Btn_Watch5Video;
    public Text Text_5Video;
    [ThreadStatic] public static string videosKey = GlobalVariables.videosWatched;
    /// <summary>Asks before coins are spent; without one a purchase goes through at once.</summary>
    public GunBuyConfirm? confirm;
    /// <summary>Sound, coins and the rifle turning into view after a purchase; none is fine.</summary>
    public GunCelebration? celebration;
    /// <summary>
    /// videosKey is set again here because the initialiser of a ThreadStatic field runs on one
    /// thread only; on another it starts as null.
    /// </summary>
    static GunSel_Handler() => RuntimeStatics.Register(() => { _instance = null; videosKey = GlobalVariables.videosWatched; });

    /// <summary>
    /// Ownership covers indexes 0 to 9, so UnlckGuns_Sniper needs at least this many keys.
    /// </summary>
    public const int RifleCount = 10;

    public override void Start()
    {
        _instance = this;
        Set_GunInitialPrefs();
        ShowCash();
        Check_GunAvailability();
        var snd = Sound_Manager._instance;
        if (snd != null) Sound_Manager.Play(snd.gunsel);

        // The stored selection counts from 1: a stored 3 opens index 2. The clamp pulls a stored
        // number outside the list back to a model that exists, and gives 0 when Guns is empty.
        mi_Gunindex = Math.Clamp(StoredValues.Gun(PlayerPrefs) - 1, 0, Math.Max(0, Guns.Length - 1));
        ShowOnlyModel(mi_Gunindex);
        if (mi_Gunindex == RifleCount - 1) SetActive(Btn_Next, false);
        else SetActive(Btn_Prev, mi_Gunindex != 0);
        Set_Text();
        SetBars(mi_Gunindex);
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void Set_GunInitialPrefs()
    {
        if (!PlayerPrefs.HasKey(MyGamePrefs.Selected_Gun)) PlayerPrefs.SetInt(MyGamePrefs.Selected_Gun, 1);
        // The first rifle is marked as owned on every start. The others get "false" only when they
        // have no value yet, so earlier purchases survive.
        PlayerPrefs.SetString(MyGamePrefs.UnlckGuns_Sniper[0], "true");
        for (int i = 1; i < RifleCount; i++)
            if (!PlayerPrefs.HasKey(MyGamePrefs.UnlckGuns_Sniper[i])) PlayerPrefs.SetString(MyGamePrefs.UnlckGuns_Sniper[i], "false");
    }

    /// <summary>
    /// Reading the coins every frame picks up changes made outside the shop without a signal.
    /// </summary>
    public override void Update() => ShowCash();

    void ShowCash()
    {
        mi_TotalCash = StoredValues.Coins(PlayerPrefs);
        if (Text_TotalCash != null) Text_TotalCash.text = mi_TotalCash.ToString();
    }

    /// <summary>
    /// Only the exact text "true" counts as owned. The range test comes first, so an index outside
    /// 0 to 9 gives false instead of an exception.
    /// </summary>
    public bool IsOwned(int index) =>
        index >= 0 && index < RifleCount && PlayerPrefs.GetString(MyGamePrefs.UnlckGuns_Sniper[index]) == "true";

    static void SetActive(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    static void SetTextShown(Text t, bool on)
    {
        if (t != null) t.enabled = on;
    }

    /// <summary>
    /// These three lookups accept an index outside their array and return an empty name, a price of
    /// 0 or an empty bar, so the arrays may be shorter than the list of models.
    /// </summary>
    string Name(int i) => i >= 0 && i < Gun_Names.Length ? Gun_Names[i] : "";
    int Cost(int i) => i >= 0 && i < GunCost.Length ? GunCost[i] : 0;
    static float Fill(float[] a, int i) => a != null && i >= 0 && i < a.Length ? a[i] : 0f;

    public void Set_Text()
    {
        if (Text_GunName != null) Text_GunName.text = Name(mi_Gunindex);
    }

    void SetBars(int i)
    {
        if (m_FireRate != null) m_FireRate.fillAmount = Fill(mf_FireRateFill, i);
        if (m_ReloadSpeed != null) m_ReloadSpeed.fillAmount = Fill(mf_ReloadSpeedFill, i);
        if (m_Stability != null) m_Stability.fillAmount = Fill(mf_StabilityFill, i);
        if (m_Suppresion != null) m_Suppresion.fillAmount = Fill(mf_SuppresionFill, i);
    }

    void ShowOnlyModel(int index)
    {
        for (int i = 0; i < Guns.Length; i++) SetActive(Guns[i], i == index);
    }

    void ShowPrice()
    {
        if (Text_GunCost != null) Text_GunCost.text = "$ " + Cost(mi_Gunindex);
    }

    /// <summary>Owned: the main button says Select. Not owned: it keeps the price.</summary>
    public void Check_GunAvailability()
    {
        // Relies on the stored ownership of the rifle on show. The other branch leaves the
        // caption's text alone, which is how the price written by ShowPrice stays visible.
        if (IsOwned(mi_Gunindex))
        {
            SetActive(Btn_Sel, true);
            SetActive(Btn_FConnect, false);
            SetActive(Btn_Watch5Video, false);
            SetTextShown(Text_GunCost, true);
            if (Text_GunCost != null) Text_GunCost.text = Select;
        }
        else
        {
            SetTextShown(Btn_Select, false);
            SetTextShown(Text_GunCost, true);
        }
    }

    static void Arrow() => Sound_Manager.PlayIfPresent(s => s.Sound_GunUpgrade);

    public void Btn_NextGun()
    {
        if (mi_Gunindex >= Guns.Length - 1) return; // the arrow is hidden on the last rifle
        Arrow();
        mi_Gunindex++;
        Set_Text();
        // Has to come before Check_GunAvailability, which would otherwise have its Select word
        // overwritten by the price.
        ShowPrice();
        SetBars(mi_Gunindex);
        ShowOnlyModel(mi_Gunindex);
        SetActive(Btn_Next, mi_Gunindex != Guns.Length - 1);
        SetActive(Btn_Prev, true);
        Check_GunAvailability();
        bool owned = IsOwned(mi_Gunindex);
        // The second and third rifles, indexes 1 and 2, have their own button states while
        // unowned. When owned they need nothing more, as Check_GunAvailability has already set
        // them; the rest go to OtherIndex.
        if (mi_Gunindex == 2 && !owned)
        {
            SetActive(Btn_Sel, true);
            SetTextShown(Text_GunCost, true);
        }
        else if (mi_Gunindex == 1 && !owned)
        {
            SetActive(Btn_Sel, true);
            SetTextShown(Text_GunCost, true);
            SetActive(Btn_Watch5Video, false);
        }
        else if (mi_Gunindex is 1 or 2) { }
        else OtherIndex();
    }

    public void Btn_PrevGun()
    {
        if (mi_Gunindex <= 0) return; // the arrow is hidden on the first rifle
        Arrow();
        mi_Gunindex--;
        Set_Text();
        ShowPrice();
        SetBars(mi_Gunindex);
        ShowOnlyModel(mi_Gunindex);
        if (mi_Gunindex == 0)
        {
            if (Btn_Select != null) Btn_Select.text = Select;
            SetActive(Btn_Prev, false);
        }
        else
        {
            SetActive(Btn_Prev, true);
            SetActive(Btn_Next, true);
        }
        Check_GunAvailability();
        bool owned = IsOwned(mi_Gunindex);
        // The pattern binds tighter than the &&, so this reads as index 1 or 2, and in either case
        // not owned.
        if (mi_Gunindex is 1 or 2 && !owned)
        {
            SetActive(Btn_Sel, false);
            SetActive(Btn_FConnect, false);
            SetActive(Btn_Select != null ? Btn_Select.gameObject : null, true);
            SetTextShown(Text_GunCost, true);
            SetActive(Btn_Watch5Video, false);
        }
        else if (mi_Gunindex is 1 or 2) { }
        else OtherIndex();
    }

    /// <summary>
    /// Button state for rifles other than indexes 1 and 2. The separate Btn_Select caption is
    /// hidden because Text_GunCost already carries the price or the Select word.
    /// </summary>
    void OtherIndex()
    {
        SetActive(Btn_Sel, true);
        SetActive(Btn_FConnect, false);
        SetActive(Btn_Select != null ? Btn_Select.gameObject : null, false);
        SetTextShown(Text_GunCost, true);
        SetActive(Btn_Watch5Video, false);
    }

    public void Btn_SelectGun()
    {
        Sound_Manager.PlayIfPresent(s => s.Sound_Button);
        if (IsOwned(mi_Gunindex))
        {
            // Stored counting from 1, the reverse of the step in Start: index 2 is saved as 3.
            PlayerPrefs.SetInt(MyGamePrefs.Selected_Gun, mi_Gunindex + 1);
            int theme = StoredValues.Theme(PlayerPrefs);
            // Theme 1 loads the forest; every other value loads the desert.
            LoadingManager.LoadThroughLoading(runtime, theme == 1 ? "1_Forest_Theme" : "1_Desert_Theme2");
            return;
        }
        int coins = StoredValues.Coins(PlayerPrefs);
        int price = Cost(mi_Gunindex);
        // With 300 coins and a price of 500, the notice is given 200. Having exactly the price is
        // enough to go on.
        if (coins < price)
        {
            // too few coins: nothing is bought, nothing written, and the player hears how many are missing
            MenuNotice.NeedCoins(runtime, price - coins);
            return;
        }
        if (confirm != null)
        {
            // nothing is spent until the player says yes
            confirm.Ask(this, mi_Gunindex, Name(mi_Gunindex), price);
            return;
        }
        Buy(mi_Gunindex);
    }

    /// <summary>
    /// Buys rifle <paramref name="index"/> once the player has agreed: ownership and coins are stored
    /// at once. A rifle already owned, or one the coins no longer cover, is refused and nothing changes.
    /// </summary>
    public bool Buy(int index)
    {
        // The checks are repeated because the confirm pop-up calls this later, with the index it
        // was asked about, and coins or ownership may have changed since. The range test also
        // guards the key lookup below.
        if (index < 0 || index >= RifleCount || IsOwned(index)) return false;
        int price = Cost(index);
        int coins = StoredValues.Coins(PlayerPrefs);
        if (coins < price)
        {
            MenuNotice.NeedCoins(runtime, price - coins);
            return false;
        }
        // Ownership is written before the coins are taken, so an exception between the two would
        // leave the rifle owned and not the coins lost.
        PlayerPrefs.SetString(MyGamePrefs.UnlckGuns_Sniper[index], "true");
        StoredValues.AddCoins(PlayerPrefs, -price);
        // The button changes from price to Select only if the rifle bought is the one on show.
        // This must follow the write above, since the check reads stored ownership.
        if (index == mi_Gunindex) Check_GunAvailability();
        ShowCash();
        if (celebration != null && index >= 0 && index < Guns.Length) celebration.Play(Guns[index], Name(index));
        return true;
    }

    public void Btn_BackClick()
    {
        Sound_Manager._instance?.Stop_AllSounds();
        // Set before the load starts, so the flag is already in place when the menu opens.
        Menu_Handler.Is_FromGunBack = true;
        LoadingManager.LoadThroughLoading(runtime, "Menu");
    }

    public void Btn_FConnectClick() => Invoke(Check2, 0.25f);
    public void CheckFConnect() => Invoke(Check2, 0.25f);
    public void Check2() { }

    // --- video unlock of the third rifle ---------------------------------------------------

    public void CheckForVideoAvailablity()
    {
        // The count starts at 5 once; later calls keep what is left.
        if (!PlayerPrefs.HasKey(videosKey)) PlayerPrefs.SetInt(videosKey, 5);
        SetVideoCount();
    }

    public void SetVideoCount()
    {
        int n = PlayerPrefs.GetInt(videosKey, 5);
        // At 0 or below the text is not rewritten and keeps its last wording.
        if (n > 0 && Text_5Video != null) Text_5Video.text = "Watch " + n + " Videos to\nUnlock the Gun";
    }

    public string watchSuccess()
    {
        // Takes one off the videos left and stores it. From a fresh start five calls give 4, 3, 2,
        // 1 and 0, and the last unlocks index 2. Further calls go below 0 and simply store "true"
        // again.
        int n = Saturating.Add(PlayerPrefs.GetInt(videosKey, 5), -1);
        PlayerPrefs.SetInt(videosKey, n);
        // the rifle is stored as owned before the screen offers it
        if (n <= 0) PlayerPrefs.SetString(MyGamePrefs.UnlckGuns_Sniper[2], "true");
        SetVideoCount();
        if (n <= 0)
        {
            SetActive(Btn_Sel, true);
            Check_GunAvailability();
        }
        // The videos left, as text; 0 or a negative number means the unlock has been stored.
        return n.ToString();
    }
}
