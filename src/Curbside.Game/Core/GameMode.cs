namespace Curbside.Game.Core;

/// <summary>The mode chosen in the main menu; held by the game manager, not stored.</summary>
public enum GameMode
{
    GM_Freemode = 0,
    GM_ChallengeMode = 1,
}
