using Curbside.Platform.Scenes;

namespace Curbside.Game.Roadside;

/// <summary>What <see cref="RoadsideBuilder.Build"/> put into a driving scene, for the scene and the tour.</summary>
public sealed record RoadsideFurniture(GameObject Root, PropField Field, IReadOnlyList<Prop> Props, IReadOnlyList<Barrier> Barriers);
