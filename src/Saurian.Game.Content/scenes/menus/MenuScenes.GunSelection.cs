/*
 * Builds the rifle shop scene in code: a 3D showroom with one model per rifle, and a canvas over
 * it with the name, stats, price and buying controls. BuildGunSelection gets the models from
 * BuildShowroom, makes the widgets and hands both, with arrays read from RifleTable, to a
 * GunSel_Handler. The buttons reach that handler through lambdas, so a click runs against the
 * finished object. The handler and its helper components share one object, which stays inactive
 * until their fields are set and is switched on near the end.
 */
using K = Saurian.Game.Localisation.MenuTextKeys;
using O = Saurian.Game.Localisation.ObserverTextKeys;

namespace Saurian.Game.Content;

public static partial class MenuScenes
{
    /// <summary>Where the shown rifle turns, in front of the camera.</summary>
    static readonly Vector3 DisplayPoint = new(0f, 1.15f, 0f);
    // just over the pedestal's top plate and the gold ring on it
    const float PedestalTop = 0.875f;

    static void BuildGunSelection(Scene s)
    {
        Audio.GameSounds.CreateManager();
        LanguageObjects(out var texts);
        BuildShowroom(s, out var models);

        var canvas = UIFactory.CreateCanvas("Canvas_GunSel", 10);
        var root = canvas.transform;
        var shopGo = new GameObject("GunSel_Handler");
        // Inactive while it is being put together, so its components don't start up with half of
        // their references missing. The matching SetActive(true) must stay after the last field is
        // set.
        shopGo.SetActive(false);
        var shop = shopGo.AddComponent<GunSel_Handler>();

        // top bar
        var back = MenuUi.Button("Btn_Back", root, new Vector2(120, -52), new Vector2(190, 60), MenuUi.Slate, () => shop.Btn_BackClick(),
            caption: MenuUi.English(K.Back), fontSize: 24, icon: UiArt.Icon.ArrowLeft, anchor: new Vector2(0, 1));
        // Takes the last Text found in the button as its caption. Last throws on an empty
        // sequence, so the button must be built with a caption.
        texts.Text_Back = new[] { back.GetComponentsInChildren<Text>().Last() };
        var title = MenuUi.Keyed(K.SelectGun, root, new Vector2(0, 310), new Vector2(700, 56), 40, MenuUi.Gold, bold: true);
        MenuUi.Shadowed(title);
        var coins = MenuUi.Coins(root, new Vector2(-130, -44), new Vector2(1, 1), counting: false);

        var prev = MenuUi.IconButton("Btn_Prev", root, new Vector2(-560, 90), 80, UiArt.Icon.ArrowLeft, new Color(0, 0, 0, 0.5f), () => shop.Btn_PrevGun());
        var next = MenuUi.IconButton("Btn_Next", root, new Vector2(560, 90), 80, UiArt.Icon.ArrowRight, new Color(0, 0, 0, 0.5f), () => shop.Btn_NextGun());
        // "1 / 10" is only the starting text; the label goes to GunShopReadout as its index
        // further down.
        var dots = MenuUi.Label("Index", root, new Vector2(0, 262), new Vector2(300, 30), "1 / 10", 22, MenuUi.Muted);
        MenuUi.Keyed(K.DragToTurn, root, new Vector2(0, -112), new Vector2(600, 28), 18, new Color(1, 1, 1, 0.45f));

        // bottom panel: name, stats, the main button
        var panel = MenuUi.Panel("Panel", root, new Vector2(0, -240), new Vector2(1200, 210));
        var pt = panel.transform;
        var name = MenuUi.Label("Text_GunName", pt, new Vector2(-400, 40), new Vector2(340, 60), "", 38, MenuUi.Gold, TextAnchor.MiddleLeft, true);
        // Best fit picks a size between 20 and 38, so a long rifle name shrinks to stay inside the
        // 340 wide label instead of spilling towards the stats.
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 20;
        name.resizeTextMaxSize = 38;
        MenuUi.Shadowed(name);
        var kind = MenuUi.Label("Text_Snipers", pt, new Vector2(-400, -8), new Vector2(340, 30), MenuUi.English(K.Snipers), 20, MenuUi.Muted, TextAnchor.MiddleLeft);
        texts.Text_Snipers = new[] { kind };
        var info = MenuUi.Label("Info", pt, new Vector2(-400, -52), new Vector2(340, 30), "", 18, MenuUi.Text, TextAnchor.MiddleLeft);

        // The order of these keys fixes what each index of bars and labels means: 0 fire rate, 1
        // reload speed, 2 stability, 3 suppression. The language texts and the shop's stat fields
        // below pick them by number, so a reorder here has to be repeated there.
        string[] statKeys = { K.FireRate, K.ReloadSpeed, K.Stability, K.Suppression };
        var bars = new Image[4];
        var labels = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            // The rows lie 40 apart, at y 60, 20, -20 and -60, evenly round the panel's middle.
            float y = 60 - i * 40;
            labels[i] = MenuUi.Label("Text_" + statKeys[i], pt, new Vector2(-95, y), new Vector2(190, 30), MenuUi.English(statKeys[i]), 20, MenuUi.Text, TextAnchor.MiddleLeft);
            bars[i] = MenuUi.Bar("Bar_" + statKeys[i], pt, new Vector2(130, y), new Vector2(240, 14), MenuUi.Gold);
        }
        texts.Text_FR = new[] { labels[0] };
        texts.Text_RS = new[] { labels[1] };
        texts.Text_SB = new[] { labels[2] };
        texts.Text_SPR = new[] { labels[3] };

