namespace Curbside.Platform.Services;

/// <summary>The fault of a remote-configuration fetch that failed, with the reason in words.</summary>
public sealed class RemoteConfigException(string message) : Exception(message);
