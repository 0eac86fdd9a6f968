using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Animation;

/// <summary>
/// An animation controller: named states with clips, and transitions fired by triggers or by a
/// state's clip ending. It enters <see cref="DefaultState"/> (or the first state) whenever its
/// object becomes active. A trigger stays set until a transition uses it or it is reset.
/// Transitions are checked once per frame, in list order, before the clip advances; they are
/// instant. Runs in game time.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorState> States = new();
    public List<AnimatorTransition> Transitions = new();

    /// <summary>Name of the state entered on activation; empty for the first state.</summary>
    public string DefaultState = "";

    public float Speed = 1f;

    [KeptOnReuse] private HashSet<string> triggers = new();
    [KeptOnReuse] private ClipPlayback playback = new();
    private AnimatorState? current;

    /// <summary>Name of the state it is in; empty before it has one.</summary>
    public string CurrentState => current?.Name ?? "";

    /// <summary>Seconds since the current state was entered (at the state's speed).</summary>
    public float StateTime => playback.Time;

    public bool IsInState(string stateName) => current is not null && current.Name == stateName;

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
        var first = string.IsNullOrEmpty(DefaultState) ? (States.Count > 0 ? States[0] : null) : Find(DefaultState);
        if (first is null && !string.IsNullOrEmpty(DefaultState))
            Log.Error($"{this}: no state named '{DefaultState}'");
        if (first is not null) Enter(first);
    }

    protected internal override void OnFrame()
    {
        if (current is null) return;
        for (int i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            if (t is null || !Applies(t)) continue;
            var next = Find(t.To);
            if (next is null)
            {
                Log.Error($"{this}: transition to unknown state '{t.To}'");
                continue;
            }
            if (!string.IsNullOrEmpty(t.Trigger)) triggers.Remove(t.Trigger);
            Enter(next);
            break;
        }
        playback.Advance(Time.DeltaTime * Speed * current.Speed);
    }

    protected internal override void OnCopied()
    {
        triggers = new HashSet<string>();
        playback = new ClipPlayback();
        current = null;
    }

    protected internal override void OnReused()
    {
        triggers.Clear();
        playback.Clear();
        current = null;
    }

    private bool Applies(AnimatorTransition t)
    {
        bool anyState = string.IsNullOrEmpty(t.From);
        if (anyState ? t.To == current!.Name : t.From != current!.Name) return false;
        if (!string.IsNullOrEmpty(t.Trigger)) return triggers.Contains(t.Trigger);
        // Without a trigger only the end of a clip moves on, and only from a named state.
        return !anyState && (current.Clip is null || playback.Finished);
    }

    private void Enter(AnimatorState state)
    {
        current = state;
        if (state.Clip is not null) playback.Start(state.Clip, Transform);
        else playback.Clear();
    }

    private AnimatorState? Find(string stateName)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i]?.Name == stateName) return States[i];
        return null;
    }
}