        var main = MenuUi.Button("Btn_Sel", pt, new Vector2(420, 20), new Vector2(280, 86), MenuUi.Green, () => shop.Btn_SelectGun(), fontSize: 34);
        // The price is a child of the main button and is hidden or shown together with it.
        var cost = MenuUi.Label("Text_GunCost", main.transform, Vector2.Zero, new Vector2(260, 70), "", 34, Color.white, bold: true);
        MenuUi.Shadowed(cost);
        // Shares the main button's spot but is its sibling, so switching the button off leaves
        // this label alone. It starts hidden, because shown together the two would overlap.
        var select = MenuUi.Label("Btn_Select", pt, new Vector2(420, 20), new Vector2(280, 60), MenuUi.English(K.Select), 30, MenuUi.Gold, bold: true);
        select.gameObject.SetActive(false);
        var hint = MenuUi.Keyed(K.NotEnoughCoins, pt, new Vector2(420, -50), new Vector2(300, 30), 20, Color.Hex("#ff8a7a"));
        hint.gameObject.SetActive(false);
        // This button, the video button and the coin hint take up much the same space under the
        // main button. All three start hidden, and showing two at once would stack them.
        var connect = MenuUi.Button("Btn_FConnect", pt, new Vector2(420, -60), new Vector2(200, 44), MenuUi.Blue, () => shop.Btn_FConnectClick(), K.Connect, fontSize: 20);
        connect.gameObject.SetActive(false);
        var watch = MenuUi.Button("Btn_Watch5Video", pt, new Vector2(420, -60), new Vector2(280, 56), MenuUi.Blue, null, fontSize: 18);
        var watchText = MenuUi.Label("Text_5Video", watch.transform, Vector2.Zero, new Vector2(260, 50), "", 16, Color.white);
        watch.gameObject.SetActive(false);

