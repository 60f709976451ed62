namespace Curbside.Game.Content.Kit;

/// <summary>The model kind; the built person's root object is named after it ("Male" or "Female").</summary>
public enum PersonGender
{
    Male,
    Female,
}
