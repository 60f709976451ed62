using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Desktop.Tour;

/// <summary>Tells the scripted drive when the taxi hits something solid.</summary>
public sealed class CollisionReporter : Component
{
    public ScriptedDrive? Script;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag is "Obstacle" or "Traffic") Script?.NoteCollision();
    }
}
