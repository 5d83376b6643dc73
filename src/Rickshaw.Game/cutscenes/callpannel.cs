using System.Collections;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Game.Cutscenes;

// The scenes name this component in lower case; the name is kept as they use it.
#pragma warning disable CS8981
/// <summary>
/// A caption card that tells its two texts one after the other: the first at once, the second
/// three seconds later, and seven seconds after that the whole card goes.
/// </summary>
public sealed class callpannel : Component
#pragma warning restore CS8981
{
    private const float SecondTextAfter = 3f;
    private const float HideAfterSecond = 7f;

    /// <summary>At least two entries; the first two are shown.</summary>
    public SceneObject[] texts = [];

    public void Calling()
    {
        texts[0].SetActive(true);
        StartSequence(OffText());
    }

    private IEnumerator OffText()
    {
        yield return Wait.Seconds(SecondTextAfter);
        texts[1].SetActive(true);
        yield return Wait.Seconds(HideAfterSecond);
        // The card takes its texts with it; they are not hidden one by one.
        Object.SetActive(false);
    }
}
