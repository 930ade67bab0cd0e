/*
 * Keeps the scenes of a runtime and switches between them. Scenes are registered as a name with a
 * builder; LoadScene only notes a name and LoadSceneAsync only queues an operation, and EndOfFrame
 * later turns one of these into a call to SwitchTo. SwitchTo destroys the roots of the loaded
 * scenes, then runs the builder on a fresh Scene. LoadSceneImmediate goes there directly, without
 * waiting for the end of the frame.
 */
namespace Saurian.Engine;

/// <summary>A loaded scene: its root objects and the lighting and fog it is drawn with.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();
    public string name { get; }
    public int buildIndex { get; }
    public Runtime runtime { get; }
    public bool isLoaded { get; internal set; }
    public RenderSettings renderSettings { get; } = new();

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        this.runtime = runtime;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    /// <summary>
    /// A live view that changes as roots come and go; use GetRootGameObjects for a copy to loop
    /// over while destroying.
    /// </summary>
    public IReadOnlyList<GameObject> rootObjects => roots;
    public GameObject[] GetRootGameObjects() => roots.ToArray();
    public int rootCount => roots.Count;

    /// <summary>
    /// Adding a root twice keeps one entry. The scene is passed down to the children as well, so a
    /// whole hierarchy changes scene together.
    /// </summary>
    internal void AddRoot(GameObject go)
    {
        go._scene = this;
        if (!roots.Contains(go)) roots.Add(go);
        foreach (var c in go.transform._children) c.gameObject.SetSceneRecursive(this);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    public override string ToString() => name;
}

/// <summary>Background scene load. Progress stops at 0.9 while activation is held back.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation = true;
    public int priority;
    public event Action<AsyncOperation>? completed;
    internal string sceneName = "";
    /// <summary>
    /// State is set before the event, so handlers already see the operation as done.
    /// </summary>
    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>Scene registry and loading. Loads take effect at the end of the frame that asked for them.</summary>
public sealed class SceneManager
{
    readonly Runtime rt;
    readonly Dictionary<string, Action<Scene>> builders = new();
    readonly List<string> buildOrder = new();
    readonly List<AsyncOperation> asyncOps = new();
    readonly List<Scene> loaded = new();
    /// <summary>
    /// Holds one name: a second LoadScene in the same frame replaces the first.
    /// </summary>
    string? pendingLoad;
    Scene? active;
    Scene? building;
    /// <summary>
    /// Kept out of the loaded list, so SwitchTo does not destroy its roots.
    /// </summary>
    internal Scene dontDestroyScene;

    /// <summary>Frames a background load takes to reach 0.9 (kept deterministic for replays).</summary>
    public int asyncLoadFrames = 24;

    public event Action<Scene>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    /// <summary>
    /// Starts with an empty active scene, which the first switch unloads like any other, raising
    /// sceneUnloaded for it.
    /// </summary>
    internal SceneManager(Runtime rt)
    {
        this.rt = rt;
        dontDestroyScene = new Scene(rt, "DontDestroyOnLoad", -1) { isLoaded = true };
        active = new Scene(rt, "Untitled", -1) { isLoaded = true };
        loaded.Add(active);
    }

