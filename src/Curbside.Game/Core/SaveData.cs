using System.Xml.Serialization;

namespace Curbside.Game.Core;

/// <summary>
/// The player profile. Field names and order are the stored XML's element names and order.
/// A new record holds one default car 0, and reading appends stored cars after it (so every load adds a car 0).
/// </summary>
public sealed class SaveData
{
    [XmlElement(Order = 1)] public int Cash = 100;
    [XmlElement(Order = 2)] public int CurrentChallenge = 1;
    [XmlElement(Order = 3)] public int SelectedChallenge = 1;
    [XmlElement(Order = 4)] public float OverallSound = 1f;
    [XmlElement(Order = 5)] public bool IsSteeringControls;
    [XmlElement(Order = 6)] public int SelectedCar;
    [XmlArray(Order = 7)] [XmlArrayItem("Car")] public List<Car> BoughtCars = new() { new Car() };
    [XmlElement(Order = 8)] public int CurrentXP;
    [XmlElement(Order = 9)] public int GraphicsSettings = 1;
    [XmlElement(Order = 10)] public int JobsDone;
    [XmlElement(Order = 11)] public float PlayTime;
    [XmlElement(Order = 12)] public bool TutorialDone;
}
