using Curbside.Platform.Core;

namespace Curbside.Game.Content.Sounds;

/// <summary>Keeps the run's sound kit with the engine, so every component shares the same clips.</summary>
internal sealed class SoundKitHolder(SoundKit kit) : IEngineSystem
{
    public SoundKit Kit { get; } = kit;
}
