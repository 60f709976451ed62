using Curbside.Platform.Audio;

namespace Curbside.Game.Content.Sounds;

/// <summary>One passenger line: its key (file name without the voice prefix), the words and the clip that says them.</summary>
public sealed record VoiceLine(string Key, string Text, AudioClip Clip, bool FromFile);
