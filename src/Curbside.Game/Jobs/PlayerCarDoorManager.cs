using System.Collections;
using System.Numerics;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Jobs;

/// <summary>
/// The car's hinged doors, the places where clients stand to get in, and the rear seats. Doors swing about their
/// local vertical axis at 100 degrees per second, frame by frame: even indices (left side) open to +90, odd ones to -90.
/// </summary>
public sealed class PlayerCarDoorManager : Component
{
    public const float SwingSpeed = 100f;

    /// <summary>Door pivots: 2 left rear, 3 right rear; 0 and 1 the front doors, used instead on smaller cars.</summary>
    public List<Transform> AllDoors = new();

    /// <summary>Where clients stand; a name starting with "L" is the left side.</summary>
    public List<Transform> AllEntrances = new();

    /// <summary>0 left rear seat, 1 right rear seat.</summary>
    public List<Transform> AllSeats = new();

    public void OpenDoor(int Index) => StartCoroutine(I_OpenDoor(Index));

    public void CloseDoor(int Index) => StartCoroutine(I_CloseDoor(Index));

    /// <summary>The entrance nearest to the point; on equal distances the later one wins; none beyond 9999 units.</summary>
    public Transform? GetNearestDoor(Transform SourcePoint)
    {
        Transform? best = null;
        float bestDistance = 9999f;
        var from = SourcePoint.Position;
        foreach (var entrance in AllEntrances)
        {
            float d = Vector3.Distance(from, entrance.Position);
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = entrance;
            }
        }
        return best;
    }

    /// <summary>Maps a requested door to one the car has: indices past the end fall back by two; -1 means none.</summary>
    public int ResolveDoorIndex(int index)
    {
        if (index >= AllDoors.Count) index -= 2;
        if (index >= AllDoors.Count || index < 0 || index > 3) return -1;
        return index;
    }

    public IEnumerator I_OpenDoor(int Index)
    {
        int i = ResolveDoorIndex(Index);
        if (i < 0) yield break;
        var door = AllDoors[i];
        float angle = 0f;
        bool even = i % 2 == 0;
        while (even ? angle < 90f : angle > -90f)
        {
            angle += (even ? 1f : -1f) * SwingSpeed * Time.DeltaTime;
            SetYaw(door, angle);
            yield return null;
        }
    }

    public IEnumerator I_CloseDoor(int Index)
    {
        int i = ResolveDoorIndex(Index);
        if (i < 0) yield break;
        var door = AllDoors[i];
        bool even = i % 2 == 0;
        float angle = door.LocalEulerAngles.Y;
        if (!even) angle -= 360f;
        while (even ? angle > 0f : angle < 0f)
        {
            angle += (even ? -1f : 1f) * SwingSpeed * Time.DeltaTime;
            SetYaw(door, angle);
            yield return null;
        }
        SetYaw(door, 0f);
    }

    private static void SetYaw(Transform door, float yaw)
    {
        var e = door.LocalEulerAngles;
        door.LocalEulerAngles = new Vector3(e.X, yaw, e.Z);
    }
}
