using System.Numerics;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.Fixtures;

/// <summary>A bare ground plane for the objective components: a bus body with a collider and a vehicle controller,
/// and helpers to lay trigger volumes and obstacles and to move the bus into or out of them with real physics.</summary>
internal sealed class ObjectiveBench
{
    public readonly HeadlessWorld W;
    public readonly GameObject Bus;
    public readonly Rigidbody Body;
    public readonly VehicleController Vehicle;

    public ObjectiveBench(float frame = 1f / 50f)
    {
        GameStatics.ResetAll();
        W = new HeadlessWorld(frame);
        Bus = new GameObject(W.World, "Bus") { Tag = "Player" };
        Bus.Transform.Position = new Vector3(-200, 0, -200);
        Body = Bus.AddComponent<Rigidbody>();
        Bus.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3, 12);
        Vehicle = Bus.AddComponent<VehicleController>();
    }

    public World World => W.World;

    /// <summary>A trigger volume with a tag, 4 m square, at a ground point.</summary>
    public GameObject Volume(string tag, float x, float z, GameObject? parent = null)
    {
        var go = new GameObject(W.World, $"{tag} volume", parent) { Tag = tag };
        go.Transform.Position = new Vector3(x, 0, z);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 3, 4);
        return go;
    }

    /// <summary>A solid obstacle with a tag, its pivot at (x, y, z).</summary>
    public GameObject Obstacle(string tag, float x, float z, float y = 0)
    {
        var go = new GameObject(W.World, $"{tag} obstacle") { Tag = tag };
        go.Transform.Position = new Vector3(x, y, z);
        go.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        return go;
    }

    /// <summary>Puts the bus at a ground point at rest and runs one frame (the contact is seen in it).</summary>
    public void MoveBus(float x, float z)
    {
        Bus.Transform.Position = new Vector3(x, 0, z);
        Body.Velocity = Vector3.Zero;
        W.Frame();
    }

    /// <summary>Takes the bus far away and runs a frame, so its contacts end.</summary>
    public void Away() => MoveBus(-200, -200);

    /// <summary>A plain inactive object, for the feedback objects the components switch.</summary>
    public GameObject Flag(string name) => new GameObject(W.World, name).Also(o => o.SetActive(false));
}

internal static class ObjectExtensions
{
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
