using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Cutscenes;

/// <summary>Switches a camera rig between its single and its two-camera shot, for the scene's events.</summary>
public sealed class cameraCutscene : Component
{
    public static readonly AnimatorParameter TwoCameras = AnimatorParameter.Of("twocameras");

    public Animator anim = null!;

    public void Boolvalue(bool value) => anim.SetBool(TwoCameras, value);
}
