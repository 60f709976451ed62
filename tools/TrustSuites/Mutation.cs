namespace Curbside.Tools.TrustSuites;

/// <summary>The kinds of damage the fuzz suite does to a stored file.</summary>
public enum Mutation
{
    StoreBitFlips,
    ProfileBitFlips,
    StoreTruncated,
    ProfileTruncated,
    StoreBytesInsertedOrDeleted,
    StoreEncoding,
    Nesting,
    EntityExpansion,
    ExternalEntity,
    HugeAndNonFiniteNumbers,
    DuplicateKeys,
    FieldGarbage,
    ManyCars,
    UnreadableEntry,
}
