using System.Numerics;
using System.Runtime.CompilerServices;

namespace Saurian.Engine;

public enum MapShape { Circle, Square }

/// <summary>
/// The minimap: an interface panel showing every active <see cref="MapMarker"/> around the tracked
/// player, scaled from world units to the panel and turned with the player's heading (ahead is up).
/// Put it on an element inside a canvas; it draws its icons as child images.
/// </summary>
public sealed class MapCanvasController : Behaviour
{
    public static MapCanvasController? Instance { get; private set; }

    /// <summary>The transform the map is centred on (the player's camera).</summary>
    public Transform? playerTransform;
    /// <summary>World distance from the centre to the rim.</summary>
    public float radarDistance = 150f;
    public MapShape mapShape = MapShape.Circle;
    public bool rotateWithPlayer = true;
    /// <summary>Hide markers beyond the rim instead of pinning them to it.</summary>
    public bool hideOutOfRange;
    /// <summary>Icon size in reference pixels for markers that do not set their own.</summary>
    public float markerSize = 16f;
    public Sprite? playerSprite;
    public Color playerColor = Color.white;
    public float playerIconSize = 24f;
    /// <summary>The element the icons live in; made on wake when not set.</summary>
    public RectTransform? markerLayer;

    Image? playerIcon;
    readonly List<Image> icons = new();

    public override void Awake()
    {
        Instance = this;
        var img = GetComponent<Image>();
        if (img != null && img.sprite == null && mapShape == MapShape.Circle) img.sprite = MinimapSprites.Disc;
        if (markerLayer == null && transform is RectTransform)
        {
            markerLayer = UIFactory.CreateStretched("Markers", transform);
            markerLayer.gameObject.AddComponent<RectMask2D>().enabled = mapShape == MapShape.Square;
        }
        if (markerLayer != null)
        {
            playerIcon = UIFactory.CreateImage("Player", markerLayer, Vector2.Zero, new Vector2(playerIconSize, playerIconSize), playerColor, playerSprite ?? MinimapSprites.Arrow);
            playerIcon.raycastTarget = false;
        }
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void LateUpdate() => Refresh();

    /// <summary>Icons shown at the last refresh, in marker order (tests and the tutorial read them).</summary>
    public int visibleMarkerCount { get; private set; }

    /// <summary>Places every marker's icon for the current player position and heading.</summary>
    public void Refresh()
    {
        if (markerLayer == null || transform is not RectTransform self) return;
        var r = self.rect;
        float radius = MathF.Min(r.width, r.height) * 0.5f;
        float scale = radarDistance > 0f ? radius / radarDistance : 0f;
        int used = 0;
        float yaw = 0f;
        if (playerTransform != null)
        {
            yaw = playerTransform.eulerAngles.Y;
            float rad = (rotateWithPlayer ? yaw : 0f) * Mathf.Deg2Rad;
            // the player's right and forward on the ground
            var right = new Vector2(MathF.Cos(rad), -MathF.Sin(rad));
            var fwd = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
            var origin = playerTransform.position;
            foreach (var m in MapMarker.Registered(runtime))
            {
                if (!m.isActive || m.markerSprite == null || !m.isActiveAndEnabled) continue;
                var d3 = m.transform.position - origin;
                var d = new Vector2(d3.X, d3.Z);
                var p = new Vector2(Vector2.Dot(d, right), Vector2.Dot(d, fwd)) * scale;
                float size = m.markerSize > 0f ? m.markerSize : markerSize;
                if (!Fit(ref p, radius - size * 0.5f, r.width * 0.5f - size * 0.5f, r.height * 0.5f - size * 0.5f)) continue;
                var icon = Icon(used++);
                icon.sprite = m.markerSprite;
                icon.color = m.markerColor;
                var ir = (RectTransform)icon.transform;
                if (ir._sizeDelta.X != size || ir._sizeDelta.Y != size) ir.sizeDelta = new Vector2(size, size);
                ir.anchoredPosition = p;
                float turn = m.rotateWithTarget ? -(m.transform.eulerAngles.Y - (rotateWithPlayer ? yaw : 0f)) : 0f;
                ir.localRotation = Quat.Euler(0f, 0f, turn);
                if (!icon.enabled) icon.enabled = true;
            }
        }
        for (int i = used; i < icons.Count; i++) if (icons[i].enabled) icons[i].enabled = false;
        visibleMarkerCount = used;
        if (playerIcon != null)
        {
            playerIcon.enabled = playerTransform != null;
            playerIcon.transform.localRotation = Quat.Euler(0f, 0f, rotateWithPlayer ? 0f : -yaw);
        }
    }

    bool Fit(ref Vector2 p, float limit, float limitX, float limitY)
    {
        if (mapShape == MapShape.Circle)
        {
            float len = p.Length();
            if (len <= limit) return true;
            if (hideOutOfRange) return false;
            p *= MathF.Max(0f, limit) / len;
            return true;
        }
        if (MathF.Abs(p.X) <= limitX && MathF.Abs(p.Y) <= limitY) return true;
        if (hideOutOfRange) return false;
        p = new Vector2(Mathf.Clamp(p.X, -limitX, limitX), Mathf.Clamp(p.Y, -limitY, limitY));
        return true;
    }

    Image Icon(int i)
    {
        while (icons.Count <= i)
        {
            var img = UIFactory.CreateImage("Marker", markerLayer!, Vector2.Zero, new Vector2(markerSize, markerSize), Color.white);
            img.raycastTarget = false;
            img.enabled = false;
            icons.Add(img);
        }
        return icons[i];
    }

    /// <summary>Where marker i sits on the map (reference pixels from the centre), for checks.</summary>
    public Vector2 IconPosition(int i) => ((RectTransform)icons[i].transform).anchoredPosition;
}

/// <summary>Marks an object to be shown on the minimap. Switched off, inactive or without a sprite it is not shown.</summary>
public sealed class MapMarker : Behaviour
{
    public bool isActive = true;
    public Sprite? markerSprite;
    public Color markerColor = new(0.95f, 0.25f, 0.15f, 1f);
    /// <summary>Icon size in reference pixels; 0 takes the map's.</summary>
    public float markerSize;
    /// <summary>The icon turns with the object's heading (for arrow-shaped icons).</summary>
    public bool rotateWithTarget;

