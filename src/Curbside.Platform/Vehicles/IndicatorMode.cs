namespace Curbside.Platform.Vehicles;

/// <summary>Which indicator lamps of a car blink; the values are the ones the driving screen's buttons use.</summary>
public enum IndicatorMode
{
    IM_Off = 0,
    IM_Right = 1,
    IM_Left = 2,
    /// <summary>All four (the hazard lights).</summary>
    IM_Hazard = 3,
}
