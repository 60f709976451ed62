using System.Xml.Serialization;

namespace Curbside.Game.Core;

/// <summary>
/// The player profile. Element names and order (the Order numbers) are the stored XML's; fields are read in any order.
/// A new record holds one default car 0, and reading appends stored cars after it (so every load adds a car 0).
/// Cash and experience stop at the 32-bit limits instead of wrapping round; the play time is summed in double
/// precision so it keeps growing after weeks of play, and is stored as the 32-bit float it always was.
/// </summary>
public sealed class SaveData
{
    private int _cash = 100;
    private int _currentXP;
    private double _playSeconds;

    [XmlElement(Order = 1)]
    public int Cash
    {
        get => _cash;
        set => _cash = Saturating.Assign(_cash, value);
    }

    [XmlElement(Order = 2)] public int CurrentChallenge = 1;
    [XmlElement(Order = 3)] public int SelectedChallenge = 1;
    [XmlElement(Order = 4)] public float OverallSound = 1f;
    [XmlElement(Order = 5)] public bool IsSteeringControls;
    [XmlElement(Order = 6)] public int SelectedCar;
    [XmlArray(Order = 7), XmlArrayItem("Car")] public List<Car> BoughtCars = new() { new Car() };

    [XmlElement(Order = 8)]
    public int CurrentXP
    {
        get => _currentXP;
        set => _currentXP = Saturating.Assign(_currentXP, value);
    }

    [XmlElement(Order = 9)] public int GraphicsSettings = 1;
    [XmlElement(Order = 10)] public int JobsDone;

    [XmlElement(Order = 11)]
    public float PlayTime
    {
        get => (float)_playSeconds;
        set => _playSeconds = value;
    }

    [XmlElement(Order = 12)] public bool TutorialDone;

    /// <summary>Adds driving time (seconds) in double precision; a float sum stops growing after about a week.</summary>
    public void AddPlayTime(double seconds) => _playSeconds += seconds;

    /// <summary>Sets the stored values as read, without the wrap-round rule of the setters.</summary>
    internal void SetStored(int? cash = null, int? currentXP = null)
    {
        if (cash is { } c) _cash = c;
        if (currentXP is { } xp) _currentXP = xp;
    }
}
