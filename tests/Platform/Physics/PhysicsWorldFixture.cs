/*
 * Gives physics tests a running scene and a record of its callbacks. World builds an engine,
 * registers the caller's action as a scene and loads it in the constructor. Tests create objects
 * with Ground and Box inside that action, add a Recorder to the one they watch, advance time with
 * Run and then read Events. World owns its engine, so dispose of it when the test ends.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Tests.Platform.Physics;

/// <summary>An engine with one scene built by the test, stepped at 60 frames a second.</summary>
internal sealed class World : IDisposable
{
    public Engine Engine { get; }

    public World(Action build)
    {
        Engine = new Engine(new EngineOptions());
        Engine.SceneRegistry.Add("t", build);
        Engine.LoadNow(0);
    }

    public void Run(double seconds)
    {
        // Time is rounded to whole frames: 0.5 s steps 30 frames, and 0.02 s (1.2 frames) steps
        // one.
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++) Engine.Frame(1.0 / 60);
    }

    public void Dispose() => Engine.Dispose();

    public static GameObject Ground(float size = 400f, int layer = 0)
    {
        var g = new GameObject("ground") { layer = layer };
        // The box is 1 high, so a centre at -0.5 puts its top face at y = 0.
        g.transform.position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>(c => c.size = new Vector3(size, 1, size));
        return g;
    }

    public static GameObject Box(string name, Vector3 at, Vector3 size, float mass = 1f, bool trigger = false, bool body = true)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>(c => { c.size = size; c.isTrigger = trigger; });
        if (body) go.AddComponent<Rigidbody>(r => r.mass = mass);
        return go;
    }
}

/// <summary>Writes every trigger and contact callback it receives as "Enter:other" and so on.</summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<string> Events = new();
    public override void OnTriggerEnter(Collider other) => Events.Add("Enter:" + other.name);
    public override void OnTriggerStay(Collider other) => Events.Add("Stay:" + other.name);
    public override void OnTriggerExit(Collider other) => Events.Add("Exit:" + other.name);
    public Collision? LastHit;
    public Vector3 LastHitNormal, LastHitVelocity;
    public override void OnCollisionEnter(Collision c)
    {
        Events.Add("Hit:" + c.gameObject.name);
        // These fields hold the latest hit only; earlier hits remain just as text in Events.
        LastHit = c;
        LastHitNormal = c.normal;
        LastHitVelocity = c.relativeVelocity;
    }
    public override void OnCollisionExit(Collision c) => Events.Add("Left:" + c.gameObject.name);
    public int Count(string e) => Events.Count(x => x == e);
}
