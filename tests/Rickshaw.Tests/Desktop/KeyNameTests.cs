using System.Text.RegularExpressions;
using Raylib_cs;
using Rickshaw.Content.Scenes;
using Rickshaw.Desktop;
using Rickshaw.Desktop.Input;
using Rickshaw.Platform.Logging;

namespace Rickshaw.Tests.Desktop;

/// <summary>The controls list in the settings panel, as a player reads it.</summary>
public class KeyNameTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"rickshaw-keynames-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Every_key_a_control_can_be_given_has_a_name_of_its_own_in_words()
    {
        var keys = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).ToList();
        var shown = keys.Select(KeyNames.Show).ToList();
        // A raylib name let through shows as "KpEnter", "PageUp" or "Apostrophe".
        Assert.All(shown, name => Assert.DoesNotMatch(new Regex("[a-z][A-Z]|^Kp|^(Apostrophe|Grave|Zero|Escape)$"), name));
        Assert.Equal(shown.Count, shown.Distinct().Count());
        Assert.All(keys, k => Assert.Equal(k, InputBindings.ParseKey(k.ToString(), "test")));
    }

    [Fact]
    public void The_list_gives_a_row_to_every_key_the_driving_hints_name_and_in_words()
    {
        var listed = DesktopSettings.Load(_folder, new GameLog()).Player.Bindings;
        // "W go   S brake   A/D steer   Space handbrake   C view ..." names each key before what it does.
        var hinted = HudTexts.Load().KeyHints.Split("   ").SelectMany(hint => hint.Split(' ')[0].Split('/')).ToList();
        Assert.Contains("C", hinted);
        foreach (var key in hinted)
            Assert.Contains(listed, c => c.Keys.Split([", ", " / "], StringSplitOptions.None).Contains(key));

        foreach (var (label, keys) in new[]
        {
            ("Steer left / right", "A, Left arrow / D, Right arrow"), ("Change view", "C"), ("Confirm", "Enter, Keypad Enter"), ("Pause / back", "Esc, P"),
        })
            Assert.Contains(listed, c => c.Label == label && c.Keys == keys);
    }
}
