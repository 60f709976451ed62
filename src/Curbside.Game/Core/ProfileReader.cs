using System.Text;
using System.Xml;

namespace Curbside.Game.Core;

/// <summary>
/// Reads the profile's XML text field by field, the way the stored text has always been read (a new record,
/// then each element that names a field; unknown elements skipped; stored cars appended after the default car 0),
/// but salvaging: a field whose text cannot be read keeps its default and is reported, and the others keep their
/// values. Reading is bounded (document size, nesting depth) and refuses document type declarations, so no stored
/// text can exhaust the stack or memory or pull in other files.
/// </summary>
public static class ProfileReader
{
    /// <summary>Largest profile text read, in characters (a profile of 100,000 cars is about 26 million).</summary>
    public const int MaxCharacters = 32 * 1024 * 1024;

    /// <summary>Deepest element nesting read; the profile itself needs four levels.</summary>
    public const int MaxDepth = 32;

    /// <summary>Reads what can be read; <see cref="ProfileReadResult.Problems"/> lists what was set aside.</summary>
    public static ProfileReadResult Read(string text)
    {
        var problems = new List<string>();
        var data = Read(text, problems);
        return new ProfileReadResult(data, problems);
    }

    /// <summary>Reads the text, throwing <see cref="InvalidDataException"/> at the first part that cannot be read.</summary>
    public static SaveData ReadStrict(string text)
    {
        var result = Read(text);
        if (result.Problems.Count > 0 || result.Data is null)
            throw new InvalidDataException($"Stored {nameof(SaveData)} text cannot be read: {string.Join("; ", result.Problems)}");
        return result.Data;
    }

