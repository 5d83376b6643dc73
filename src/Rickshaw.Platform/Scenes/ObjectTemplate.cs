namespace Rickshaw.Platform.Scenes;

/// <summary>
/// A scene-configured object from which copies are made: a named builder that creates the
/// object (with its children and components) in the scene it is given.
/// </summary>
public sealed class ObjectTemplate(string name, Func<Scene, SceneObject> build)
{
    public string Name { get; } = name;
    internal SceneObject Build(Scene scene) => build(scene);
    public override string ToString() => Name;
}
