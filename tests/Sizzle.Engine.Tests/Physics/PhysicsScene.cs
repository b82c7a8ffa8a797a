using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Physics;

/// <summary>Small physics fixtures: a host that steps once per frame, a floor, boxes and balls.</summary>
internal static class PhysicsScene
{
    /// <summary>A host whose every frame is exactly one physics step, on one thread.</summary>
    public static HeadlessHost Create() => TestHosts.WithScene(frameDelta: 0.02f, singleThreadedPhysics: true);

    /// <summary>A static slab whose top face is at <paramref name="top"/>.</summary>
    public static BoxCollider Floor(float top = 0f, float size = 40f, string name = "floor")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var box = o.AddBehaviour<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public static RigidBody Box(Vector3 position, float size = 1f, string name = "box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddBehaviour<BoxCollider>().Size = new Vector3(size);
        return o.AddBehaviour<RigidBody>();
    }

    public static RigidBody Ball(Vector3 position, float radius = 0.5f, string name = "ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddBehaviour<SphereCollider>().Radius = radius;
        return o.AddBehaviour<RigidBody>();
    }
}

/// <summary>Writes down every contact and trigger callback its object receives.</summary>
internal sealed class PhysicsRecorder : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Enters = new();

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("enter " + collision.Collider.Name);
        Enters.Add(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add("exit " + collision.Collider.Name);

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("trigger enter " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("trigger exit " + other.Name);
}
