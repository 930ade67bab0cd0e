namespace Saurian.Engine;

public sealed class RuntimeOptions
{
    /// <summary>Folder for player data (preferences); null keeps everything in memory.</summary>
    public string? dataDirectory;
    public int seed = 12345;
    /// <summary>Log exceptions thrown by game code and go on, as a shipped game must; tests may turn it off.</summary>
    public bool catchExceptions = true;
    public Action<LogLevel, string>? logSink;
    /// <summary>Read the data folder but never write to it (another game holds it).</summary>
    public bool readOnlyPrefs;
    /// <summary>Write preferences on a worker thread (the desktop game); in-process runs write them in the step.</summary>
    public bool saveInBackground;
}

/// <summary>
/// Owns everything one run of the game needs: scenes, clock, input, physics, audio, preferences and the
/// frame loop. Stepping it is deterministic for a given seed and input.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] static Runtime? _current;
    /// <summary>The runtime of this thread, used by constructors and finders that have no other context.</summary>
    public static Runtime? Current => _current;
    internal static void SetCurrent(Runtime? rt) => _current = rt;

    public readonly RuntimeOptions options;
    public readonly TimeState time = new();
    public readonly InputState input;
    public readonly PhysicsWorld physics;
    public readonly SceneManager scenes;
    public readonly PreferenceStore prefs;
    public readonly AudioSystem audio;
    public readonly TweenManager tweens;
    public readonly AnimationSystem animation;
    public readonly UISystem ui;
    public readonly GuiSystem gui;
    public readonly ScreenInfo screen = new();
    public readonly QualitySettings quality = new();
    /// <summary>Enabled cameras in the order they were enabled; the renderer sorts them by depth.</summary>
    public readonly List<Camera> cameras = new();
    /// <summary>Enabled, active mesh renderers, terrains and particle systems: what the renderer draws.</summary>
    public readonly RendererRegistry renderers = new();
    public readonly GameRandom random;
    public readonly GameRandom cosmeticRandom;

    internal readonly Lifecycle lifecycle;
    internal readonly InvokeScheduler invokes;
    internal readonly CoroutineRunner coroutines;
    readonly List<(EngineObject obj, double due)> destroyQueue = new();
    readonly Dictionary<string, List<GameObject>> tagIndex = new();
    float fixedAccumulator;

    /// <summary>The player's data folder (a temporary one when the runtime keeps data in memory).</summary>
    public string persistentDataPath => options.dataDirectory ?? Path.Combine(Path.GetTempPath(), "saurian-sights-transient");
    /// <summary>Version string of the game, for the services layer's version check.</summary>
    public string appVersion = "1.0";
    public string appIdentifier = "com.saurian.sights";

    /// <summary>Deferred calls waiting to run (for diagnostics and benchmarks).</summary>
    public int pendingInvokeCount => invokes.PendingCount;

    public int errorCount { get; private set; }
    public Exception? lastException { get; private set; }
    public bool quitRequested { get; private set; }

    /// <summary>Called after every step, before the frame is drawn (hosts hook extra work here).</summary>
    public event Action? afterStep;

    public Runtime(RuntimeOptions? options = null)
    {
        this.options = options ?? new RuntimeOptions();
        // a new run starts from the game's start values, whatever an earlier run left behind
        RuntimeStatics.ResetAll();
        _current = this;
        random = new GameRandom(this.options.seed);
        cosmeticRandom = new GameRandom(this.options.seed ^ 0x5A5A5A5);
        lifecycle = new Lifecycle(this);
        invokes = new InvokeScheduler(this);
        coroutines = new CoroutineRunner(this);
        input = new InputState(this);
        physics = new PhysicsWorld(this);
        prefs = new PreferenceStore(this.options.dataDirectory, this, this.options.readOnlyPrefs, this.options.saveInBackground);
        audio = new AudioSystem(this);
        tweens = new TweenManager(this);
        animation = new AnimationSystem(this);
        ui = new UISystem(this);
        gui = new GuiSystem(this);
        scenes = new SceneManager(this);
    }

    /// <summary>Makes this runtime the thread's current one (constructors of objects use it).</summary>
    public void MakeCurrent() => _current = this;

    public void Log(LogLevel level, string text)
    {
        if (options.logSink != null) options.logSink(level, text);
        else DefaultLog(level, text);
    }

    /// <summary>Where log lines go when no sink was given: the engine's one place that writes to the console.</summary>
    internal static void DefaultLog(LogLevel level, string text)
    {
#pragma warning disable RS0030 // the default log sink is standard error
        Console.Error.WriteLine($"[{level}] {text}");
#pragma warning restore RS0030
    }

    internal void ReportException(Exception e, Behaviour? where)
    {
        errorCount++;
        lastException = e;
        Log(LogLevel.Error, where != null ? $"Exception in {where.GetType().Name} on '{where.name}': {e}" : e.ToString());
    }

    /// <summary>Advances the game by one frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        _current = this;
        var t = time;
        if (dt < 0f) dt = 0f;
        float clamped = MathF.Min(dt, t.maximumDeltaTime);
        t._unscaledDeltaTime = clamped;
        t._deltaTime = clamped * t.timeScale;
        t.frameCount++;
        t.realClock += dt;
        t.realtimeSinceStartup = (float)t.realClock;
        t.unscaledTime += clamped;
        t.scaledClock += t._deltaTime;
        t.time = (float)t.scaledClock;
        t.timeSinceLevelLoad += t._deltaTime;

        input.BeginFrame(clamped);
        ui.ProcessInput();

        lifecycle.RunPendingStarts();

        fixedAccumulator += t._deltaTime;
        int guard = 0;
        while (fixedAccumulator >= t.fixedDeltaTime - 1e-6f && guard++ < 20)
        {
            fixedAccumulator -= t.fixedDeltaTime;
            t._inFixedStep = true;
            t.fixedTime += t.fixedDeltaTime;
            lifecycle.RunList(lifecycle.fixedList, 2);
            physics.Step(t.fixedDeltaTime);
            t._inFixedStep = false;
            lifecycle.RunPendingStarts();
        }
        if (guard >= 20) fixedAccumulator = 0f;

        lifecycle.RunList(lifecycle.update, 0);
        invokes.Run();
        coroutines.Run(false);
        animation.Update(t._deltaTime);
        tweens.Update(t._deltaTime, clamped);
        lifecycle.RunList(lifecycle.late, 1);

        gui.BeginFrame();
        lifecycle.RunList(lifecycle.gui, 3);
        gui.EndFrame();

        audio.Update(clamped);
        prefs.Tick(clamped);
        if (prefs.TakeNotice() is string notice) ui.ShowToast(notice, 6f);

        coroutines.Run(true);
        RunDestroyQueue();
        scenes.EndOfFrame();
        input.EndFrame();
        afterStep?.Invoke();
    }

    public void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps until the condition holds; throws with the frame reached when it never does.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step(dt);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition not met after {maxFrames} frames (frame {time.frameCount}, time {time.time:F2} s)");
    }

    public void Quit() => quitRequested = true;

    /// <summary>True while the host says the game is in the background (its window lost focus or is minimised).</summary>
    public bool isApplicationPaused { get; private set; }

    /// <summary>
    /// The host reports the game going to the background or coming back. Active behaviours hear it
    /// through <see cref="Behaviour.OnApplicationPause"/>, once per change.
    /// </summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == isApplicationPaused) return;
        isApplicationPaused = paused;
        _current = this;
        foreach (var s in scenes.loadedScenes.Append(scenes.dontDestroyScene).ToArray())
            foreach (var root in s.GetRootGameObjects())
                foreach (var b in root.GetComponentsInChildren<Behaviour>(false))
                    if (b._awoken && b.isActiveAndEnabled) lifecycle.SafeCall(b, x => x.OnApplicationPause(paused));
    }

    /// <summary>Saves what must survive and tells behaviours the application ends.</summary>
    public void Shutdown()
    {
        _current = this;
        foreach (var s in scenes.loadedScenes.Append(scenes.dontDestroyScene).ToArray())
            foreach (var root in s.GetRootGameObjects())
                foreach (var b in root.GetComponentsInChildren<Behaviour>(true))
                    lifecycle.SafeCall(b, static x => x.OnApplicationQuit());
        prefs.Save();
        if (prefs.hasUnsavedChanges && prefs.saveProblem != null && !prefs.readOnly)
            Log(LogLevel.Error, $"Quitting with progress that could not be saved: {prefs.saveProblem}");
        audio.Shutdown();
    }

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (obj._destroyQueued && delay <= 0f) return;
        if (delay <= 0f) obj._destroyQueued = true;
        destroyQueue.Add((obj, time.scaledClock + Math.Max(0f, delay)));
    }

    void RunDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        double now = time.scaledClock;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (obj, due) = destroyQueue[i];
            if (due > now + 1e-9) continue;
            destroyQueue.RemoveAt(i--);
            EngineObject.DestroyImmediate(obj);
        }
    }

    internal void OnSceneUnloaded()
    {
        // pending destroys of objects that are gone already are harmless; drop them
        destroyQueue.RemoveAll(static d => d.obj._destroyed);
    }

    // --- finding -----------------------------------------------------------------------------

    IEnumerable<Scene> AllScenes()
    {
        foreach (var s in scenes.loadedScenes) yield return s;
        yield return scenes.dontDestroyScene;
    }

    public GameObject? Find(string nameOrPath)
    {
        bool rooted = nameOrPath.StartsWith('/');
        var parts = nameOrPath.Trim('/').Split('/');
        foreach (var s in AllScenes())
            foreach (var root in s.rootObjects)
            {
                var r = rooted ? MatchPath(root, parts) : FindIn(root, parts);
                if (r != null) return r;
            }
        return null;
    }

    static GameObject? MatchPath(GameObject root, string[] parts)
    {
        if (root.name != parts[0] || !root.activeInHierarchy) return null;
        var t = parts.Length == 1 ? root.transform : root.transform.Find(string.Join('/', parts, 1, parts.Length - 1));
        return t != null && t.gameObject.activeInHierarchy ? t.gameObject : null;
    }

    static GameObject? FindIn(GameObject go, string[] parts)
    {
        if (!go.activeInHierarchy) return null;
        var m = MatchPath(go, parts);
        if (m != null) return m;
        foreach (var c in go.transform._children)
        {
            var r = FindIn(c.gameObject, parts);
            if (r != null) return r;
        }
        return null;
    }

    internal void TagIndexAdd(GameObject go)
    {
        if (go.tag == "Untagged") return;
        if (!tagIndex.TryGetValue(go.tag, out var l)) tagIndex[go.tag] = l = new List<GameObject>();
        l.Add(go);
    }

    internal void TagIndexRemove(GameObject go)
    {
        if (tagIndex.TryGetValue(go.tag, out var l)) l.Remove(go);
    }

    public GameObject? FindWithTag(string tag)
    {
        if (!tagIndex.TryGetValue(tag, out var l)) return null;
        foreach (var g in l) if (!g._destroyed && g.activeInHierarchy) return g;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        if (!tagIndex.TryGetValue(tag, out var l)) return Array.Empty<GameObject>();
        return l.Where(g => !g._destroyed && g.activeInHierarchy).ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var s in AllScenes())
            foreach (var root in s.rootObjects)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null && (includeInactive || c.isActiveAndEnabled || c is not Behaviour)) return c;
            }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        foreach (var s in AllScenes())
            foreach (var root in s.rootObjects) root.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Every root object of every loaded scene, the persistent ones included.</summary>
    public IEnumerable<GameObject> AllRootObjects()
    {
        foreach (var s in AllScenes())
            for (int i = 0; i < s.rootObjects.Count; i++) yield return s.rootObjects[i];
    }
}
