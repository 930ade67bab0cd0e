/*
 * Runs a one-layer state machine and turns its playing states into bone poses. EnsureReady binds
 * the controller lazily, from Tick as well as from setters and queries, and must succeed before
 * the binding or parameter arrays are used. Tick then advances time, fires clip events, finishes a
 * blend or tests transitions, and writes the pose. Enter cuts to a state and StartBlend begins a
 * fade; both raise serial, which tells Tick that an event handler changed the playback under it.
 * Game code sets the parameters that Holds and Multiplier read.
 */
namespace Saurian.Engine;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object. Runs after the frame's
/// updates, deferred calls and routines and before LateUpdate, so LateUpdate code can bend bones on
/// top of this frame's pose. Every channel any clip of the controller animates is written every frame
/// (the rest pose where the playing clip has no curve), so such additions never pile up.
/// Blends between states are in seconds; a running blend is not interrupted by other transitions
/// (Play and CrossFade always take over).
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// May be swapped while playing: EnsureReady compares it with bound on its next call and
    /// rebinds then.
    /// </summary>
    public AnimatorController? runtimeAnimatorController;
    /// <summary>Playback speed of the whole animator.</summary>
    public float speed = 1f;
    /// <summary>Kept for game code that sets it; this engine has no root motion.</summary>
    public bool applyRootMotion;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>When false (the default) switching the animator off returns it to its default state and parameter values.</summary>
    public bool keepAnimatorStateOnDisable;

    /// <summary>
    /// Controller and version that the arrays, binding and states were last built for; a difference
    /// from the assigned controller makes EnsureReady rebuild.
    /// </summary>
    AnimatorController? bound;
    int boundVersion;
    /// <summary>
    /// While false, the next successful EnsureReady starts parameters and state over from their
    /// defaults.
    /// </summary>
    bool ready;
    PoseBinding? binding;
    /// <summary>
    /// poseA takes the current state and then the mix, poseB the state being blended in. Both are
    /// reused from frame to frame.
    /// </summary>
    PoseBuffer? poseA, poseB;
    /// <summary>
    /// These four arrays have equal length and share the controller's parameter index. A parameter
    /// uses the slot of its own type; triggers live in bools.
    /// </summary>
    float[] floats = Array.Empty<float>();
    float[] floatVelocity = Array.Empty<float>();
    int[] ints = Array.Empty<int>();
    bool[] bools = Array.Empty<bool>();

    /// <summary>
    /// next is set only while a blend runs, and cur goes on playing until that blend ends.
    /// </summary>
    AnimatorState? cur, next;
    /// <summary>
    /// Seconds into the motion, not wrapped, so dividing by the cycle length also counts finished
    /// cycles: 5 s into a 2 s clip gives 2.5.
    /// </summary>
    double curTime, nextTime;
    float blendElapsed, blendDuration;
    /// <summary>
    /// justEntered is set by Enter and makes the first exit test of a state include its starting
    /// point, see ExitPassed.
    /// </summary>
    bool blendFromAny, justEntered;
    int serial;
    HashSet<string>? warned;

    public AnimatorController? controller { get => runtimeAnimatorController; set => runtimeAnimatorController = value; }
    public int layerCount => 1;
    public bool isInitialized => ready;
    public bool hasBoundPlayables => ready && cur != null;

    public override void OnEnable() => runtime.animation.Add(this);

    public override void OnDisable()
    {
        runtime.animation.Remove(this);
        // bound and binding stay, so enabling again resets parameters and state without searching
        // for the bones again.
        if (!keepAnimatorStateOnDisable) ready = false;
    }

    /// <summary>Engine-wide stable hash of a parameter or state name.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a taken over whole chars, relying on 32-bit wraparound. Unlike string.GetHashCode,
        // the result is the same in every process, so ids can be kept.
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name) { h ^= ch; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>Finds the bones again (after the hierarchy changed) and returns to the default state.</summary>
    public void Rebind()
    {
        // Clearing bound as well as ready forces a new PoseBinding; ready alone would keep the old
        // bones. Parameters return to their defaults too.
        ready = false;
        bound = null;
        EnsureReady();
    }

    bool EnsureReady()
    {
        var c = runtimeAnimatorController;
        if (c == null) return false;
        // The usual way out, cheap enough for every setter and query to call this first.
        if (ready && ReferenceEquals(c, bound) && c.version == boundVersion) return true;
        c.Compile();
        // A controller that was only edited (same object, new version) is not fresh, so its
        // parameter values and, where possible, its state survive.
        bool fresh = !ready || !ReferenceEquals(c, bound);
        int n = c.ParamCount;
        if (fresh)
        {
            floats = new float[n];
            floatVelocity = new float[n];
            ints = new int[n];
            bools = new bool[n];
            for (int i = 0; i < n; i++)
            {
                var p = c.Param(i);
                floats[i] = p.defaultFloat;
                ints[i] = p.defaultInt;
                // A trigger starts unset, whatever default the controller gives it.
                bools[i] = p.type != AnimatorControllerParameterType.Trigger && p.defaultBool;
            }
        }
        else if (floats.Length != n)
        {
            // Values stay at their index, so they carry over to whatever parameter now has that
            // index.
            Array.Resize(ref floats, n);
            Array.Resize(ref floatVelocity, n);
            Array.Resize(ref ints, n);
            Array.Resize(ref bools, n);
        }
        // The set of clips may differ after an edit or swap, so bones and buffers are rebuilt
        // together; the buffers must match binding.Count.
        if (binding == null || !ReferenceEquals(c, bound) || c.version != boundVersion)
        {
            binding = new PoseBinding(transform, c.Clips);
            poseA = new PoseBuffer(binding.Count);
            poseB = new PoseBuffer(binding.Count);
        }
        bound = c;
        boundVersion = c.version;
        ready = true;
        // After an edit the playing state is kept only if it still sits at its own index in this
        // controller. Otherwise playback restarts in the default state, or stops if there is none.
        if (fresh || cur == null || !ReferenceEquals(cur.owner, c) || cur.index >= c.states.Count || !ReferenceEquals(c.states[cur.index], cur))
        {
            var d = c.defaultState;
            if (d != null) Enter(d, 0f);
            else { cur = null; next = null; }
        }
        return true;
    }

    /// <summary>
    /// Never zero or negative, so it can be divided by. A state without a motion counts one second
    /// as one cycle.
    /// </summary>
    static float CycleLength(AnimatorState s) => s.motion != null && s.motion.length > 0f ? s.motion.length : 1f;
    static bool Loops(AnimatorState s) => s.motion != null && s.motion.loop;
    /// <summary>
    /// Without a valid speed parameter the state runs at its own speed.
    /// </summary>
    float Multiplier(AnimatorState s) => s.speedParamIndex >= 0 && s.speedParamIndex < floats.Length ? floats[s.speedParamIndex] : 1f;
    float StateSpeed(AnimatorState s) => s.speed * Multiplier(s);

    void Enter(AnimatorState s, float normalizedTime)
    {
        cur = s;
        // Converts cycles to seconds: 0.5 in a 2 s clip starts at 1 s.
        curTime = normalizedTime * (double)CycleLength(s);
        next = null;
        blendElapsed = blendDuration = 0f;
        justEntered = true;
        serial++;
    }

    // --- per frame -----------------------------------------------------------------------------

    internal void Tick(float scaledDt, float unscaledDt)
    {
        if (!EnsureReady() || cur == null) return;
        float d = (updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : scaledDt) * speed;
        // Remembered so that a Play or CrossFade made by an event handler below can be noticed.
        int startSerial = serial;

        double c0 = curTime;
        curTime += d * StateSpeed(cur);
        double n0 = 0;
        if (next != null)
        {
            n0 = nextTime;
            nextTime += d * StateSpeed(next);
            // The blend runs on the animator's clock, not the states' speeds: at speed 2 a 0.25 s
            // blend takes 0.125 s. The absolute value lets it finish during reverse playback too.
            blendElapsed += MathF.Abs(d);
        }

        var go = gameObject;
        var rt = runtime;
        // Events fire before transitions are tested, so parameters set by a handler count in this
        // same step.
        if (cur.motion != null) ClipMath.FireEvents(cur.motion, c0, curTime, Loops(cur), go, rt);
        // Skipped if a handler of the first clip changed the playback, since next and n0 may no
        // longer belong together.
        if (serial == startSerial && next?.motion != null) ClipMath.FireEvents(next.motion, n0, nextTime, Loops(next), go, rt);
        // A handler may have destroyed or disabled this animator; the bones must then be left
        // alone.
        if (_destroyed || !ready || cur == null) return;

        // A change made by a handler wins over this step's transitions; only its pose is written.
        if (serial == startSerial)
        {
            if (next != null && blendElapsed >= blendDuration)
            {
                cur = next;
                curTime = nextTime;
                // The state that takes over has already advanced in this step, so its exit test
                // must cover its own range, from n0 to nextTime.
                c0 = n0;
                next = null;
                justEntered = false;
            }
            // Tested only when no blend runs, which is what keeps transitions from interrupting
            // one. A blend that has just ended can lead straight into another.
            if (next == null) Evaluate(c0, curTime);
        }

        WritePose();
        // a state entered during this step keeps its first exit test inclusive until the next step
        if (serial == startSerial) justEntered = false;
    }

    void Evaluate(double t0, double t1)
    {
        // Any-state transitions come before the state's own, and within each list the first that
        // passes wins, so list order is priority.
        var c = bound!;
        var s = cur!;
        float len = CycleLength(s);
        float n0 = (float)(t0 / len), n1 = (float)(t1 / len);
        bool loop = Loops(s);
        var any = c.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.mute || t.destinationState == null) continue;
            // Without this, a condition that stays true would restart the state in each step.
            if (!t.canTransitionToSelf && ReferenceEquals(t.destinationState, s)) continue;
            if (Passes(t, n0, n1, loop)) { Begin(t, true); return; }
        }
        var own = s.transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.mute || t.destinationState == null) continue;
            if (Passes(t, n0, n1, loop)) { Begin(t, false); return; }
        }
    }

    bool Passes(AnimatorStateTransition t, float n0, float n1, bool loop)
    {
        // Exit time and conditions must both hold; with an exit time, an empty condition list
        // passes.
        if (t.hasExitTime)
        {
            if (!ExitPassed(t.exitTime, n0, n1)) return false;
        }
        else if (t.conditions.Count == 0) return false; // would fire every frame: ignored like the usual editor does
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
            if (!Holds(conds[i])) return false;
        return true;
    }

    bool ExitPassed(float exit, float n0, float n1)
    {
        // Time ran backwards, so no exit point counts as passed.
        if (n1 < n0) return false;
        // Measured in cycles since the start and true from then on, so a condition that comes
        // later can still fire: 2.5 is reached halfway through the third cycle.
        if (exit >= 1f) return n1 >= exit;
        // below one cycle the exit point comes round again every cycle
        float k = MathF.Floor(n1 - exit);
        // The exit point has not been reached even once: exit 0.75 at n1 0.5 gives k = -1.
        if (k < 0f) return false;
        float point = k + exit;
        // point is the latest exit point at or before n1, and passes only if this step crossed it.
        // With exit 0.75, a step from 1.7 to 1.8 gives 1.75 and passes; the next, from 1.8 to 1.9,
        // gives 1.75 again and fails. Including n0 on entry lets exit 0 fire for a state starting
        // at 0.
        return justEntered ? point >= n0 : point > n0;
    }

    bool Holds(AnimatorCondition cnd)
    {
        int i = cnd.paramIndex;
        // A condition whose parameter is not found blocks its transition.
        if (i < 0 || i >= floats.Length) return false;
        var type = bound!.Param(i).type;
        float v = type switch
        {
            AnimatorControllerParameterType.Float => floats[i],
            AnimatorControllerParameterType.Int => ints[i],
            _ => bools[i] ? 1f : 0f,
        };
        // Integers are compared for equality as integers, with the threshold rounded, because a
        // float cannot hold every large int exactly.
        return cnd.mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > cnd.threshold,
            AnimatorConditionMode.Less => v < cnd.threshold,
            AnimatorConditionMode.Equals => type == AnimatorControllerParameterType.Int ? ints[i] == (int)MathF.Round(cnd.threshold) : v == cnd.threshold,
            AnimatorConditionMode.NotEqual => type == AnimatorControllerParameterType.Int ? ints[i] != (int)MathF.Round(cnd.threshold) : v != cnd.threshold,
            _ => false,
        };
    }

    void Begin(AnimatorStateTransition t, bool fromAny)
    {
        // Uses up the triggers tested by the transition being taken. Triggers tested only by
        // transitions that did not fire stay set.
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            int p = conds[i].paramIndex;
            if (p >= 0 && bound!.Param(p).type == AnimatorControllerParameterType.Trigger) bools[p] = false;
        }
        StartBlend(t.destinationState, t.offset, t.duration, fromAny);
    }

    void StartBlend(AnimatorState dest, float normalizedOffset, float seconds, bool fromAny)
    {
        // No duration means a cut, which also avoids a blend of zero length.
        if (seconds <= 0f) { Enter(dest, normalizedOffset); return; }
        // cur and curTime are untouched. If a blend was running, its target is dropped and the new
        // blend starts from cur.
        next = dest;
        nextTime = normalizedOffset * (double)CycleLength(dest);
        blendElapsed = 0f;
        blendDuration = seconds;
        blendFromAny = fromAny;
        serial++;
    }

    void WritePose()
    {
        var b = binding!;
        if (b.Count == 0) return;
        var a = poseA!;
        // Defaults go in first so that channels the clip has no curve for get the rest pose and
        // not last frame's values.
        b.LoadDefaults(a);
        var s = cur!;
        if (s.motion != null) b.Sample(s.motion, ClipMath.WrapTime((float)curTime, s.motion.length, s.motion.loop), a);
        if (next != null)
        {
            var p = poseB!;
            b.LoadDefaults(p);
            if (next.motion != null) b.Sample(next.motion, ClipMath.WrapTime((float)nextTime, next.motion.length, next.motion.loop), p);
            // The weight is the elapsed share of the blend: 0.05 s of 0.2 s gives 0.25. The mix
            // ends up in a, so the bones are written once.
            PoseBinding.Blend(a, p, blendDuration > 0f ? blendElapsed / blendDuration : 1f, b.Count);
        }
        b.Write(a);
    }

    // --- playing by name ---------------------------------------------------------------------

    AnimatorState? StateOrWarn(string stateName, int layer)
    {
        // Layer -1, the default, and 0 both mean the base layer.
        if (layer > 0)
        {
            // The control character keeps this key apart from ordinary state and parameter names
            // in the same set.
            if (FirstWarn("\u0001layer")) Debug.LogWarning($"Animator on '{name}' has only the base layer; layer {layer} ignored");
            return null;
        }
        if (!EnsureReady()) return null;
        var s = bound!.FindState(stateName);
        if (s == null && FirstWarn(stateName)) Debug.LogWarning($"Animator on '{name}': state '{stateName}' could not be found");
        return s;
    }

    /// <summary>Switches to the state at once. Without a time, a state already playing goes on where it is.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var s = StateOrWarn(stateName, layer);
        if (s == null) return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            // While a blend is leaving cur this does not apply: Play then cancels the blend and
            // restarts the state from 0.
            if (ReferenceEquals(s, cur) && next == null) return;
            normalizedTime = 0f;
        }
        Enter(s, normalizedTime);
    }

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        // An unknown hash is ignored without a warning, as there is no name to report.
        if (!EnsureReady()) return;
        var s = bound!.FindState(stateHash);
        if (s != null) Play(s.name, layer, normalizedTime);
    }

    /// <summary>Blends into the state over a time given in cycles of the current state (as the usual engine does).</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!EnsureReady() || cur == null) { Play(stateName, layer, float.IsNegativeInfinity(normalizedTimeOffset) ? 0f : normalizedTimeOffset); return; }
        // Turns cycles into seconds at the current speed: 0.25 of a 2 s clip at state speed 2 is
        // 0.25 * 2 / 2 = 0.25 s. Near speed zero the plain length is used, to avoid a huge
        // duration.
        float eff = MathF.Abs(StateSpeed(cur));
        float secs = normalizedTransitionDuration * CycleLength(cur) / (eff > 1e-6f ? eff : 1f);
        CrossFadeInFixedTime(stateName, secs, layer, normalizedTimeOffset);
    }

    /// <summary>Blends into the state over <paramref name="fixedTransitionDuration"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        var s = StateOrWarn(stateName, layer);
        if (s == null) return;
        if (float.IsNegativeInfinity(normalizedTimeOffset))
        {
            // Lets game code call this every frame without restarting the blend. Passing an offset
            // skips this test and starts over.
            if ((ReferenceEquals(s, cur) && next == null) || ReferenceEquals(s, next)) return;
            normalizedTimeOffset = 0f;
        }
        if (cur == null) { Enter(s, normalizedTimeOffset); return; }
        StartBlend(s, normalizedTimeOffset, fixedTransitionDuration, false);
    }

    // --- queries ------------------------------------------------------------------------------

    AnimatorStateInfo Info(AnimatorState s, double time)
    {
        float len = CycleLength(s);
        float mult = Multiplier(s);
        float eff = MathF.Abs(s.speed * mult);
        // The reported time is unwrapped cycles, and the length is the time one cycle takes at the
        // state's speed: a 2 s clip at speed 2 reports 1 s.
        return new AnimatorStateInfo(s, (float)(time / len), eff > 1e-6f ? len / eff : len, s.speed, mult, Loops(s));
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0 || !EnsureReady() || cur == null) return default;
        return Info(cur, curTime);
    }

    /// <summary>The state being blended into; empty (IsName false for every name) when no blend runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0 || !EnsureReady() || next == null) return default;
        return Info(next, nextTime);
    }

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        if (layerIndex != 0 || !EnsureReady() || next == null) return default;
        return new AnimatorTransitionInfo(blendDuration > 0f ? Mathf.Clamp01(blendElapsed / blendDuration) : 1f, blendDuration, blendFromAny);
    }

    public bool IsInTransition(int layerIndex) => layerIndex == 0 && EnsureReady() && next != null;

    public bool HasState(int layerIndex, int stateHash) => layerIndex == 0 && EnsureReady() && bound!.FindState(stateHash) != null;

    // --- parameters ---------------------------------------------------------------------------

    /// <summary>True the first time a key is seen, so a bad name called every frame logs once and allocates nothing after.</summary>
    bool FirstWarn(string key)
    {
        warned ??= new HashSet<string>();
        return warned.Add(key);
    }

    /// <summary>
    /// Gives the slot of a parameter, or -1 if it is missing or of another type; setters then do
    /// nothing and getters return zero or false.
    /// </summary>
    int Index(string param, bool wantFloat, bool wantInt, bool wantBool)
    {
        if (!EnsureReady())
        {
            if (FirstWarn("\u0001nocontroller")) Debug.LogWarning($"Animator on '{name}' has no controller");
            return -1;
        }
        int i = bound!.ParamIndex(param);
        if (i < 0)
        {
            if (FirstWarn(param)) Debug.LogWarning($"Animator on '{name}': parameter '{param}' does not exist");
            return -1;
        }
        if (TypeFits(i, wantFloat, wantInt, wantBool)) return i;
        if (FirstWarn(param)) Debug.LogWarning($"Animator on '{name}': parameter '{param}' is a {bound.Param(i).type}");
        return -1;
    }

    /// <summary>
    /// Same lookup by hash, but failures are silent.
    /// </summary>
    int Index(int hash, bool wantFloat, bool wantInt, bool wantBool)
    {
        if (!EnsureReady()) return -1;
        int i = bound!.ParamIndex(hash);
        return i >= 0 && TypeFits(i, wantFloat, wantInt, wantBool) ? i : -1;
    }

    /// <summary>
    /// Bool and Trigger share the last arm, which is why SetBool and GetBool also work on triggers.
    /// </summary>
    bool TypeFits(int i, bool wantFloat, bool wantInt, bool wantBool) => bound!.Param(i).type switch
    {
        AnimatorControllerParameterType.Float => wantFloat,
        AnimatorControllerParameterType.Int => wantInt,
        _ => wantBool,
    };

    public void SetFloat(string param, float value) { int i = Index(param, true, false, false); if (i >= 0) floats[i] = value; }
    public void SetFloat(int id, float value) { int i = Index(id, true, false, false); if (i >= 0) floats[i] = value; }

    /// <summary>Moves the parameter toward <paramref name="value"/>, smoothed over about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string param, float value, float dampTime, float deltaTime)
    {
        int i = Index(param, true, false, false);
        if (i < 0) return;
        if (dampTime <= 0f) { floats[i] = value; return; }
        // No time has passed, so the value stays as it is and SmoothDamp is not given a zero step.
        if (deltaTime <= 0f) return;
        // The velocity is kept per parameter between calls, so the smoothing carries on from one
        // frame to the next.
        floats[i] = Mathf.SmoothDamp(floats[i], value, ref floatVelocity[i], dampTime, deltaTime);
    }

    public float GetFloat(string param) { int i = Index(param, true, false, false); return i >= 0 ? floats[i] : 0f; }
    public float GetFloat(int id) { int i = Index(id, true, false, false); return i >= 0 ? floats[i] : 0f; }
    public void SetInteger(string param, int value) { int i = Index(param, false, true, false); if (i >= 0) ints[i] = value; }
    public void SetInteger(int id, int value) { int i = Index(id, false, true, false); if (i >= 0) ints[i] = value; }
    public int GetInteger(string param) { int i = Index(param, false, true, false); return i >= 0 ? ints[i] : 0; }
    public int GetInteger(int id) { int i = Index(id, false, true, false); return i >= 0 ? ints[i] : 0; }
    public void SetBool(string param, bool value) { int i = Index(param, false, false, true); if (i >= 0) bools[i] = value; }
    public void SetBool(int id, bool value) { int i = Index(id, false, false, true); if (i >= 0) bools[i] = value; }
    public bool GetBool(string param) { int i = Index(param, false, false, true); return i >= 0 && bools[i]; }
    public bool GetBool(int id) { int i = Index(id, false, false, true); return i >= 0 && bools[i]; }
    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or until reset.</summary>
    public void SetTrigger(string param) => SetBool(param, true);
    public void SetTrigger(int id) => SetBool(id, true);
    public void ResetTrigger(string param) => SetBool(param, false);
    public void ResetTrigger(int id) => SetBool(id, false);
}
