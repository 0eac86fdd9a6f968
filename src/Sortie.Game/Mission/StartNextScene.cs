using System.Collections;
using Sortie.Engine.Core;

namespace Sortie.Game.Mission;

/// <summary>The opening scene's timer: after a while it loads the next scene of the scene list.</summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class StartNextScene : Component
{
    /// <summary>Position in the scene list of the scene to load.</summary>
    public int mNextScene = 1;

    /// <summary>Seconds of game time before it is loaded.</summary>
    public float mPlaySceneInSeconds = 6f;

    protected override void OnStart() => StartRoutine(PlayScene());

    public IEnumerator PlayScene()
    {
        yield return Wait.Seconds(mPlaySceneInSeconds);
        Runtime.Scenes.Load(mNextScene);
    }
}
