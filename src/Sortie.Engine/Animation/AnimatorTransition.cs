namespace Sortie.Engine.Animation;

/// <summary>
/// A change of state: from <see cref="From"/> (empty: from any other state) to <see cref="To"/>,
/// when <see cref="Trigger"/> is set, or, without a trigger, when the state's clip has ended.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string From = "";
    public string To = "";
    public string Trigger = "";
}
