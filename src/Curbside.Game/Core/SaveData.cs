using System.Xml.Serialization;

namespace Curbside.Game.Core;

/// <summary>
/// The player profile. Field names and order are the stored XML's element names and order.
/// Fields are written in declaration order and read in any order.
/// A new record holds one default car 0, and reading appends stored cars after it (so every load adds a car 0).
/// </summary>
public sealed class SaveData
{
    public int Cash = 100;
    public int CurrentChallenge = 1;
    public int SelectedChallenge = 1;
    public float OverallSound = 1f;
    public bool IsSteeringControls;
    public int SelectedCar;
    [XmlArrayItem("Car")] public List<Car> BoughtCars = new() { new Car() };
    public int CurrentXP;
    public int GraphicsSettings = 1;
    public int JobsDone;
    public float PlayTime;
    public bool TutorialDone;
}
