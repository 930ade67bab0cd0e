using System.Reflection;

namespace Saurian.Game;

/// <summary>
/// Reaches the menu's return flag and the pop-up manager by name: both belong to layers that may be
/// missing from a build (tests, demo builds), and the hunt must run the same without them.
/// </summary>
internal static class SceneLinks
{
    static Type? Find(string name) => typeof(SceneLinks).Assembly.GetType("Saurian.Game." + name);

    /// <summary>Tells the menu to open its level list (`Is_FromLC` of `Menu_Handler`).</summary>
    public static void SetMenuFromLC(bool value)
    {
        var f = Find("Menu_Handler")?.GetField("Is_FromLC", BindingFlags.Public | BindingFlags.Static);
        if (f != null && f.FieldType == typeof(bool)) f.SetValue(null, value);
    }

    /// <summary>The live pop-up manager (`PopsManager.inst`), or null.</summary>
    public static object? PopsManager()
    {
        var f = Find("PopsManager")?.GetField("inst", BindingFlags.Public | BindingFlags.Static);
        var v = f?.GetValue(null);
        return v is EngineObject eo && !eo ? null : v;
    }

    /// <summary>Shows or hides one of the pop-up manager's objects by its field name.</summary>
    public static void SetPop(string field, bool active)
    {
        var pm = PopsManager();
        if (pm == null) return;
        var go = pm.GetType().GetField(field, BindingFlags.Public | BindingFlags.Instance)?.GetValue(pm) as GameObject;
        if (go != null) go.SetActive(active);
    }
}