        // the purchase's celebration: coins burst from the main button, a line over the pedestal
        var burst = MenuUi.Rect("CoinBurst", pt, new Vector2(420, 20), Vector2.Zero);
        // The coins are made once, hidden, and handed to GunCelebration as a ready set; the
        // array's length alone decides how many there are.
        var burstCoins = new Image[16];
        for (int i = 0; i < burstCoins.Length; i++)
        {
            var coin = MenuUi.Icon("Coin", burst, Vector2.Zero, 40, UiArt.Icon.Coin, MenuUi.Gold);
            coin.gameObject.SetActive(false);
            burstCoins[i] = coin;
        }
        var owned = MenuUi.Label("Text_Bought", root, new Vector2(0, 200), new Vector2(900, 56), "", 40, MenuUi.Gold, bold: true);
        MenuUi.ShrinkToFit(owned, 22);
        MenuUi.Shadowed(owned, 3f);
        owned.gameObject.SetActive(false);
        var celebration = shopGo.AddComponent<GunCelebration>();
        celebration.coins = burstCoins;
        celebration.banner = owned;

        // the question before coins are spent: an opaque panel over a dimmed shop
        var ask = UIFactory.CreateStretched("BuyConfirm", root);
        MenuUi.Shade(ask, 0.6f);
        var box = MenuUi.Panel("Box", ask, new Vector2(0, 10), new Vector2(660, 370));
        MenuUi.Icon("Coin", box.transform, new Vector2(0, 135), 76, UiArt.Icon.Coin, MenuUi.Gold);
        HuntText.Observe(MenuUi.Label("Title", box.transform, new Vector2(0, 72), new Vector2(600, 50), "Buy rifle", 34, MenuUi.Gold, bold: true), O.BuyTitle, upperCase: false);
        var question = MenuUi.Label("Question", box.transform, new Vector2(0, -8), new Vector2(600, 96), "", 28, MenuUi.Text);
        MenuUi.ShrinkToFit(question, 16);
        // Sits on the handler's object and not on the panel, so hiding the panel doesn't switch
        // this component off as well. It has to exist before the two lambdas below can capture it.
        var confirm = shopGo.AddComponent<GunBuyConfirm>();
        var yes = MenuUi.Button("Btn_Yes", box.transform, new Vector2(-135, -120), new Vector2(230, 70), MenuUi.Green, () => confirm.Btn_Yes(), caption: "Yes", fontSize: 30);
        var no = MenuUi.Button("Btn_No", box.transform, new Vector2(135, -120), new Vector2(230, 70), MenuUi.Slate, () => confirm.Btn_No(), caption: "No", fontSize: 30);
        // Passing true also finds a Text on an inactive object. The captions given above are
        // starting texts; these calls tie the labels to their translation keys.
        HuntText.Observe(yes.GetComponentInChildren<Text>(true)!, O.Yes, upperCase: false);
        HuntText.Observe(no.GetComponentInChildren<Text>(true)!, O.No, upperCase: false);
        confirm.panel = ask.gameObject;
        confirm.box = box.transform;
        confirm.question = question;
        ask.gameObject.SetActive(false);

        // the rifle table the hunt uses
        var table = RifleTable.Rifles;
        // Guns, Gun_Names and GunCost run in parallel: index i is RifleTable.Rifles[i] in each,
        // because BuildShowroom fills the models in table order. Sorting or filtering one of them
        // alone would show a rifle with another one's name or price.
        shop.Guns = models;
        shop.Gun_Names = table.Select(r => r.Name).ToArray();
        shop.GunCost = table.Select(r => r.Price).ToArray();
        shop.mf_FireRateFill = RifleTable.Fills("FireRate");
        shop.mf_ReloadSpeedFill = RifleTable.Fills("ReloadSpeed");
        shop.mf_StabilityFill = RifleTable.Fills("Stability");
        shop.mf_SuppresionFill = RifleTable.Fills("Suppression");
        shop.m_FireRate = bars[0];
        shop.m_ReloadSpeed = bars[1];
        shop.m_Stability = bars[2];
        shop.m_Suppresion = bars[3];
        shop.Text_GunName = name;
        shop.Text_GunCost = cost;
        // The shop gets the label of the top bar's coin counter itself, which was built above with
        // counting off.
        shop.Text_TotalCash = coins.label!;
        shop.Btn_Next = next.gameObject;
        shop.Btn_Prev = prev.gameObject;
        shop.Btn_Select = select;
        shop.Select = MenuUi.English(K.Select);
        shop.Btn_FConnect = connect.gameObject;
        shop.Btn_Sel = main.gameObject;
        shop.Btn_Watch5Video = watch.gameObject;
        shop.Text_5Video = watchText;
        shop.confirm = confirm;
        shop.celebration = celebration;

