/*
 * Builds a small scene with two candidate objects between two that carry another tag, changes how
 * the candidates are tagged or whether they are live, and asks the scene for the tag. Each row
 * names a change and the object that must be found, null standing for none.
 */
using Rickshaw.Platform.Scenes;
using Rickshaw.Tests.Physics;

namespace Rickshaw.Tests.Platform;

public class TagLookupTests
{
    /// <summary>The lookup by tag finds the first active object carrying it in creation order,
    /// however the objects came by their tags: tagged late, tagged away, switched off, destroyed.</summary>
    [Theory]
    [InlineData("none", "First")]
    [InlineData("second tagged before first", "First")]
    [InlineData("first tagged away", "Second")]
    [InlineData("first tagged away and back", "First")]
    [InlineData("first switched off", "Second")]
    [InlineData("first destroyed", "Second")]
    [InlineData("both tagged away", null)]
    public void The_first_active_object_with_the_tag_in_creation_order_is_found(string change, string? found)
    {
        SceneObject first = null!, second = null!;
        var f = new PhysicsFixture(s =>
        {
            s.CreateObject("Before").Tag = "Other";
            first = s.CreateObject("First");
            second = s.CreateObject("Second");
            s.CreateObject("After").Tag = "Other";
        });
        switch (change)
        {
            // Tagged in reverse of creation. A lookup that went by the order of tagging would
            // answer Second here, and the row expects First.
            case "second tagged before first":
                second.Tag = "Player";
                first.Tag = "Player";
                break;
            default:
                first.Tag = "Player";
                second.Tag = "Player";
                break;
        }
        switch (change)
        {
            case "first tagged away": first.Tag = "Other"; break;
            case "first tagged away and back": first.Tag = "Untagged"; first.Tag = "Player"; break;
            case "first switched off": first.SetActive(false); break;
            case "first destroyed": first.Destroy(); break;
            case "both tagged away": first.Tag = "Other"; second.Tag = Scene.Untagged; break;
        }
        f.Host.RunFrames(1);

        Assert.Equal(found, f.Scene.FindWithTag("Player")?.Name);
        // When first is retagged Other it joins Before and After under that tag, yet Before was
        // created earliest and must still win.
        Assert.Equal("Before", f.Scene.FindWithTag("Other")?.Name);
        Assert.Null(f.Scene.FindWithTag("Nobody"));
    }
}
