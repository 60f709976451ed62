namespace Curbside.Game.Content.City;

/// <summary>A pedestrian way between two walk nodes; <see cref="IsCrossing"/> when it crosses a road on a zebra.</summary>
public readonly record struct WalkEdge(int A, int B, bool IsCrossing, float Length);
