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

    [XmlElement(Order = 1)] public int CarID;
    [XmlElement(Order = 2)] public float FrontSuspensionDistance = 0.2f;
    [XmlElement(Order = 3)] public float FrontCamberAngle = 0.2f;
    [XmlElement(Order = 4)] public float RearSuspensionDistance = 0.2f;
    [XmlElement(Order = 5)] public float RearCamberAngle = 0.2f;
}
