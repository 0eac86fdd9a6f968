namespace Sortie.Engine.Animation;

/// <summary>
/// A change of state: from <see cref="from"/> (empty: from any other state) to <see cref="to"/>,
/// when <see cref="trigger"/> is set, or, without a trigger, when the state's clip has ended.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string from = "";
    public string to = "";
    public string trigger = "";
}
