using System.Xml.Serialization;

namespace Curbside.Game.Core;

/// <summary>The saved tuning of one car. Shared by reference inside the profile's car list.</summary>
public sealed class Car
{
    public Car() : this(0) { }

    public Car(int id)
    {
        CarID = id;
    }

    public int CarID;
    public float FrontSuspensionDistance = 0.2f;
    public float FrontCamberAngle = 0.2f;
    public float RearSuspensionDistance = 0.2f;
    public float RearCamberAngle = 0.2f;
}
