using MT = Saurian.Game.Localisation.MenuTextKeys;

namespace Saurian.Game;

/// <summary>
/// The creature viewer's camera: orbits, chases or stays put by one creature, zooms in steps with the
/// wheel, and draws the side panel (keys, frame rate, screen and camera switches, model settings) whose
/// settings it pushes into the creature's body controller. Escape goes back to the menu.
/// </summary>
public class cam_cs : Behaviour
{
    public BodyController? anky, brach, comp, dilo, dime, ovi, para, ptera, rap, rex, spino, steg, tric, carno;
    public int cammode;
    public bool wireframe;
    public bool gui = true;
    public float yadd;
    public float distance;
    public float zoom;
    public float x, y;
    public Vector3 distanceVector;
    public float timer, frame, fps;
    public Transform[] target = Array.Empty<Transform>();
    public new string name = "";
    public string infos = "";
    public int lod, body, eyes;
    public int dino;
    public float scale;
    public bool load;
    public bool AI;

    /// <summary>The field guide's cards, by model prefix.</summary>
    public readonly Dictionary<string, FieldGuideCard> cards = new();

    /// <summary>The scene to return to on Escape.</summary>
    public string menuScene = "Menu";
    /// <summary>
    /// Our models are built at life size and do not stand to the table's heights and distances as the
    /// models they were set for: the camera offset is scaled by <see cref="framing"/> so that, before
    /// zooming, the camera stands about <see cref="reach"/> body sizes away whatever the species.
    /// </summary>
    public float framing = 0.5f;
    public float reach = 1.4f;

    /// <summary>First child of a creature's object, what the viewer shows it as, and the camera's height and distance before scaling.</summary>
    public readonly record struct ViewerRow(string child, string display, float yadd, float distance);

    public static readonly ViewerRow[] Rows =
    {
        new("Comp", "Compsognathus", 2, 5),
        new("Rap", "Velociraptor", 7, 10),
        new("Ovi", "Oviraptor", 7, 10),
        new("Dilo", "Dilophosaurus", 7, 10),
        new("Rex", "Tyrannosaurus Rex", 20, 35),
        new("Spino", "Spinosaurus", 20, 35),
        new("Tric", "Triceratops", 15, 20),
        new("Brach", "Brachiosaurus", 20, 40),
        new("Dime", "Dimetrodon", 10, 15),
        new("Para", "Parasaurolophus", 15, 20),
        new("Steg", "Stegosaurus", 15, 20),
        new("Anky", "Ankylosaurus", 10, 20),
        new("Ptera", "Pteranodon", 10, 15),
        new("Carnotaurus", "Carnotaurus", 15, 25),
    };

    public static ViewerRow? RowOf(string child)
    {
        foreach (var r in Rows) if (r.child == child) return r;
        return null;
    }

    /// <summary>The body controller field that belongs to a creature's first child.</summary>
    public ref BodyController? Field(string child)
    {
        switch (child)
        {
            case "Anky": return ref anky;
            case "Brach": return ref brach;
            case "Comp": return ref comp;
            case "Dilo": return ref dilo;
            case "Dime": return ref dime;
            case "Ovi": return ref ovi;
            case "Para": return ref para;
            case "Ptera": return ref ptera;
            case "Rex": return ref rex;
            case "Spino": return ref spino;
            case "Steg": return ref steg;
            case "Tric": return ref tric;
            case "Carnotaurus": return ref carno;
            default: return ref rap;
        }
    }

    public Transform? current => target.Length > 0 ? target[Math.Clamp(dino, 0, target.Length - 1)] : null;
    public string currentChild => current != null && current.childCount > 0 ? current.GetChild(0).name : "";
    public BodyController? controller => current != null ? Field(currentChild) : null;

    // --- every frame --------------------------------------------------------------------------

    public override void Start() => ShowOnly(dino);

    public override void Update()
    {
        frame++;
        timer += Time.unscaledDeltaTime;
        if (timer > 1f)
        {
            fps = frame;
            frame = 0f;
            timer = 0f;
        }
        if (Input.GetKeyDown(KeyCode.Escape)) LoadingManager.LoadThroughLoading(runtime, menuScene);
    }

