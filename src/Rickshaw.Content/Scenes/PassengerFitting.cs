using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Navigation;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.Scenes;

/// <summary>The gameplay scene's passenger side: what the rickshaw needs to take on fares (its
/// trigger handler, fuel relay and sounds) and what makes a figure a passenger (hail, walk, ride,
/// walk off).</summary>
internal static class PassengerFitting
{
    // A passenger hails the rickshaw from further off than it would walk to it: the player sees
    // the wave while still driving up.
    private const float CallRadius = 18f;
    private const float WalkRadius = 10f;
    // An unhurried pace, so the walk is still seen once the fade lifts, and a stop close enough
    // to the seat to sit on the bench.
    private const float PassengerWalkSpeed = 1.1f;
    private const float SeatReach = 0.35f;

    /// <summary>The rickshaw reacts to pick, drop and fuel bays and to waving pedestrians, and has an
    /// engine and a horn to be heard.</summary>
    public static void Vehicle(SceneObject vehicleRoot)
    {
        var handler = vehicleRoot.AddComponent<vehicleHandler>();
        // Fuel points list the vehicles at their pump; a relay finds only relays.
        vehicleRoot.AddComponent<Rickshaw.Game.Utilities.xCollider>().otherTag = [TriggerTags.PetrolCollider];
        handler.SitPoint = vehicleRoot.FindChild(VehicleModels.SeatAnchorName)!;

        var sounds = vehicleRoot.AddComponent<RickshawSounds>();
        sounds.Vehicle = vehicleRoot.GetComponent<VehicleController>()!;
        sounds.EngineSound = vehicleRoot.AddComponent<AudioSource>();
        sounds.EngineSound.Clip = new AudioClip("engine");
        sounds.EngineSound.Loop = true;
        sounds.EffectsSound = vehicleRoot.AddComponent<AudioSource>();
        sounds.StartClip = new AudioClip("engine-start");
        sounds.StopClip = new AudioClip("engine-stop");
        sounds.KnockClip = new AudioClip("bump");
        sounds.SquealSound = Loop(vehicleRoot, "squeal");
        sounds.HornSound = vehicleRoot.AddComponent<AudioSource>();
        sounds.HornSound.Volume = 0.8f;
        sounds.HornClip = new AudioClip("horn");

        var traffic = vehicleRoot.AddComponent<TrafficSounds>();
        traffic.Voices = [Loop(vehicleRoot, "traffic"), Loop(vehicleRoot, "traffic"), Loop(vehicleRoot, "traffic")];
    }

    private static AudioSource Loop(SceneObject owner, string clip)
    {
        var source = owner.AddComponent<AudioSource>();
        source.Clip = new AudioClip(clip);
        source.Loop = true;
        return source;
    }

    /// <summary>A level's passenger hails, walks to the seat on the walkable ground, rides, and once
    /// let off walks away to the kerb side.</summary>
    public static void Passenger(SceneObject passenger)
    {
        var agent = passenger.AddComponent<NavAgent>();
        agent.Speed = PassengerWalkSpeed;
        agent.StoppingDistance = SeatReach;
        var walker = passenger.AddComponent<PassangerController>();
        walker.lookradius = CallRadius;
        walker.Moveradius = WalkRadius;
        walker.Calltaxi = new AudioClip("calltaxi");
        walker.audiosource = passenger.AddComponent<AudioSource>();
        passenger.AddComponent<PassengerWalkOff>();
        passenger.AddComponent<StepAside>();
        Marker(passenger, walker);
    }

    // Over the raised hand of the tallest fare.
    private const float MarkerTip = 2.6f;
    private static readonly Rgba MarkerColor = new(255, 205, 30);

    /// <summary>A map pin over the fare's head: a ball on a cone whose tip points down at them.</summary>
    private static void Marker(SceneObject passenger, PassangerController walker)
    {
        var scene = passenger.Scene;
        var pin = Parts.Pivot(scene, passenger, "FareMarker", new Vector3(0, MarkerTip, 0));
        pin.Layer = passenger.Layer;
        Parts.Mesh(scene, pin, "Marker point", MeshShape.Cone, new Vector3(0, 0.3f, 0), new Vector3(0.42f, 0.6f, 0.42f),
            MarkerColor, rotation: SceneObject.Euler(180, 0, 0), layer: passenger.Layer);
        Parts.Mesh(scene, pin, "Marker head", MeshShape.Sphere, new Vector3(0, 0.72f, 0), new Vector3(0.62f, 0.62f, 0.62f),
            MarkerColor, layer: passenger.Layer);
        pin.AddComponent<FareMarker>().Fare = walker;
    }
}
