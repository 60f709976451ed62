namespace Curbside.Game.Core;

/// <summary>What reading a stored profile gave: the record (null when nothing of it could be read) and what was set aside.</summary>
public sealed record ProfileReadResult(SaveData? Data, IReadOnlyList<string> Problems)
{
    /// <summary>True when every part of the text was read as it is.</summary>
    public bool Clean => Data is not null && Problems.Count == 0;
}
