using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>
/// Pedestrian ways: nodes on the pavements (block corners and crossing ends) and edges along the pavements and
/// over the zebra crossings.
/// </summary>
public sealed class WalkGraph
{
    public List<Vector3> Nodes { get; } = new();
    public List<WalkEdge> Edges { get; } = new();

    /// <summary>Edge indices touching each node.</summary>
    public List<List<int>> EdgesOfNode { get; } = new();

    /// <summary>The node nearest to a point, or -1 when there are none.</summary>
    public int NearestNode(Vector3 position)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < Nodes.Count; i++)
        {
            float d = ((Nodes[i] - position) with { Y = 0 }).LengthSquared();
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    internal int AddNode(Vector3 p)
    {
        Nodes.Add(p);
        EdgesOfNode.Add(new List<int>());
        return Nodes.Count - 1;
    }

    internal void AddEdge(int a, int b, bool crossing)
    {
        if (a == b) return;
        Edges.Add(new WalkEdge(a, b, crossing, Vector3.Distance(Nodes[a], Nodes[b])));
        EdgesOfNode[a].Add(Edges.Count - 1);
        EdgesOfNode[b].Add(Edges.Count - 1);
    }
}
