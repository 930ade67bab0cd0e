namespace Saurian.Engine;

/// <summary>What a layer plays: the state, how far through it (in cycles) and at what speed.</summary>
public readonly struct AnimatorStateInfo
{
    readonly AnimatorState? state;
    /// <summary>Play position in cycles of the clip: the whole part counts finished loops.</summary>
    public readonly float normalizedTime;
    /// <summary>Seconds one cycle takes at the state's speed.</summary>
    public readonly float length;
    public readonly float speed;
    public readonly float speedMultiplier;
    public readonly bool loop;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length, float speed, float speedMultiplier, bool loop)
    {
        this.state = state;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.speedMultiplier = speedMultiplier;
        this.loop = loop;
    }

    /// <summary>True for the state's own name ("Rap|Walk") and its full name ("Base Layer.Rap|Walk").</summary>
    public bool IsName(string name) => state != null && (name == state.name || name == state.fullName);
    public bool IsTag(string tag) => state != null && tag == state.tag;
    public int shortNameHash => state?.nameHash ?? 0;
    public int fullPathHash => state?.fullPathHash ?? 0;
    public int tagHash => state == null ? 0 : Animator.StringToHash(state.tag);
    /// <summary>The state's short name, or the empty string when nothing plays.</summary>
    public string name => state?.name ?? "";

    public override string ToString() => state == null ? "(none)" : $"{state.name} @ {normalizedTime:F3}";
}

/// <summary>The blend between the current and the next state; all zero when no blend runs.</summary>
public readonly struct AnimatorTransitionInfo
{
    /// <summary>Progress of the blend, 0 to 1.</summary>
    public readonly float normalizedTime;
    /// <summary>Blend length in seconds.</summary>
    public readonly float duration;
    public readonly bool anyState;

    internal AnimatorTransitionInfo(float normalizedTime, float duration, bool anyState)
    {
        this.normalizedTime = normalizedTime;
        this.duration = duration;
        this.anyState = anyState;
    }
}
