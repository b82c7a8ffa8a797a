using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Animation;

/// <summary>
/// A small state machine of named states on one layer, driven by boolean parameters and scaled
/// time. States pose their object through their <see cref="AnimationState.Sample"/> callback.
/// </summary>
public sealed class AnimationController : Behaviour
{
    private readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private AnimationState? current;
    private float time;
    private string? defaultState;

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    public AnimationState AddState(string name, float length, bool loop = false, Action<AnimationController, float>? sample = null)
    {
        var s = new AnimationState(name, length, loop) { Sample = sample };
        states[name] = s;
        defaultState ??= name;
        return s;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> when <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public void AddTransition(string from, string to, string parameter, bool value)
    {
        bools.TryAdd(parameter, false);
        states[from].transitions.Add(new AnimationTransition(states[to], parameter, value));
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> when <paramref name="from"/> has played to its end.</summary>
    public void AddExitTransition(string from, string to) => states[from].transitions.Add(new AnimationTransition(states[to], null, false));

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    public void Play(string name)
    {
        if (!states.TryGetValue(name, out AnimationState? s))
        {
            Game.Log.Error($"Animation state \"{name}\" does not exist on {Name}.");
            return;
        }
        current = s;
        time = 0f;
        s.Sample?.Invoke(this, 0f);
    }

    /// <summary>The state playing on layer 0.</summary>
    public AnimationStateInfo GetCurrentStateInfo(int layer = 0)
    {
        EnsureState();
        if (current is null) return new AnimationStateInfo(string.Empty, 0f, 0f);
        return new AnimationStateInfo(current.Name, current.Length, time / current.Length);
    }

    protected internal override void OnEnable() => EnsureState();

    // States are often added after the controller was attached: start in the first one added.
    private void EnsureState()
    {
        if (current is null && defaultState is not null) Play(defaultState);
    }

    protected internal override void Update() => Advance(Game.Clock.DeltaTime * Speed);

    /// <summary>Moves time on and takes the first transition whose condition holds.</summary>
    public void Advance(float dt)
    {
        EnsureState();
        if (current is null) return;
        time += dt;
        if (!current.Loop && time > current.Length) time = current.Length;
        float normalized = time / current.Length;
        foreach (AnimationTransition t in current.transitions)
        {
            bool fire = t.Parameter is null ? normalized >= 1f : GetBool(t.Parameter) == t.Value;
            if (fire)
            {
                current = t.To;
                time = 0f;
                current.Sample?.Invoke(this, 0f);
                return;
            }
        }
        float sampleAt = current.Loop ? normalized - MathF.Floor(normalized) : normalized;
        current.Sample?.Invoke(this, sampleAt);
    }
}
