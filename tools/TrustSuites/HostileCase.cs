namespace Curbside.Tools.TrustSuites;

/// <summary>
/// One hostile data folder: how to lay it out, and what must hold after the game ran on it (null when it held).
/// <see cref="Long"/> cases need a mount or take long and run only from the script. A case that needs
/// permissions to hold runs the game as the unprivileged user "nobody" when the suite runs as root
/// (<see cref="Unprivileged"/>), since root reads every file.
/// </summary>
public sealed record HostileCase(string Name, Func<HostileFolder, bool> Prepare, Func<HostileFolder, (int Code, string Output), string?> Check,
    bool Long = false, bool Unprivileged = false);
