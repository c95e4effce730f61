using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Animation;
using Nightward.Engine.Audio;
using Nightward.Engine.Rendering;

namespace Nightward.Tests;

/// <summary>
/// Plain pieces of a small scene built in a test, for what the content has no template of:
/// walls, a room, waypoints, bare bodies that walk into things, hint holders. Each wakes as it is made.
/// </summary>
internal static class SceneParts
{
    /// <summary>A wall box, on the level's layer unless another is named.</summary>
    public static GameObject Wall(Vector3 centre, Vector3 size, int layer = GameLayers.Stage)
    {
        var wall = new GameObject("Wall") { layer = layer };
        wall.transform.position = centre;
        wall.transform.localScale = size;
        wall.AddComponent<BoxCollider>();
        return wall;
    }

    /// <summary>Four walls round a square room centred on the origin; the walking grid covers what they enclose.</summary>
    public static void Room(float halfSize)
    {
        float length = 2f * halfSize + 0.5f;
        Wall(new Vector3(0f, 1f, halfSize), new Vector3(length, 2f, 0.5f));
        Wall(new Vector3(0f, 1f, -halfSize), new Vector3(length, 2f, 0.5f));
        Wall(new Vector3(halfSize, 1f, 0f), new Vector3(0.5f, 2f, length));
        Wall(new Vector3(-halfSize, 1f, 0f), new Vector3(0.5f, 2f, length));
    }

    public static GameObject Waypoint(Vector3 position)
    {
        var point = new GameObject("Waypoint");
        point.transform.position = position;
        return point;
    }

    /// <summary>
    /// A body of a person's size on the level's layer, moved only by the test: a zombie or a prop
    /// that walks into a volume (tag it), or, tagged "EventTarget", the patient an event zombie hunts,
    /// who carries a light above as the player does.
    /// </summary>
    public static GameObject Body(string name, Vector3 position, string tag = Tags.Untagged, float yawDegrees = 0f)
    {
        var body = new GameObject(name) { tag = tag, layer = GameLayers.Stage };
        body.transform.position = position;
        body.transform.rotation = QuaternionMath.Euler(0f, yawDegrees, 0f);
        Shape(body.AddComponent<CapsuleCollider>());
        var rigidbody = body.AddComponent<Rigidbody>();
        rigidbody.useGravity = false;
        rigidbody.constraints = RigidbodyConstraints.FreezeRotation;
        if (tag == GameTags.EventTarget)
        {
            var lamp = new GameObject("Light");
            lamp.transform.SetParent(body.transform, worldPositionStays: false);
            lamp.transform.localPosition = new Vector3(0f, 2f, 0.3f);
            lamp.AddComponent<Light>();
        }
        return body;
    }

    /// <summary>Makes the capsule a person's size, feet at the object's origin.</summary>
    public static CapsuleCollider Shape(CapsuleCollider capsule)
    {
        capsule.radius = 0.3f;
        capsule.height = 1.7f;
        capsule.center = new Vector3(0f, 0.85f, 0f);
        return capsule;
    }

    /// <summary>The patient an event zombie hunts.</summary>
    public static GameObject EventTarget(Vector3 position, float yawDegrees = 0f) =>
        Body("Event Target", position, GameTags.EventTarget, yawDegrees);

    /// <summary>An object whose Animator carries a hint number, as a hint on screen does.</summary>
    public static Animator Hint(string name) => new GameObject(name).AddComponent<Animator>();

    /// <summary>A short silent clip named as a game sound, for a sound source built in the test.</summary>
    public static AudioClip Clip(string name) => new(name, new float[441], 44100, 1);

    /// <summary>Puts a body somewhere at once, where the physics sees it in the next step.</summary>
    public static void MoveTo(GameObject thing, Vector3 position)
    {
        thing.transform.position = position;
        Rigidbody? body = thing.GetComponent<Rigidbody>();
        if (body != null) body.position = position;
        Physics.SyncTransforms();
    }
}
