/*
 * Builds the small physics scenes that tests share and moves them forward by fixed steps. Make
 * creates balls, walls and a booted empty engine, and its Steps extension runs frames until the
 * world's step counter has advanced. ContactLog, added to an object, stores each contact with the
 * step it arrived in, so a test can check what happened and when. Both Steps and ContactLog read
 * PhysicsWorld.Current, so they follow whichever world is current at the call.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Engine.Tests.Physics;

/// <summary>Records every contact event its object receives.</summary>
public sealed class ContactLog : Component, IContactHandler
{
    public List<(string Kind, Collider Other, int Step)> Events { get; } = new();

    /// <summary>Runs on every event after it is recorded.</summary>
    public Action<string, Contact2D>? OnEvent { get; set; }

    public int Count(string kind) => Events.Count(e => e.Kind == kind);

    public void OnTriggerEnter(Contact2D contact) => Record("TriggerEnter", contact);

    public void OnTriggerExit(Contact2D contact) => Record("TriggerExit", contact);

    public void OnCollisionEnter(Contact2D contact) => Record("CollisionEnter", contact);

    public void OnCollisionExit(Contact2D contact) => Record("CollisionExit", contact);

    private void Record(string kind, Contact2D contact)
    {
        // StepCount is read when the contact is delivered, not when a test looks at Events later.
        Events.Add((kind, contact.Other, PhysicsWorld.Current.StepCount));
        OnEvent?.Invoke(kind, contact);
    }
}

/// <summary>Turns its object about z every fixed step (a weapon root).</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 360f;

    protected internal override void FixedUpdate() => Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
}

internal static class Make
{
    public static (SceneObject Obj, Body2D Body, CircleCollider Collider) Ball(string name, Vector2 at, float radius = 0.5f, BodyKind kind = BodyKind.Dynamic, bool sensor = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position2D = at;
        var body = o.AddComponent<Body2D>();
        body.Kind = kind;
        var c = o.AddComponent<CircleCollider>();
        c.Radius = radius;
        c.IsSensor = sensor;
        return (o, body, c);
    }

    public static BoxCollider Wall(string name, Vector2 center, Vector2 size)
    {
        // No Body2D is added here, so the wall belongs to a body only if a test parents it under
        // an object that has one.
        var o = new SceneObject(name) { Tag = "Wall" };
        o.Transform.Position2D = center;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static TestEngine Engine() => new TestEngine().BootEmpty();

    /// <summary>Runs whole frames until the physics world has taken <paramref name="steps"/> more fixed steps.</summary>
    public static void Steps(this TestEngine engine, int steps)
    {
        var world = PhysicsWorld.Current;
        int target = world.StepCount + steps;
        // Caps the loop at ten frames per wanted step plus ten, so 30 frames for 2 steps. A world
        // that stops stepping then ends the loop instead of hanging the test run.
        int guard = 0;
        while (world.StepCount < target && guard++ < steps * 10 + 10)
        {
            engine.Step(1, Time.FixedDeltaTime);
        }
    }
}