        // The three helpers from here on each hold a reference to the shop and are added while the
        // object is still inactive, so shop, hint and label are in place before it is switched on.
        var priceHint = shopGo.AddComponent<GunPriceHint>();
        priceHint.shop = shop;
        priceHint.hint = hint;
        priceHint.buttonImage = main.image!;
        var readout = shopGo.AddComponent<GunShopReadout>();
        readout.shop = shop;
        readout.index = dots;
        readout.info = info;
        shopGo.AddComponent<GunSelectCaption>().shop = shop;
        // From here on the handler and its helpers are live. A field set after this line could
        // come too late for their start-up.
        shopGo.SetActive(true);
        // refusals are said just over the rifle's panel, clear of the stats
        MenuUi.Notice(-100);
    }

    /// <summary>A dark studio with a lit turntable; the ten rifle models wait on it, one shown at a time.</summary>
    static void BuildShowroom(Scene s, out GameObject[] models)
    {
        var rs = s.renderSettings;
        rs.skyTopColor = Color.Hex("#0d1119");
        rs.skyHorizonColor = Color.Hex("#1f2633");
        rs.groundColor = Color.Hex("#0b0d12");
        rs.ambientLight = new Color(0.42f, 0.44f, 0.5f);
        rs.fog = false;

        var sunGo = new GameObject("Key Light");
        sunGo.transform.rotation = Quat.Euler(35f, 30f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.color = new Color(1f, 0.95f, 0.88f);
        sun.intensity = 1.15f;
        rs.sun = sun;

        // One white material serves the whole room; the colours are given to the meshes
        // themselves.
        var mat = new Material(Color.white, "Showroom");
        void Solid(string name, Mesh mesh, Vector3 at, Material? m = null)
        {
            // Marked static because these pieces stay put. The ring and the rifles turn, so they
            // are built by hand below without the flag.
            var go = new GameObject(name) { isStatic = true };
            go.transform.position = at;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = m ?? mat;
        }
        Solid("Floor", new MeshBuilder().AddCylinder(7f, 0.05f, 32, Color.Hex("#1a1f28")).ToMesh("Floor"), new Vector3(0, -0.05f, 0));
        Solid("Wall", new MeshBuilder().AddQuad(16f, 8f, Color.Hex("#131824"), Color.Hex("#2a3345"), false,
            Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, 4f, 5f)).ToMesh("Wall"), Vector3.Zero);
        // The body is 0.8 high and the plate on it 0.04, so the top lies at 0.84. The ring is
        // centred at 0.85, and PedestalTop, 0.875, clears both; change these heights together.
        Solid("Pedestal", new MeshBuilder(Shading.Flat).AddCylinder(0.5f, 0.8f, 24, Color.Hex("#262c37"))
            .AddCylinder(0.54f, 0.04f, 24, Color.Hex("#3a404c"), true, Matrix4x4.CreateTranslation(0, 0.8f, 0)).ToMesh("Pedestal"), Vector3.Zero);

        // a slow gold ring under the display
        var ring = new GameObject("Ring");
        ring.transform.position = new Vector3(0, 0.85f, 0);
        var rr = ring.AddComponent<MeshRenderer>();
        var rb = new MeshBuilder(Shading.Flat);
        for (int i = 0; i < 12; i++)
        {
            // Twelve boxes stand 30 degrees apart on a circle of radius 0.44, inside the plate's
            // 0.54. Each is turned by -a before it is moved out, which points its long side away
            // from the centre; for i = 3 it sits at z 0.44 and its length runs along z.
            float a = i * MathF.Tau / 12f;
            rb.AddBox(new Vector3(0.08f, 0.015f, 0.035f), Color.Hex("#f2c14e"),
                Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.44f, 0, MathF.Sin(a) * 0.44f));
        }
        rr.mesh = rb.ToMesh("Ring");
        rr.sharedMaterial = mat;
        var spin = ring.AddComponent<Rotateobject>();
        spin.Rot = 1;
        spin.speed = 25f;

        // the turntable: dragging turns its first child, each rifle also spins slowly on its own pivot
        var table = new GameObject("Turntable");
        table.transform.position = DisplayPoint;
        var models3 = new GameObject("Models");
        // The nesting is Turntable, Models, Gun_n, Model. Models must stay the turntable's first
        // child, since that is the one a drag turns; passing false keeps each child's local pose,
        // so the pivots start exactly on DisplayPoint.
        models3.transform.SetParent(table.transform, false);
        table.AddComponent<RotateObjectByUser>();
        models = new GameObject[RifleTable.Count];
        var gunMat = new Material(Color.white, "Rifle");
        for (int i = 0; i < models.Length; i++)
        {
            var def = RifleTable.Rifles[i];
            var pivot = new GameObject("Gun_" + (i + 1));
            pivot.transform.SetParent(models3.transform, false);
            // The slow spin sits on the pivot, one level below the node that dragging turns, so
            // the two rotations add up instead of overwriting each other.
            var turn = pivot.AddComponent<Rotateobject>();
            turn.Rot = 1;
            turn.speed = 16f;
            var body = new GameObject("Model");
            body.transform.SetParent(pivot.transform, false);
            // the whole rifle, magazine in place, as it will be carried
            var mesh = new MeshBuilder(Shading.Flat)
                .Append(RifleRigs.BodyMesh(def), Matrix4x4.Identity)
                .Append(RifleRigs.MagazineMesh(def), Matrix4x4.CreateTranslation(RifleModels.MagazineMount(def)))
                .ToMesh("Shop_" + def.Name);
            float scale = 1.35f;
            body.transform.localScale = new Vector3(scale);
            body.transform.localRotation = Quat.Euler(0f, 90f, 0f);
            // centre the model on the pivot so it turns about its middle
            var c = mesh.bounds.center;
            // The centre is scaled and rotated like the mesh before it is taken away, or the model
            // would swing round a point beside it. The next step changes only the height: the
            // lowest point ends at 0.875 - 1.15 = -0.275 below the turntable, which is PedestalTop
            // in the world. With the centre 0.1 above the lowest point, the shift is -0.275 +
            // 0.135 = -0.14.
            body.transform.localPosition = -Vector3.Transform(c * scale, body.transform.localRotation);
            // and let it rest on the pedestal (on its bipod where it has one) instead of hanging over it
            body.transform.localPosition += new Vector3(0f, PedestalTop - DisplayPoint.Y + (c.Y - mesh.bounds.min.Y) * scale, 0f);
            var r = body.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = gunMat;
            // The pivot is what is hidden and handed out, so its spin stops with it. All rifles
            // start hidden, and it is left to the shop to show one.
            pivot.SetActive(false);
            models[i] = pivot;
        }

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 36f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 40f;
        cam.clearFlags = CameraClearFlags.Skybox;
        camGo.AddComponent<AudioListener>();
        // The camera stands 2.6 in front of the turntable and looks down at a point just over the
        // pedestal's top, so the resting rifle is near the middle of the view. The wall at z 5
        // lies well within the far plane.
        camGo.transform.position = new Vector3(0f, 1.5f, -2.6f);
        camGo.transform.LookAt(new Vector3(0f, 0.92f, 0f));
    }
}
