using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Physics;

/// <summary>
/// Hands a contact moment to the components it concerns, through the engine's one dispatch (so a
/// failing callback is reported as any other): every active component of the collider's object
/// that takes the moment and, when the collider sits on a child of its body, of the body's object
/// too.
/// </summary>
internal static class ContactDelivery
{
    public static void Notify(Engine engine, Collider self, Collider other, Moment moment)
    {
        NotifyObject(engine, self.Object, self, other, moment);
        if (self.AttachedBody is { } body && body.Object != self.Object) NotifyObject(engine, body.Object, self, other, moment);
    }

    private static void NotifyObject(Engine engine, SceneObject o, Collider self, Collider other, Moment moment)
    {
        var components = o.Components;
        var wanted = moment is Moment.OnTriggerEntry or Moment.OnTriggerStay or Moment.OnTriggerExit
            ? Overrides.Triggers
            : Overrides.Collisions;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Kind.Overrides & wanted) == 0 || !c.IsActive) continue;
            // A callback may have switched either collider off: its contacts then end silently.
            if (!self.Registered || !other.Registered) return;
            // The steps of a frame come before its at-start moments; a component touched in the
            // first frame of its object is started now, so that it never hears of a contact unready.
            if (!c.Started && c.Loaded)
            {
                c.Started = true;
                engine.Call(c, Moment.OnStart);
                if (!c.IsActive || !self.Registered || !other.Registered) continue;
            }
            engine.Call(c, moment, other, moment is Moment.OnCollisionEntry or Moment.OnCollisionExit ? RelativeVelocity(self, other) : default);
        }
    }

    private static Vector3 RelativeVelocity(Collider self, Collider other) => VelocityOf(self) - VelocityOf(other);

    private static Vector3 VelocityOf(Collider c) => c.AttachedBody?.Velocity ?? Vector3.Zero;
}