    private static SaveData? Read(string text, List<string> problems)
    {
        if (text.Length > MaxCharacters)
        {
            problems.Add($"the text is {text.Length:N0} characters long, over the limit of {MaxCharacters:N0}");
            return null;
        }
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxCharacters,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
        };
        SaveData? data = null;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != nameof(SaveData) || reader.NamespaceURI.Length > 0)
            {
                problems.Add($"the root element is <{reader.Name}>, not <{nameof(SaveData)}>");
                return null;
            }
            data = new SaveData();
            if (reader.IsEmptyElement)
            {
                reader.Read();
            }
            else
            {
                var seen = new HashSet<string>(StringComparer.Ordinal);
                reader.Read();
                while (!(reader.NodeType == XmlNodeType.EndElement && reader.Depth == 0))
                {
                    if (reader.NodeType == XmlNodeType.Element) ReadField(reader, data, seen, problems);
                    else if (!reader.Read()) break;
                }
                reader.Read();
            }
            while (reader.Read())
            {
            }
        }
        catch (XmlException ex)
        {
            // The fields read before the break keep their values.
            problems.Add($"the text is broken from line {ex.LineNumber} ({ex.Message})");
        }
        return data;
    }

    private static void ReadField(XmlReader reader, SaveData data, HashSet<string> seen, List<string> problems)
    {
        string name = reader.NamespaceURI.Length == 0 ? reader.LocalName : "";
        if (name == nameof(SaveData.BoughtCars))
        {
            ReadCars(reader, data.BoughtCars, problems);
            return;
        }
        if (!IsScalarField(name))
        {
            Skip(reader);
            return;
        }
        if (!seen.Add(name)) problems.Add($"{name} appears twice (the later value is used)");
        string? text = ReadText(reader);
        if (text is null) problems.Add($"{name} holds elements instead of a value");
        else Keep(name, text, data, problems);
        reader.Read();
    }

    private static void Keep(string name, string text, SaveData data, List<string> problems)
    {
        switch (name)
        {
            case nameof(SaveData.Cash): Int(name, text, problems, v => data.SetStored(cash: v)); break;
            case nameof(SaveData.CurrentChallenge): Int(name, text, problems, v => data.CurrentChallenge = v); break;
            case nameof(SaveData.SelectedChallenge): Int(name, text, problems, v => data.SelectedChallenge = v); break;
            case nameof(SaveData.OverallSound): Float(name, text, problems, v => data.OverallSound = v); break;
            case nameof(SaveData.IsSteeringControls): Bool(name, text, problems, v => data.IsSteeringControls = v); break;
            case nameof(SaveData.SelectedCar): Int(name, text, problems, v => data.SelectedCar = v); break;
            case nameof(SaveData.CurrentXP): Int(name, text, problems, v => data.SetStored(currentXP: v)); break;
            case nameof(SaveData.GraphicsSettings): Int(name, text, problems, v => data.GraphicsSettings = v); break;
            case nameof(SaveData.JobsDone): Int(name, text, problems, v => data.JobsDone = v); break;
            case nameof(SaveData.PlayTime): Float(name, text, problems, v => data.PlayTime = v); break;
            case nameof(SaveData.TutorialDone): Bool(name, text, problems, v => data.TutorialDone = v); break;
        }
    }

    private static bool IsScalarField(string name) => name is nameof(SaveData.Cash) or nameof(SaveData.CurrentChallenge)
        or nameof(SaveData.SelectedChallenge) or nameof(SaveData.OverallSound) or nameof(SaveData.IsSteeringControls)
        or nameof(SaveData.SelectedCar) or nameof(SaveData.CurrentXP) or nameof(SaveData.GraphicsSettings)
        or nameof(SaveData.JobsDone) or nameof(SaveData.PlayTime) or nameof(SaveData.TutorialDone);

    // Each stored car is appended to the list the new record already holds (after the default car 0).
    private static void ReadCars(XmlReader reader, List<Car> cars, List<string> problems)
    {
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return;
        }
        int depth = reader.Depth;
        reader.Read();
        while (!(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
        {
            if (reader.NodeType == XmlNodeType.Element && reader.LocalName == nameof(Car) && reader.NamespaceURI.Length == 0)
                ReadCar(reader, cars, problems);
            else if (reader.NodeType == XmlNodeType.Element) Skip(reader);
            else reader.Read();
        }
        reader.Read();
    }

    // The car joins the list first, so the fields read before a break are kept with it.
    private static void ReadCar(XmlReader reader, List<Car> cars, List<string> problems)
    {
        var car = new Car();
        int index = cars.Count;
        cars.Add(car);
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return;
        }
        int depth = reader.Depth;
        reader.Read();
        while (!(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
        {
            if (reader.NodeType != XmlNodeType.Element)
            {
                reader.Read();
                continue;
            }
            string name = reader.NamespaceURI.Length == 0 ? reader.LocalName : "";
            if (name is not (nameof(Car.CarID) or nameof(Car.FrontSuspensionDistance) or nameof(Car.FrontCamberAngle)
                or nameof(Car.RearSuspensionDistance) or nameof(Car.RearCamberAngle)))
            {
                Skip(reader);
                continue;
            }
            string field = $"car {index}: {name}";
            string? text = ReadText(reader);
            if (text is null) problems.Add($"{field} holds elements instead of a value");
            else
            {
                switch (name)
                {
                    case nameof(Car.CarID): Int(field, text, problems, v => car.CarID = v); break;
                    case nameof(Car.FrontSuspensionDistance): Float(field, text, problems, v => car.FrontSuspensionDistance = v); break;
                    case nameof(Car.FrontCamberAngle): Float(field, text, problems, v => car.FrontCamberAngle = v); break;
                    case nameof(Car.RearSuspensionDistance): Float(field, text, problems, v => car.RearSuspensionDistance = v); break;
                    case nameof(Car.RearCamberAngle): Float(field, text, problems, v => car.RearCamberAngle = v); break;
                }
            }
            reader.Read();
        }
        reader.Read();
    }

    // The text of a value element, or null when it holds elements (those are skipped, depth-bounded). The reader
    // is left on the element's end, so the caller keeps the value before reading on: a text that breaks off right
    // after this element must not lose it.
    private static string? ReadText(XmlReader reader)
    {
        if (reader.IsEmptyElement) return "";
        int depth = reader.Depth;
        var text = new StringBuilder();
        bool nested = false;
        reader.Read();
        while (!(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
        {
            CheckDepth(reader);
            if (reader.Depth == depth + 1 && reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace)
                text.Append(reader.Value);
            else if (reader.NodeType == XmlNodeType.Element) nested = true;
            reader.Read();
        }
        return nested ? null : text.ToString();
    }

    // Skips an element and all it holds without recursion, refusing nesting beyond the limit.
    private static void Skip(XmlReader reader)
    {
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return;
        }
        int depth = reader.Depth;
        reader.Read();
        while (!(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
        {
            CheckDepth(reader);
            reader.Read();
        }
        reader.Read();
    }

    private static void CheckDepth(XmlReader reader)
    {
        if (reader.Depth > MaxDepth)
            throw new XmlException($"elements are nested more than {MaxDepth} deep", null, (reader as IXmlLineInfo)?.LineNumber ?? 0, 0);
    }

    // The number forms the stored text has always been read with (XML Schema's), so what was readable stays readable.
    private static void Int(string field, string text, List<string> problems, Action<int> set)
    {
        try
        {
            set(XmlConvert.ToInt32(text));
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            problems.Add($"{field}: \"{Abbreviate(text)}\" is not a whole number in range");
        }
    }

    private static void Float(string field, string text, List<string> problems, Action<float> set)
    {
        float value;
        try
        {
            value = XmlConvert.ToSingle(text);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            problems.Add($"{field}: \"{Abbreviate(text)}\" is not a number");
            return;
        }
        // Infinity or not-a-number in a setting or a suspension would spread through every sum that uses it.
        if (!float.IsFinite(value)) problems.Add($"{field}: \"{Abbreviate(text)}\" is not a finite number");
        else set(value);
    }

    private static void Bool(string field, string text, List<string> problems, Action<bool> set)
    {
        try
        {
            set(XmlConvert.ToBoolean(text));
        }
        catch (FormatException)
        {
            problems.Add($"{field}: \"{Abbreviate(text)}\" is not true or false");
        }
    }

    private static string Abbreviate(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
