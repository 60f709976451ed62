namespace Curbside.Tools.TrustSuites;

/// <summary>One damaged input: a whole store file, or a profile text stored through a sound store.</summary>
public sealed record Sample(Mutation Kind, byte[]? Store, string? Profile, bool NoPrefixOracle = false);
