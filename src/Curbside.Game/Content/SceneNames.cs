namespace Curbside.Game.Content;

/// <summary>Names of the scenes the game registers.</summary>
public static class SceneNames
{
    /// <summary>The first scene: the splash screen and the run-long managers.</summary>
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string Gameplay = "Gameplay";
}
