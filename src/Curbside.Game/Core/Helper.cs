using System.Collections.Concurrent;
using System.Text;
using System.Xml;
using System.Xml.Serialization;

namespace Curbside.Game.Core;

/// <summary>The profile's XML form and the operations on its car list.</summary>
public static class Helper
{
    private static readonly ConcurrentDictionary<Type, XmlSerializer> Serializers = new();

    /// <summary>
    /// XML text of a record: UTF-16 declaration (the text is built in memory), two-space indent,
    /// invariant shortest round-trip numbers, "true"/"false".
    /// </summary>
    public static string Serialize<T>(T record)
    {
        var sb = new StringBuilder();
        using (var sw = new StringWriter(sb, System.Globalization.CultureInfo.InvariantCulture))
        using (var xw = XmlWriter.Create(sw, new XmlWriterSettings { Indent = true, IndentChars = "  ", NewLineChars = "\n" }))
        {
            SerializerFor(typeof(T)).Serialize(xw, record);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads XML text into a new record. Unknown elements are skipped and missing ones keep their defaults.
    /// Text that is not XML, has another root, or holds a value that does not parse throws <see cref="InvalidDataException"/>.
    /// The profile has one reader of its own (<see cref="ProfileReader"/>), bounded in size and depth.
    /// </summary>
    public static T? Deserialize<T>(string text) where T : class
    {
        if (typeof(T) == typeof(SaveData)) return (T)(object)ProfileReader.ReadStrict(text);
        try
        {
            using var sr = new StringReader(text);
            using var xr = XmlReader.Create(sr, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            return SerializerFor(typeof(T)).Deserialize(xr) as T;
        }
        catch (InvalidOperationException ex)
        {
            throw new InvalidDataException($"Stored {typeof(T).Name} text cannot be read: {ex.InnerException?.Message ?? ex.Message}", ex);
        }
        catch (XmlException ex)
        {
            throw new InvalidDataException($"Stored {typeof(T).Name} text cannot be read: {ex.Message}", ex);
        }
    }

    /// <summary>True when some entry has the same id (only the id is compared).</summary>
    public static bool ContainsCar(List<Car> cars, Car car)
    {
        foreach (var c in cars)
            if (c.CarID == car.CarID) return true;
        return false;
    }

    /// <summary>The last entry with this id, or null.</summary>
    public static Car? ReturnCar(List<Car> cars, int id)
    {
        Car? found = null;
        foreach (var c in cars)
            if (c.CarID == id) found = c;
        return found;
    }

    /// <summary>Puts the record into every slot with its id; false (list unchanged) when none matches.</summary>
    public static bool SaveCar(ref List<Car> cars, Car car)
    {
        bool replaced = false;
        for (int i = 0; i < cars.Count; i++)
        {
            if (cars[i].CarID != car.CarID) continue;
            cars[i] = car;
            replaced = true;
        }
        return replaced;
    }

    private static XmlSerializer SerializerFor(Type type) => Serializers.GetOrAdd(type, static t => new XmlSerializer(t));
}
