namespace Curbside.Platform.Services;

/// <summary>
/// One line of the local event log: an analytics event ("event"), an advert network's outcome ("advert") or a
/// granted reward ("reward"), with its name and at most one parameter.
/// </summary>
public sealed record EventRecord(DateTime Time, string Kind, string Name, string? Parameter = null, string? Value = null);
