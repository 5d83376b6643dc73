using System.Collections.Concurrent;
using System.Reflection;

namespace Rickshaw.Platform.Scenes;

/// <summary>The per-frame moments a component type overrides, so the loop calls only those.</summary>
[Flags]
internal enum Overrides
{
    None = 0,
    EachFrame = 1,
    AfterEachFrame = 2,
    EachPhysicsStep = 4,
    Triggers = 8,
    Collisions = 16,
}

/// <summary>
/// Declares that this component type's moments run before those of the <see cref="Later"/> types
/// in every moment they share (at start, each frame, each physics step, ...), whichever was created
/// first: a driver that hands a vehicle its controls before the vehicle steps on them. Only the
/// exact types named are meant, not types derived from them.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class RunsBeforeAttribute(params Type[] later) : Attribute
{
    public IReadOnlyList<Type> Later { get; } = later;
}

/// <summary>
/// What the loop knows of a component type, worked out once per type: the moments it overrides,
/// and its rank among the others. A type that runs before others ranks above every one of them;
/// a type that declares nothing ranks 0. Within a moment higher ranks go first, and equal ranks
/// in the order their components were created, which then means nothing to either.
/// </summary>
internal sealed record ComponentKind(Overrides Overrides, int Rank)
{
    private static readonly ConcurrentDictionary<Type, ComponentKind> Cache = new();

    public static ComponentKind Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentKind(OverridesOf(t), RankOf(t, [])));

    private static int RankOf(Type type, List<Type> path)
    {
        if (Cache.TryGetValue(type, out var known)) return known.Rank;
        if (path.Contains(type))
            throw new InvalidOperationException($"components run before each other in a circle: {string.Join(" before ", path.Select(t => t.Name))} before {type.Name}");
        path.Add(type);
        var rank = 0;
        foreach (var before in type.GetCustomAttributes<RunsBeforeAttribute>(inherit: false))
        foreach (var later in before.Later)
            rank = Math.Max(rank, RankOf(later, path) + 1);
        path.RemoveAt(path.Count - 1);
        return rank;
    }

    private static Overrides OverridesOf(Type type)
    {
        var m = Overrides.None;
        if (IsOverridden(type, nameof(Component.EachFrame))) m |= Overrides.EachFrame;
        if (IsOverridden(type, nameof(Component.AfterEachFrame))) m |= Overrides.AfterEachFrame;
        if (IsOverridden(type, nameof(Component.EachPhysicsStep))) m |= Overrides.EachPhysicsStep;
        if (IsOverridden(type, nameof(Component.OnTriggerEntry)) || IsOverridden(type, nameof(Component.OnTriggerStay))
            || IsOverridden(type, nameof(Component.OnTriggerExit))) m |= Overrides.Triggers;
        if (IsOverridden(type, nameof(Component.OnCollisionEntry)) || IsOverridden(type, nameof(Component.OnCollisionExit)))
            m |= Overrides.Collisions;
        return m;
    }

    private static bool IsOverridden(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
