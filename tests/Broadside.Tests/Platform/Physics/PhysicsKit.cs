using System.Numerics;
using Broadside.Platform.Physics;
using Broadside.Platform.Runtime;

namespace Broadside.Tests.Platform.Physics;

/// <summary>Small scene pieces for the physics tests.</summary>
internal static class PhysicsKit
{
    public static SceneObject StaticBox(GameRuntime rt, string name, Vector3 position, Vector3 size, int layer = PhysicsLayers.Default)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        o.Add(new BoxCollider { Size = size, Layer = layer });
        return rt.Add(o);
    }

    public static SceneObject Body(GameRuntime rt, string name, Vector3 position, Collider collider, bool kinematic = false, float mass = 1f)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        o.Add(new PhysicsBody { IsKinematic = kinematic, Mass = mass });
        o.Add(collider);
        return rt.Add(o);
    }

    /// <summary>A flat square of two triangles facing up, as an island's mesh would be.</summary>
    public static Broadside.Platform.Render.MeshData FlatSquare(float half)
    {
        var mesh = new Broadside.Platform.Render.MeshData("square");
        var white = new Broadside.Platform.ColorF(1f, 1f, 1f, 1f);
        mesh.AddFlatQuad(new Vector3(-half, 0f, -half), new Vector3(-half, 0f, half), new Vector3(half, 0f, half), new Vector3(half, 0f, -half), white);
        return mesh;
    }
}

/// <summary>Records the contact starts and trigger entries its object is told of.</summary>
internal sealed class TouchRecorder : Behaviour, IContactReceiver, ITriggerReceiver
{
    public List<Contact> Contacts { get; } = new();

    public List<SceneObject> Entries { get; } = new();

    public void OnContactStart(in Contact contact) => Contacts.Add(contact);

    public void OnTriggerEnter(SceneObject other) => Entries.Add(other);
}
