/*
 * Turns an XML table embedded in the assembly into a list of levels, loaded on first use and then
 * kept. Levels calls Load, which opens the resource and hands it to Parse; Parse passes each level
 * element to Row and checks the numbering once the rows are read. For depends on that check,
 * because it finds level n at position n - 1. A table that breaks a rule throws instead of giving
 * a partial list.
 */
using System.Globalization;
using System.Reflection;
using System.Xml;
using Curbside.Game.Jobs;

namespace Curbside.Game.Challenge;

/// <summary>
/// The challenge levels, read once from the table that ships inside the game (ChallengeLevels.xml, one element
/// a level, kept in the repository beside this file so a designer reads and edits it as text).
/// </summary>
public static class ChallengeLevelTable
{
    /// <summary>
    /// Must equal the embedded resource's manifest name exactly, or Load throws.
    /// </summary>
    public const string ResourceName = "Curbside.Game.Challenge.ChallengeLevels.xml";

    /// <summary>
    /// Stays null when Load throws, so the next access tries again.
    /// </summary>
    private static IReadOnlyList<ChallengeLevel>? _levels;

    /// <summary>Every level in number order.</summary>
    public static IReadOnlyList<ChallengeLevel> Levels => _levels ??= Load();

    /// <summary>The level to play for a stored level number; numbers out of range play the nearest level.</summary>
    public static ChallengeLevel For(int number) => Levels[Math.Clamp(number, 1, Levels.Count) - 1];

    private static IReadOnlyList<ChallengeLevel> Load()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The challenge level table {ResourceName} is missing from the game.");
        return Parse(stream);
    }

    /// <summary>Reads a table; a row that cannot be read names its level and attribute.</summary>
    public static IReadOnlyList<ChallengeLevel> Parse(Stream stream)
    {
        // A document type declaration makes the reader throw, and without a resolver no external
        // resource is fetched.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        var levels = new List<ChallengeLevel>();
        using var reader = XmlReader.Create(stream, settings);
        while (reader.Read())
        {
            // Other elements, such as the root, are passed over, so only the exact lowercase name
            // "level" adds a row.
            if (reader.NodeType != XmlNodeType.Element || reader.Name != "level") continue;
            levels.Add(Row(reader, levels.Count + 1));
        }
        // Catches gaps, repeats and misplaced rows alike: numbers 1, 3 fail at row 2.
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].Number != i + 1)
                throw new FormatException($"Challenge level table: row {i + 1} is numbered {levels[i].Number}; levels run 1, 2, 3 … in order.");
        // For needs at least one level, as Math.Clamp throws when its upper bound of 0 is below 1.
        if (levels.Count == 0) throw new FormatException("Challenge level table: no levels.");
        return levels;
    }

    /// <summary>
    /// Expects the reader to stand on a level element. Each attribute read here is required, though
    /// a text one may be empty. The row number serves only the error messages. Ranges are not
    /// checked: a fuel of 1.5 loads, and ChallengeSetup clamps it to 1.
    /// </summary>
    private static ChallengeLevel Row(XmlReader r, int row)
    {
        string Text(string name) => r.GetAttribute(name) ?? throw Missing(row, name);
        int Int(string name) => int.TryParse(Text(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(row, name);
        // Parsing accepts NaN and infinity as floats, so the finite check rejects them. The
        // invariant culture makes "0.5" read the same on any machine.
        float Float(string name) => float.TryParse(Text(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw Bad(row, name);
        bool Bool(string name) => bool.TryParse(Text(name), out var v) ? v : throw Bad(row, name);
        // The word "chosen" becomes null, which leaves the garage's car in place; any other text
        // must be a whole number.
        string car = Text("car");
        return new ChallengeLevel
        {
            Number = Int("number"),
            Seed = Int("seed"),
            Car = car == "chosen" ? null : int.TryParse(car, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : throw Bad(row, "car"),
            Spawn = Int("spawn"),
            Client = Text("client"),
            Look = Int("look"),
            Pickup = Text("pickup"),
            DropOff = Text("dropOff"),
            Contract = Enum.TryParse<ContractType>(Text("contract"), out var type) ? type : throw Bad(row, "contract"),
            TimeLimit = Float("timeLimit"),
            FailOnTimeout = Bool("failOnTimeout"),
            Xp = Int("xp"),
            Cash = Int("cash"),
            Fuel = Float("fuel"),
            Cleanliness = Float("cleanliness"),
            Traffic = Int("traffic"),
            Pedestrians = Int("pedestrians"),
            TimeOfDay = Float("timeOfDay"),
            Works = Bool("works"),
            Police = Bool("police"),
            Brief = Text("brief"),
        };
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the callers can use it in a throw
    /// expression.
    /// </summary>
    private static FormatException Missing(int row, string name) => new($"Challenge level table: row {row} has no \"{name}\".");
    private static FormatException Bad(int row, string name) => new($"Challenge level table: row {row} has an unreadable \"{name}\".");
}