    bool spriteDefaulted;
    static readonly ConditionalWeakTable<Runtime, List<MapMarker>> registry = new();

    internal static List<MapMarker> Registered(Runtime rt) => registry.GetValue(rt, static _ => new List<MapMarker>());

    public override void Awake()
    {
        if (!spriteDefaulted) { spriteDefaulted = true; markerSprite ??= MinimapSprites.Dot; }
    }

    public override void OnEnable()
    {
        var list = Registered(runtime);
        if (!list.Contains(this)) list.Add(this);
    }

    public override void OnDisable() => Registered(runtime).Remove(this);
}

/// <summary>Small pictures drawn in code for the map: its round face, marker dots and the player arrow.</summary>
public static class MinimapSprites
{
    static Sprite? disc, dot, arrow;
    static readonly object gate = new();

    public static Sprite Disc { get { lock (gate) return disc ??= Round(128, "MapDisc"); } }
    public static Sprite Dot { get { lock (gate) return dot ??= Round(32, "MapDot"); } }
    public static Sprite Arrow { get { lock (gate) return arrow ??= MakeArrow(48); } }

    static Sprite Round(int size, string name)
    {
        var t = new Texture2D(size, size) { name = name, repeat = false };
        float c = (size - 1) * 0.5f, r = size * 0.5f - 1f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(r - d + 0.5f)));
            }
        t.Apply();
        return new Sprite(t, null, name);
    }

    static Sprite MakeArrow(int size)
    {
        var t = new Texture2D(size, size) { name = "MapArrow", repeat = false };
        // a chevron pointing up (rows run bottom to top)
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size - 0.5f, v = (y + 0.5f) / size;
                float half = (1f - v) * 0.45f;              // width shrinks toward the tip
                float notch = 0.28f - MathF.Abs(u) * 0.6f;  // cut-out at the tail
                float a = MathF.Abs(u) <= half && v >= notch && v <= 0.97f ? 1f : 0f;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return new Sprite(t, null, "MapArrow");
    }
}
