/*
 * Finds by reflection which moments a component type overrides and caches the answer per type as
 * flags. Component.Attach stores them on the instance, and Scene.Register reads them to choose its
 * per-frame lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Rickshaw.Platform.Scenes;

/// <summary>Which moments a component type overrides, so the loop calls only those.</summary>
[Flags]
internal enum Moments
{
    None = 0,
    /// <summary>
    /// Each moment group has its own bit, so overriding EachFrame and OnTriggerExit gives 1 | 8 =
    /// 9.
    /// </summary>
    EachFrame = 1,
    AfterEachFrame = 2,
    EachPhysicsStep = 4,
    Triggers = 8,
    Collisions = 16,
}

internal static class MomentTable
{
    private static readonly ConcurrentDictionary<Type, Moments> Cache = new();

    public static Moments For(Type type) => Cache.GetOrAdd(type, Compute);

    private static Moments Compute(Type type)
    {
        var m = Moments.None;
        if (Overrides(type, nameof(Component.EachFrame))) m |= Moments.EachFrame;
        if (Overrides(type, nameof(Component.AfterEachFrame))) m |= Moments.AfterEachFrame;
        if (Overrides(type, nameof(Component.EachPhysicsStep))) m |= Moments.EachPhysicsStep;
        if (Overrides(type, nameof(Component.OnTriggerEntry)) || Overrides(type, nameof(Component.OnTriggerStay))
            || Overrides(type, nameof(Component.OnTriggerExit))) m |= Moments.Triggers;
        if (Overrides(type, nameof(Component.OnCollisionEntry)) || Overrides(type, nameof(Component.OnCollisionExit)))
            m |= Moments.Collisions;
        return m;
    }

    private static bool Overrides(Type type, string name)
    {
        // NonPublic is needed because the moments are protected internal.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // DeclaringType is the most derived class that overrides the moment, so an override
        // inherited from an intermediate base counts too.
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
