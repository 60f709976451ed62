namespace Curbside.Game.Traffic;

/// <summary>
/// Who may use a junction and a zebra crossing now. A car asks for its way through a junction before the stop
/// line and holds it until its tail has cleared the crossing on the far side; a way is given when no held way
/// crosses or merges with it, the crossings it passes have nobody on them and the lane beyond has room. People step
/// onto a crossing only while no car holds a way over it. Fixed-size tables: nothing is allocated while driving.
/// </summary>
public sealed class RightOfWay
{
    private readonly TrafficNetwork _net;
    private readonly int[][] _held;      // per junction: connection held by each slot, -1 when free
    private readonly int[][] _holder;    // per junction: car index of each slot
    private readonly int[] _walkersOnCrossing;
    private readonly int[] _carsOverCrossing;
    private readonly int[] _wantedAt;       // frame a car last waited for people to clear a crossing
    private int _frame = 10;

    public RightOfWay(TrafficNetwork network, int slotsPerJunction = 8)
    {
        _net = network;
        int n = network.Layout.Junctions.Count;
        _held = new int[n][];
        _holder = new int[n][];
        for (int j = 0; j < n; j++)
        {
            _held[j] = new int[slotsPerJunction];
            _holder[j] = new int[slotsPerJunction];
            Array.Fill(_held[j], -1);
        }
        _walkersOnCrossing = new int[network.CrossingCount];
        _carsOverCrossing = new int[network.CrossingCount];
        _wantedAt = new int[network.CrossingCount];
    }

    /// <summary>Advances the frame count that says how fresh a waiting car's claim on a crossing is.</summary>
    public void NextFrame() => _frame++;

    /// <summary>Crossings a connection drives over: the one before the junction and the one after it (-1 where none).</summary>
    public void CrossingsOf(int connection, out int entry, out int exit)
    {
        var c = _net.Graph.Connections[connection];
        var from = _net.Graph.Lanes[c.FromLane];
        var to = _net.Graph.Lanes[c.ToLane];
        entry = _net.CrossingAt(c.Junction, from.RoadId);
        exit = _net.CrossingAt(c.Junction, to.RoadId);
    }

    /// <summary>Whether anyone walks on a crossing.</summary>
    public bool HasWalkers(int crossing) => crossing >= 0 && _walkersOnCrossing[crossing] > 0;

    /// <summary>Whether a car holds a way over a crossing.</summary>
    public bool HasCars(int crossing) => crossing >= 0 && _carsOverCrossing[crossing] > 0;

    /// <summary>Gives the way if it is free; a car asking again for the way it holds gets it.</summary>
    public bool TryReserve(int car, int connection)
    {
        int j = _net.Graph.Connections[connection].Junction;
        var held = _held[j];
        var holder = _holder[j];
        int free = -1;
        for (int i = 0; i < held.Length; i++)
        {
            if (held[i] < 0)
            {
                if (free < 0) free = i;
                continue;
            }
            if (holder[i] == car && held[i] == connection) return true;
            if (_net.Conflicts(held[i], connection)) return false;
        }
        if (free < 0) return false;
        CrossingsOf(connection, out int entry, out int exit);
        if (HasWalkers(entry) || HasWalkers(exit))
        {
            // Nobody new steps on while a car waits, so the car gets its turn once the crossing clears.
            if (entry >= 0) _wantedAt[entry] = _frame;
            if (exit >= 0) _wantedAt[exit] = _frame;
            return false;
        }
        held[free] = connection;
        holder[free] = car;
        if (entry >= 0) _carsOverCrossing[entry]++;
        if (exit >= 0) _carsOverCrossing[exit]++;
        return true;
    }

    /// <summary>Gives back a way held through a junction.</summary>
    public void Release(int car, int connection)
    {
        if (connection < 0) return;
        int j = _net.Graph.Connections[connection].Junction;
        var held = _held[j];
        var holder = _holder[j];
        for (int i = 0; i < held.Length; i++)
        {
            if (held[i] != connection || holder[i] != car) continue;
            held[i] = -1;
            CrossingsOf(connection, out int entry, out int exit);
            if (entry >= 0) _carsOverCrossing[entry]--;
            if (exit >= 0) _carsOverCrossing[exit]--;
            return;
        }
    }

    /// <summary>A person asks to step onto a crossing; true means they are on it until <see cref="LeaveCrossing"/>.</summary>
    public bool TryEnterCrossing(int crossing)
    {
        if (crossing < 0) return true;
        if (_carsOverCrossing[crossing] > 0 || _frame - _wantedAt[crossing] <= 2) return false;
        _walkersOnCrossing[crossing]++;
        return true;
    }

    public void LeaveCrossing(int crossing)
    {
        if (crossing >= 0 && _walkersOnCrossing[crossing] > 0) _walkersOnCrossing[crossing]--;
    }

    /// <summary>Ways held at a junction (for tests and diagnostics).</summary>
    public int HeldCount(int junction)
    {
        int n = 0;
        foreach (int c in _held[junction]) if (c >= 0) n++;
        return n;
    }
}
