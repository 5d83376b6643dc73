using Rickshaw.Content;
using Rickshaw.Content.World;
using Rickshaw.Platform;
using Rickshaw.Platform.Hosting;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.World;

/// <summary>A headless engine with one scene made by <paramref name="build"/>, loaded and ready to run.</summary>
internal sealed class WorldFixture
{
    public WorldFixture(Action<Scene> build)
    {
        Engine = new Engine();
        GameSetup.Configure(Engine);
        Engine.Scenes.Add(new SceneEntry("World test", build));
        Engine.Scenes.LoadNow("World test");
        Host = new HeadlessHost(Engine);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;

    /// <summary>The shipped town, built once per test that asks for it.</summary>
    public static (WorldFixture Fixture, Town Town) WithTown()
    {
        Town? town = null;
        var fixture = new WorldFixture(scene => town = Town.Build(scene));
        return (fixture, town!);
    }
}
