using System.Collections;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// The typewriter of the cutscenes' texts: types like <see cref="AutoType"/>, and on request
/// shows <see cref="Enableobject"/> <see cref="time"/> seconds later (the next line, a button),
/// independently of the typing.
/// </summary>
public sealed class AutoTypeCutScene : AutoType
{
    public float time;
    public SceneObject Enableobject = null!;

    /// <summary>Shows <see cref="Enableobject"/> after the current <see cref="time"/>; every call
    /// starts one more delayed showing.</summary>
    public void ActiveObjct() => StartSequence(WaitingActive(time));

    private IEnumerator WaitingActive(float newtime)
    {
        yield return Wait.Seconds(newtime);
        Enableobject.SetActive(true);
    }
}
