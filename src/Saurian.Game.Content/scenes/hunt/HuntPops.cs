/*
 * Builds the pop-ups that can open over the result screen and returns the PopsManager that holds
 * them. Modal makes the frame for the coin, rifle, rating and share pop-ups, while the completion
 * strip is a plain bar without a shade. Everything starts hidden: Build stores each root in a
 * field of the manager and wires the buttons mostly to its methods, so showing and closing are
 * left to it. The gold rays lie on a canvas of their own, below the result screen.
 */
namespace Saurian.Game.Content;

/// <summary>The level-complete pop-ups over the result screen: coin offer, gift rifle, rating, share and the completion strip.</summary>
public static class HuntPops
{
    static readonly Color Gold = new(1f, 0.82f, 0.3f);
    /// <summary>
    /// Fully opaque, so the result card underneath does not show through the text.
    /// </summary>
    static readonly Color Card = new(0.07f, 0.09f, 0.08f, 1f);
    static readonly Color Orange = new(0.85f, 0.45f, 0.1f);
    static readonly Color Grey = new(0.3f, 0.33f, 0.3f);

    /// <summary>
    /// With a null key the string stays as given, which suits plain figures. Otherwise it is tied
    /// to the key, in capitals only when upper is set.
    /// </summary>
    static Text Label(Transform p, string name, Vector2 pos, Vector2 size, string s, int fs, Color c, string? key, bool upper = false)
    {
        var t = UIFactory.CreateText(name, p, pos, size, s, fs, c);
        t.fontStyle = FontStyle.Bold;
        t.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.7f);
        return key == null ? t : HuntText.Observe(t, key, upperCase: upper);
    }

    static Button Btn(Transform p, string name, Vector2 pos, string caption, string key, Color bg, Action click, float w = 220f)
    {
        var b = UIFactory.CreateButton(name, p, pos, new Vector2(w, 64f), caption, bg, 26, UiArt.RoundedRect(14));
        b.onClick.AddListener(click);
        return HuntText.Observe(b, key);
    }

    /// <summary>A modal pop-up: a shade that takes the clicks and a card with its title.</summary>
    static (GameObject root, Transform card) Modal(Transform canvas, string name, Vector2 size, string title, string titleKey, UiArt.Icon icon, bool shade = true, Vector2 at = default, int titleSize = 40)
    {
        // Shade and card both hang under this root, so activating or hiding it switches the whole
        // pop-up.
        var root = UIFactory.CreateStretched(name, canvas);
        if (shade) ((RectTransform)UIFactory.CreateImage("Shade", root, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f)).transform).StretchToParent();
        var card = UIFactory.CreateImage("Card", root, at, size, Card, UiArt.RoundedRect(18));
        // Centred on the card's top edge, so half of its 96 stands out above. The title's upper
        // edge lies 52 below the card's edge, which clears the badge by 4.
        var badge = UIFactory.CreateImage("Badge", card.transform, new Vector2(0f, size.Y / 2f), new Vector2(96f, 96f), Gold, UiArt.Circle(96));
        UIFactory.CreateImage("Icon", badge.transform, Vector2.Zero, new Vector2(60f, 60f), new Color(0.12f, 0.1f, 0.05f), UiArt.IconSprite(icon)).raycastTarget = false;
        Label(card.transform, "Title", new Vector2(0f, size.Y / 2f - 80f), new Vector2(size.X - 30f, 56f), title, titleSize, Gold, titleKey, true);
        // Hidden before the caller adds content, so components put on this root wait for the first
        // showing before their start-up callbacks run.
        root.gameObject.SetActive(false);
        return (root.gameObject, card.transform);
    }

    public static PopsManager Build()
    {
        var canvas = UIFactory.CreateCanvas("Canvas_Pops", 34);
        var c = canvas.transform;
        var pops = canvas.gameObject.AddComponent<PopsManager>();

        // celebration: gold rays turning slowly out of the coin offer, under the result screen's shade and card
        var fxCanvas = UIFactory.CreateCanvas("Canvas_PopsFx", 29);
        // Uses the same point as the coin offer below, (480, 0), so that the rays spread from
        // behind its card. Move both together.
        var fx = UIFactory.CreateRect("Effectz", fxCanvas.transform, new Vector2(480f, 0f), new Vector2(10f, 10f));
        // Each bar passes through the centre and shows as two rays, so six bars turned by 0 to 150
        // degrees give twelve rays, evenly 30 degrees apart.
        for (int i = 0; i < 6; i++)
        {
            var ray = UIFactory.CreateImage("Ray" + i, fx, Vector2.Zero, new Vector2(1500f, 70f), new Color(1f, 0.82f, 0.3f, 0.3f));
            ray.raycastTarget = false;
            ray.transform.localRotation = Quat.Euler(0f, 0f, i * 30f);
        }
        fx.gameObject.AddComponent<PopRays>();
        fx.gameObject.SetActive(false);
        pops.Effectz = fx.gameObject;

        // the coin offer stands beside the result card and leaves its buttons free
        var (reward, rc) = Modal(c, "rewardPop", new Vector2(290f, 440f), "Bonus Coins", ObserverTextKeys.RewardPopTitle, UiArt.Icon.Coin, shade: false, at: new Vector2(480f, 0f), titleSize: 28);
        Label(rc, "Text", new Vector2(0f, 50f), new Vector2(260f, 120f), "Watch a video and get 1000 coins!", 24, Color.white, ObserverTextKeys.RewardPopText);
        UIFactory.CreateImage("Coin", rc, new Vector2(-50f, -40f), new Vector2(40f, 40f), Gold, UiArt.IconSprite(UiArt.Icon.Coin)).raycastTarget = false;
        // A bare figure needs no key. The amount also stands in the sentence above, so change both
        // together, along with the translations.
        Label(rc, "Amount", new Vector2(30f, -40f), new Vector2(140f, 50f), "+1000", 32, Gold, null);
        Btn(rc, "Btn_Watch", new Vector2(0f, -115f), "WATCH", ObserverTextKeys.Watch, Orange, pops.watchvid, 240f);
        Btn(rc, "Btn_NoThanks", new Vector2(0f, -185f), "NO THANKS", ObserverTextKeys.NoThanks, Grey, pops.nothanks, 240f);
        pops.rewardPop = reward;
        // The rays are on another canvas and do not move with this card, so PopBeside is handed
        // both, together with the scaler of the pop-up canvas.
        var beside = reward.AddComponent<PopBeside>();
        beside.pop = (RectTransform)rc;
        beside.follower = fx;
        // The exclamation mark only quiets the compiler: if CreateCanvas stopped adding a
        // CanvasScaler, null would be stored here.
        beside.scaler = canvas.GetComponent<CanvasScaler>()!;

        var (gift, gc) = Modal(c, "unlockallpopz", new Vector2(620f, 380f), "New Rifle!", ObserverTextKeys.GiftPopTitle, UiArt.Icon.Gift);
        Label(gc, "Text", new Vector2(0f, 10f), new Vector2(560f, 100f), "This rifle is yours. Take it on your next hunt!", 28, Color.white, ObserverTextKeys.GiftPopText);
        UIFactory.CreateImage("Rifle", gc, new Vector2(0f, -60f), new Vector2(60f, 60f), Gold, UiArt.IconSprite(UiArt.Icon.Bullet)).raycastTarget = false;
        Btn(gc, "Btn_Take", new Vector2(0f, -135f), "TAKE IT", ObserverTextKeys.Take, Orange, () => { HuntSound.Button(); pops.Unlockedgunpop(); }, 260f);
        pops.unlockallpopz = gift;

        var (rate, rtc) = Modal(c, "RatePop", new Vector2(640f, 420f), "Enjoying the hunt?", ObserverTextKeys.RatePopTitle, UiArt.Icon.Star);
        // Prompt and thanks occupy the same place, so only one may be visible at a time. The
        // thanks text starts hidden.
        var prompt = Label(rtc, "Text", new Vector2(0f, 45f), new Vector2(580f, 50f), "Rate us 5 stars!", 28, Color.white, ObserverTextKeys.RatePopText).gameObject;
        var thanks = Label(rtc, "Thanks", new Vector2(0f, 45f), new Vector2(580f, 50f), "Thank you! We will do better.", 28, Color.white, ObserverTextKeys.RateThanks).gameObject;
        thanks.SetActive(false);
        // Two components on this root share the work: rateScript gets the gold fills and the RATE
        // button, and the other gets the texts, the star transforms and a link to rateScript.
        var row = rate.AddComponent<rateScript>();
        var pop = rate.AddComponent<RatePopUp_Quorvex>();
        pop.thankYou = thanks;
        pop.ratePrompt = prompt;
        pop.row = row;
        var lit = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            // The name, "0" to "4", is where a star carries its number, as OnClickRate is given
            // none below, so do not rename the stars. At 100 apart and 84 wide they leave 16
            // between them.
            var star = UIFactory.CreateButton(i.ToString(System.Globalization.CultureInfo.InvariantCulture), rtc, new Vector2(-200f + i * 100f, -35f), new Vector2(84f, 84f), null,
                new Color(1f, 1f, 1f, 0.18f), 24, UiArt.IconSprite(UiArt.Icon.Star));
            var fill = UIFactory.CreateImage("Filled", star.transform, Vector2.Zero, new Vector2(84f, 84f), Gold, UiArt.IconSprite(UiArt.Icon.Star));
            fill.raycastTarget = false;
            // The gold fill lies over the faint star and starts hidden. lit[i] and Stars[i] refer
            // to the same star, so the order must match.
            fill.gameObject.SetActive(false);
            star.gameObject.AddComponent<OnClickRate>();
            pop.Stars.Add(star.transform);
            lit[i] = fill.gameObject;
        }
        row.Ratestars = lit;
        Btn(rtc, "Btn_Later", new Vector2(-140f, -150f), "LATER", ObserverTextKeys.Later, Grey, pops.RateClose);
        // One click runs both calls in this order, first the manager's and then the star row's.
        var rateBtn = Btn(rtc, "Btn_Rate", new Vector2(140f, -150f), "RATE", ObserverTextKeys.Rate, Orange, () => { pops.Rate_Btn(); row.Ratebtnz(); });
        row.ratebtn = rateBtn.gameObject;
        // Not offered at first. The star row holds the reference, so that the button can be shown
        // later.
        rateBtn.gameObject.SetActive(false);
        pops.RatePop = rate;

        var (share, sc) = Modal(c, "SharePop", new Vector2(640f, 400f), "Share", ObserverTextKeys.SharePopTitle, UiArt.Icon.Globe);
        Label(sc, "Text", new Vector2(0f, 30f), new Vector2(580f, 80f), "Tell your friends about your hunt!", 28, Color.white, ObserverTextKeys.SharePopText);
        var tester = share.AddComponent<Sharetesting>();
        var more = UIFactory.CreateRect("sharepanel", sc, new Vector2(0f, -60f), new Vector2(600f, 70f));
        Btn(more, "Btn_ShareAny", Vector2.Zero, "SHARE", ObserverTextKeys.Share, new Color(0.2f, 0.45f, 0.7f), pops.sharenormal, 300f);
        tester.sharepanel = more.gameObject;
        Btn(sc, "Btn_Close", new Vector2(-200f, -145f), "LATER", ObserverTextKeys.Later, Grey, pops.ShareClose, 180f);
        // Calls the manager and then the Sharetesting on this pop-up, whereas the strip's MORE
        // GAMES button below calls the manager alone.
        Btn(sc, "Btn_More", new Vector2(0f, -145f), "MORE GAMES", ObserverTextKeys.MoreGames, Grey, () => { pops.mg(); tester.ShareActions(5); }, 180f);
        Btn(sc, "Btn_Share", new Vector2(200f, -145f), "SHARE", ObserverTextKeys.Share, Orange, pops.ShareBtn, 180f);
        pops.SharePop = share;

        // the completion strip sits above the result card and leaves its buttons free
        var comp = UIFactory.CreateImage("CompPop", c, new Vector2(0f, 305f), new Vector2(640f, 84f), Card, UiArt.RoundedRect(16));
        Label(comp.transform, "Text", new Vector2(-150f, 0f), new Vector2(300f, 60f), "Great hunt!", 30, Gold, ObserverTextKeys.CompletePopText);
        Btn(comp.transform, "Btn_MoreGames", new Vector2(80f, 0f), "MORE GAMES", ObserverTextKeys.MoreGames, Grey, pops.mg, 170f);
        Btn(comp.transform, "Btn_Share", new Vector2(240f, 0f), "SHARE", ObserverTextKeys.Share, Orange, pops.sharenormal, 140f);
        // The strip does not come from Modal, so it has to be hidden here.
        comp.gameObject.SetActive(false);
        pops.CompPop = comp.gameObject;
        return pops;
    }
}
