using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Animation;

/// <summary>
/// An animation controller: named states with clips, and transitions fired by triggers or by a
/// state's clip ending. It enters <see cref="defaultState"/> (or the first state) whenever its
/// object becomes active. A trigger stays set until a transition uses it or it is reset.
/// Transitions are checked once per frame, in list order, before the clip advances; they are
/// instant. Runs in game time.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();

    /// <summary>Name of the state entered on activation; empty for the first state.</summary>
    public string defaultState = "";

    public float speed = 1f;

    private HashSet<string> triggers = new();
    private ClipPlayback playback = new();
    private AnimatorState? current;

    /// <summary>Name of the state it is in; empty before it has one.</summary>
    public string CurrentState => current?.name ?? "";

    /// <summary>Seconds since the current state was entered (at the state's speed).</summary>
    public float StateTime => playback.Time;

    public bool IsInState(string stateName) => current is not null && current.name == stateName;

    public void SetTrigger(string trigger) => triggers.Add(trigger);

    public void ResetTrigger(string trigger) => triggers.Remove(trigger);

    public bool IsTriggerSet(string trigger) => triggers.Contains(trigger);

    /// <summary>Enters the named state now, from its start.</summary>
    public void Play(string stateName)
    {
        var state = Find(stateName);
        if (state is null)
        {
            Log.Error($"{this}: no state named '{stateName}'");
            return;
        }
        Enter(state);
    }

    protected internal override void OnEnable()
    {
        triggers.Clear();
        current = null;
        playback.Clear();
        var first = string.IsNullOrEmpty(defaultState) ? (states.Count > 0 ? states[0] : null) : Find(defaultState);
        if (first is null && !string.IsNullOrEmpty(defaultState))
            Log.Error($"{this}: no state named '{defaultState}'");
        if (first is not null) Enter(first);
    }

    protected internal override void OnFrame()
    {
        if (current is null) return;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t is null || !Applies(t)) continue;
            var next = Find(t.to);
            if (next is null)
            {
                Log.Error($"{this}: transition to unknown state '{t.to}'");
                continue;
            }
            if (!string.IsNullOrEmpty(t.trigger)) triggers.Remove(t.trigger);
            Enter(next);
            break;
        }
        playback.Advance(Time.DeltaTime * speed * current.speed);
    }

    protected internal override void OnCopied()
    {
        triggers = new HashSet<string>();
        playback = new ClipPlayback();
        current = null;
    }

    private bool Applies(AnimatorTransition t)
    {
        bool anyState = string.IsNullOrEmpty(t.from);
        if (anyState ? t.to == current!.name : t.from != current!.name) return false;
        if (!string.IsNullOrEmpty(t.trigger)) return triggers.Contains(t.trigger);
        // Without a trigger only the end of a clip moves on, and only from a named state.
        return !anyState && (current.clip is null || playback.Finished);
    }

    private void Enter(AnimatorState state)
    {
        current = state;
        if (state.clip is not null) playback.Start(state.clip, Transform);
        else playback.Clear();
    }

    private AnimatorState? Find(string stateName)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i]?.name == stateName) return states[i];
        return null;
    }
}