    public override void LateUpdate()
    {
        GL.wireframe = wireframe;
        var t = current;
        if (t == null) return;
        if (!load) Exchange();

        float wheel = Input.mouseScrollDelta.Y;
        if (wheel > 0f && distance > zoom) zoom += 2f;
        else if (wheel < 0f && zoom > -2f * distance) zoom -= 2f;

        float s = t.localScale.X * framing;
        distanceVector = new Vector3(0f, yadd * s, (zoom - distance) * s);
        bool middle = Input.GetMouseButton(2);
        float pitch;
        switch (cammode)
        {
            case 1:
                if (middle)
                {
                    y -= 5f * Input.GetAxis("Mouse Y");
                    x += 10f * Input.GetAxis("Mouse X");
                }
                else x = Mathf.LerpAngle(x, t.eulerAngles.Y, 0.05f);
                pitch = Mathf.DeltaAngle(0f, t.eulerAngles.Z) + y;
                break;
            case 2:
                transform.rotation = Quat.LookRotation(Focus(t) - transform.position, Vector3.UnitY);
                return;
            default:
                if (middle)
                {
                    x += 5f * Input.GetAxis("Mouse X");
                    y -= 5f * Input.GetAxis("Mouse Y");
                }
                pitch = y;
                break;
        }
        var rot = Quat.Euler(pitch, x, 0f);
        transform.position = t.position + Vector3.Transform(distanceVector, rot);
        // the offset alone leaves the body well below the middle of the view: aim at it
        var look = Focus(t) - transform.position;
        transform.rotation = look.LengthSquared() > 1e-6f ? Quat.LookRotation(look, Vector3.UnitY) : rot;
    }

    /// <summary>The middle of the creature's visible body.</summary>
    static Vector3 Focus(Transform t) => VisibleBounds(t).center;

