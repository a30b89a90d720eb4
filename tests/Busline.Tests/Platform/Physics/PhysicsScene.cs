using System.Numerics;
using Busline.Platform;

namespace Busline.Tests.Platform.Physics;

/// <summary>A fresh world with helpers to place bodies, walls and volumes and to run frames of 1/60 s.</summary>
internal sealed class PhysicsScene
{
    public const float Frame = 1f / 60;

    public PhysicsScene()
    {
        World = new World();
        Log.ClearSinks();
    }

    public World World { get; }

    public PhysicsSystem Physics => World.GetOrAddSystem<PhysicsSystem>();

    /// <summary>A 2 m by 4 m dynamic body at a ground position, with a recorder.</summary>
    public GameObject Bus(Vector3 position, string name = "Bus")
    {
        var go = new GameObject(World, name);
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>().Size = new Vector3(2, 3, 4);
        go.AddComponent<ContactRecorder>();
        return go;
    }

    /// <summary>A static box (solid or trigger) with a recorder.</summary>
    public GameObject Box(string name, Vector3 position, Vector3 size, bool trigger, string tag = "Untagged")
    {
        var go = new GameObject(World, name) { Tag = tag };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        go.AddComponent<ContactRecorder>();
        return go;
    }

    public void Run(int frames, Action? everyFrame = null)
    {
        for (int i = 0; i < frames; i++)
        {
            everyFrame?.Invoke();
            World.Step(Frame);
        }
    }

    public void RunSeconds(float seconds, Action? everyFrame = null) => Run((int)MathF.Round(seconds / Frame), everyFrame);

    public static List<string> EventsOf(GameObject go) => go.GetComponent<ContactRecorder>()!.Events;
}
