/*
 * Keeps a journal of physics callbacks in arrival order, so a test can compare the exact sequence
 * of enters and exits. Entries carry the name of the object the argument belongs to, and the enter
 * calls also keep the argument itself for identity checks.
 */
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Physics;

/// <summary>Writes every trigger and collision call it receives into a journal, as "Enter:NAME" and the like.</summary>
public sealed class ContactRecorder : Component
{
    public List<string> Journal { get; } = new();
    public List<Collision> Collisions { get; } = new();
    public List<Collider> TriggerOthers { get; } = new();

    protected internal override void OnTriggerEnter(Collider other)
    {
        Journal.Add("TriggerEnter:" + other.GameObject.Name);
        TriggerOthers.Add(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Journal.Add("TriggerExit:" + other.GameObject.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Journal.Add("CollisionEnter:" + collision.GameObject.Name);
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => Journal.Add("CollisionExit:" + collision.GameObject.Name);

    /// <summary>
    /// Compares the whole entry, so prefix and name must both match, case included.
    /// </summary>
    public int Count(string entry) => Journal.Count(j => j == entry);
}