    /// <summary>Adds a scene to the build list; its index is its position in registration order.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        // Registering a name again swaps its builder but keeps its build index.
        if (!builders.ContainsKey(name)) buildOrder.Add(name);
        builders[name] = builder;
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);
    public int sceneCountInBuildSettings => buildOrder.Count;
    public string GetSceneNameByBuildIndex(int index) => index >= 0 && index < buildOrder.Count ? buildOrder[index] : "";
    public int GetBuildIndex(string name) => buildOrder.IndexOf(name);

    public Scene activeScene => active!;
    public Scene GetActiveScene() => active!;
    public IReadOnlyList<Scene> loadedScenes => loaded;
    public Scene dontDestroyOnLoadScene => dontDestroyScene;

    internal Scene DefaultSceneForNewObjects() => building ?? active!;

    internal void MoveToDontDestroy(GameObject root)
    {
        if (root.scene == dontDestroyScene) return;
        // Leaving the old scene's list first keeps the next switch from destroying this root.
        root.scene?.RemoveRoot(root);
        dontDestroyScene.AddRoot(root);
    }

    /// <summary>Loads a scene by name at the end of this frame, replacing the loaded scenes.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it is not in the build list");
            return;
        }
        pendingLoad = name;
    }

    public void LoadScene(int buildIndex)
    {
        var name = GetSceneNameByBuildIndex(buildIndex);
        if (name.Length == 0) { Debug.LogError($"Scene with build index {buildIndex} is not in the build list"); return; }
        LoadScene(name);
    }

    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation { sceneName = name };
        if (!builders.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it is not in the build list");
            return op; // never completes, like a load that cannot start
        }
        asyncOps.Add(op);
        return op;
    }

    public AsyncOperation LoadSceneAsync(int buildIndex) => LoadSceneAsync(GetSceneNameByBuildIndex(buildIndex));

    /// <summary>Builds and activates a scene right now (for start-up and tests).</summary>
    public Scene LoadSceneImmediate(string name)
    {
        // An unknown name throws here, whereas the deferred loads log an error.
        if (!builders.TryGetValue(name, out var builder)) throw new ArgumentException($"Unknown scene '{name}'");
        return SwitchTo(name, builder);
    }

    /// <summary>
    /// Makes at most one switch per call. A pending LoadScene takes precedence over background
    /// loads that are ready.
    /// </summary>
    internal void EndOfFrame()
    {
        for (int i = 0; i < asyncOps.Count; i++)
        {
            var op = asyncOps[i];
            // With the default 24 frames each call adds 0.0375. The lower bound of 1 avoids
            // dividing by zero.
            if (op.progress < 0.9f) op.progress = MathF.Min(0.9f, op.progress + 0.9f / Math.Max(1, asyncLoadFrames));
            if (op.progress >= 0.9f && op.allowSceneActivation && pendingLoad == null)
            {
                asyncOps.RemoveAt(i);
                SwitchTo(op.sceneName, builders[op.sceneName]);
                op.Complete();
                return;
            }
        }
        if (pendingLoad != null)
        {
            var n = pendingLoad;
            // Cleared before the switch, so a LoadScene made by the new scene's builder survives
            // until the next EndOfFrame.
            pendingLoad = null;
            // Background loads still queued are dropped: they stop progressing and never raise
            // completed.
            asyncOps.Clear();
            SwitchTo(n, builders[n]);
        }
    }

    Scene SwitchTo(string name, Action<Scene> builder)
    {
        foreach (var s in loaded)
        {
            foreach (var root in s.GetRootGameObjects()) root.DestroyNow();
            s.isLoaded = false;
            // Raised before active changes, so handlers still get the old scene from activeScene.
            sceneUnloaded?.Invoke(s);
        }
        loaded.Clear();
        rt.OnSceneUnloaded();
        var scene = new Scene(rt, name, buildOrder.IndexOf(name));
        building = scene;
        active = scene;
        loaded.Add(scene);
        rt.lifecycle.Hold();
        var prev = Runtime.Current;
        Runtime.SetCurrent(rt);
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            // A failing builder does not undo the switch: the partly built scene stays active and
            // sceneLoaded is still raised.
            rt.ReportException(e, null);
        }
        finally
        {
            building = null;
            scene.isLoaded = true;
            rt.time.timeSinceLevelLoad = 0f;
            // Matches the Hold above; being in the finally block, it runs even when the builder
            // throws.
            rt.lifecycle.Release();
            Runtime.SetCurrent(prev ?? rt);
        }
        sceneLoaded?.Invoke(scene);
        return scene;
    }
}