    static Bounds VisibleBounds(Transform t)
    {
        bool any = false;
        Bounds b = new(t.position, Vector3.Zero);
        foreach (var r in t.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || r.mesh == null) continue;
            if (!any) { b = r.bounds; any = true; }
            else b.Encapsulate(r.bounds);
        }
        return b;
    }

    public override void OnDisable() => GL.wireframe = false;

    // --- settings exchange --------------------------------------------------------------------

    /// <summary>Reads the creature's settings once; then, while the panel shows, writes the panel's into it.</summary>
    public void Exchange()
    {
        var c = controller;
        var row = RowOf(currentChild);
        if (!load)
        {
            if (row is { } r)
            {
                yadd = r.yadd;
                distance = r.distance;
                name = r.display;
            }
            var t = current;
            if (t != null && distance > 0f)
            {
                var b = VisibleBounds(t);
                float size = MathF.Max(b.size.X, MathF.Max(b.size.Y, b.size.Z)) / MathF.Max(0.001f, t.localScale.X);
                if (size > 0f) framing = reach * size / distance;
            }
            if (c != null)
            {
                infos = c.infos;
                AI = c.AI;
                body = c.BodySkin;
                eyes = c.EyesSkin;
                lod = c.LodLevel;
                scale = c.scale;
            }
            load = true;
            return;
        }
        if (!gui || c == null) return;
        infos = c.infos;
        c.AI = AI;
        c.BodySkin = body;
        c.EyesSkin = eyes;
        c.LodLevel = lod;
        c.scale = scale;
    }

    /// <summary>Moves to the next creature (after the last, the first) and reads its settings afresh.</summary>
    public void NextDino()
    {
        if (target.Length == 0) return;
        var was = current;
        dino = (dino + 1) % target.Length;
        var now = current;
        if (was != null && now != null && was != now)
        {
            // the next one takes the stage where the last one stood
            now.position = was.position;
            now.rotation = UprightHeading(was);
        }
        ShowOnly(dino);
        load = false;
        zoom = 0f;
        Exchange();
    }

    static Quaternion UprightHeading(Transform t) => Quat.Euler(0f, t.eulerAngles.Y, 0f);

    /// <summary>Shows the creature at <paramref name="index"/> and hides the others.</summary>
    public void ShowOnly(int index)
    {
        for (int i = 0; i < target.Length; i++)
            if (target[i] != null) target[i].gameObject.SetActive(i == index);
    }

    public static string CamCaption(int mode) => mode switch { 1 => "Cam Chase", 2 => "Cam Lock", _ => "Cam Free" };
    public static string LodCaption(int lod) => lod < 0 ? "LOD_Auto" : "LOD_" + lod;
    public static int NextLod(int lod) => lod >= 2 ? -1 : lod + 1;

    // --- the panel ----------------------------------------------------------------------------

    static readonly Color Yellow = new(1f, 0.92f, 0.3f);
    const string Dashes = "---------------------------------------------------------";

    /// <summary>The panel is laid out for a 720-pixel-high screen and grows with taller ones, so it reads the same at any size.</summary>
    float K => MathF.Max(1f, Screen.height / 720f);

    Rect R(float px, float py, float w, float h) { float k = K; return new Rect(px * k, py * k, w * k, h * k); }

    public override void OnGUI()
    {
        float mx = Input.mousePosition.X;
        if (mx < 5f) gui = true;
        else if (mx > 240f * K) gui = false;
        if (load) Exchange();
        if (!gui) return;

        float k = K;
        var skin = GUI.skin;
        var label = new GUIStyle(skin.label) { fontSize = (int)MathF.Round(11.5f * k), wordWrap = false };
        var button = new GUIStyle(skin.button) { fontSize = (int)MathF.Round(12 * k) };
        var box = new GUIStyle(skin.box) { fontSize = (int)MathF.Round(15 * k), fontStyle = FontStyle.Bold };

        GUI.backgroundColor = new Color(0.1f, 0.12f, 0.1f, 0.82f);
        GUI.Box(new Rect(0, 0, 240 * k, Screen.height), name, box);
        GUI.backgroundColor = Color.white;
        // nothing spills out of the panel onto the scene
        GUI.BeginGroup(new Rect(0, 0, 240 * k, Screen.height));
        GUI.contentColor = Yellow;
        void L(float py, string text, float w = 235f) => GUI.Label(R(5, py, w, 20), text, label);
        L(20, "KEYS:");
        L(30, Dashes);
        L(40, "Middle Mouse = Camera/Zoom");
        L(60, "Right Mouse = Spine move");
        L(80, "Left Mouse = Attack/Rise");
        L(100, "W,A,S,D = Moves");
        L(120, "LeftShift = Run/Landing/Fly Down");
        L(140, "Space = Steps/Jump/Takeoff/Fly Up");
        L(160, "E = Growl");
        L(180, "Num 1-9 = Idles/Eat/Drink/Sit/Sleep/Die");
        L(200, "Esc = Back to the menu");
        L(220, "SCREEN:");
        L(230, Dashes);
        GUI.Label(R(5, 250, 55, 20), "Fps " + fps, label);
        GUI.contentColor = Color.white;
        if (GUI.Button(R(60, 250, 120, 20), "Fullscreen", button)) Screen.fullScreenRequested = true;
        if (GUI.Button(R(60, 270, 120, 20), CamCaption(cammode), button)) cammode = cammode >= 2 ? 0 : cammode + 1;
        if (GUI.Button(R(60, 290, 120, 20), wireframe ? "Wireframe : ON" : "Wireframe : OFF", button)) wireframe = !wireframe;
        if (GUI.Button(R(60, 310, 120, 20), "Reset World", button)) SceneManager.LoadScene(SceneManager.GetActiveScene().name);

        GUI.contentColor = Yellow;
        L(360, "MODEL:");
        L(370, Dashes);
        L(390, infos, 95);
        L(430, "Dino AI");
        L(450, "Body skin");
        L(470, "Eyes skin");
        L(490, "Model Scale");
        L(510, "Change Dino");
        GUI.contentColor = Color.white;
        if (GUI.Button(R(100, 390, 120, 20), LodCaption(lod), button)) lod = NextLod(lod);
        if (GUI.Button(R(100, 430, 120, 20), AI ? "True" : "False", button)) AI = !AI;
        if (GUI.Button(R(100, 450, 120, 20), "Skin " + body, button)) body = body >= 2 ? 0 : body + 1;
        if (GUI.Button(R(100, 470, 120, 20), "Type " + eyes, button)) eyes = eyes >= 15 ? 0 : eyes + 1;
        scale = GUI.HorizontalSlider(R(100, 493, 120, 14), scale, 0.05f, 0.5f);
        if (GUI.Button(R(100, 510, 120, 20), currentChild, button)) NextDino();
        GUI.contentColor = Color.white;
        GUI.EndGroup();
        DrawCard(k, label, box);
    }

    /// <summary>The field guide card at the top right: size, food, where it is hunted, where to aim, how many were taken.</summary>
    void DrawCard(float k, GUIStyle label, GUIStyle box)
    {
        if (!cards.TryGetValue(currentChild, out var card)) return;
        float w = 270f * k, x0 = Screen.width - w - 10f * k, y0 = 10f * k;
        GUI.backgroundColor = new Color(0.1f, 0.12f, 0.1f, 0.82f);
        GUI.Box(new Rect(x0, y0, w, 184f * k), FieldGuideCard.Text(MT.FieldGuide) + ": " + name, box);
        GUI.backgroundColor = Color.white;
        var wrap = new GUIStyle(label) { wordWrap = true };
        float y = y0 + 26f * k;
        void Line(string key, string value, float h = 20f)
        {
            GUI.contentColor = Yellow;
            GUI.Label(new Rect(x0 + 8f * k, y, 95f * k, h * k), FieldGuideCard.Text(key), label);
            GUI.contentColor = Color.white;
            GUI.Label(new Rect(x0 + 105f * k, y, w - 112f * k, h * k), value, wrap);
            y += h * k;
        }
        Line(MT.Length, card.length.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " m");
        Line(MT.Diet, FieldGuideCard.Text(card.dietKey));
        Line(MT.FoundIn, card.FoundIn(), 70f);
        Line(MT.Aim, card.Aim());
        Line(MT.Taken, SpeciesTally.Taken(PlayerPrefs, card.species).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
