using System.Globalization;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Menu;

/// <summary>Answers a press on a locked level: the entry shakes, a low buzz sounds, and a line says
/// which level opens it, so the grid never just ignores a click.</summary>
public sealed class LockedLevelNotice : Component
{
    public const float Seconds = 2.5f;

    public SceneObject Notice = null!;
    public TextLabel Label = null!;
    public AudioSource? Sound;

    private static readonly AudioClip Buzz = new("locked");
    private float _left;

    /// <summary>The line shown for locked level <paramref name="level"/> (0 the first).</summary>
    public static string Text(int level) => string.Create(CultureInfo.InvariantCulture,
        $"Level {level + 1} is locked: finish level {level} to open it.");

    public void Refuse(int level, Shake shake)
    {
        Label.Text = Text(level);
        Notice.SetActive(true);
        _left = Seconds;
        shake.Start();
        Sound?.PlayOneShot(Buzz);
    }

    protected override void EachFrame()
    {
        if (_left <= 0) return;
        // Real time: the menu may come from a paused level.
        _left -= Time.RealDeltaTime;
        if (_left <= 0) Notice.SetActive(false);
    }
}
