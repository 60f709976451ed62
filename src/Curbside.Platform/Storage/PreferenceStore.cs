using System.Globalization;
using System.Text;
using System.Xml;

namespace Curbside.Platform.Storage;

/// <summary>
/// The key-value preference store: strings and integers kept in one XML file in the data folder.
/// Every change is written at once and atomically (fresh temporary file, flushed to disk, renamed over the old
/// one, folder flushed), so a crash or a kill in the middle of a save leaves either the old file or the new one,
/// never a torn one. String values are kept verbatim in CDATA so the stored profile reads as it was written.
/// Reading salvages: an entry that cannot be read is set aside and the others load, and the file as it was is
/// kept in a backup of its own first. A file that cannot be opened at all (no permission) is left untouched.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.xml";

    /// <summary>Largest preferences file read or written; a profile of 100,000 cars takes about 26 MB.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    /// <summary>Deepest element nesting read; the store itself needs two levels.</summary>
    public const int MaxDepth = 32;

    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly GameLog _log;

    // Why this run must not write the file (it could not be read, and its backup could not be made), or null.
    private string? _blocked;

    /// <param name="dataDirectory">Folder of the file; null keeps everything in memory.</param>
    public PreferenceStore(string? dataDirectory, GameLog log)
    {
        _log = log;
        Backups = new BackupShelf(dataDirectory);
        if (dataDirectory is null) return;
        FilePath = Path.Combine(dataDirectory, FileName);
        Load();
    }

    public string? FilePath { get; }

    /// <summary>Where set-aside texts are kept (the data folder).</summary>
    public BackupShelf Backups { get; }

    /// <summary>Number of times the file was written, for tests and diagnostics.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Why the last write failed, in a few words for the player ("the disk is full"); null after a good write.</summary>
    public string? LastWriteFailure { get; private set; }

    /// <summary>Raised before each write of the file; tests use it to simulate a full or failing disk.</summary>
    public Func<Exception?>? WriteFault { get; set; }

    public bool HasKey(string key) => _strings.ContainsKey(key) || _ints.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value ?? string.Empty;
        Save();
    }

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_strings.Remove(key) | _ints.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _strings.Clear();
        _ints.Clear();
        Save();
    }

    /// <summary>
    /// Writes the file now (changes are already written as they happen). Returns false, with the reason in
    /// <see cref="LastWriteFailure"/> and the log, when the file could not be written; the values stay in memory
    /// and the next change tries again.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null) return true;
        if (_blocked is not null)
        {
            LastWriteFailure = _blocked;
            return false;
        }
        try
        {
            if (WriteFault?.Invoke() is { } fault) throw fault;
            byte[] bytes = Serialize();
            if (bytes.Length > MaxFileBytes)
                return Failed($"the preferences would take {Megabytes(bytes.Length)}, over the limit of {Megabytes(MaxFileBytes)}", null);
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            SafeDataFile.WriteAtomically(FilePath, bytes);
            WriteCount++;
            if (LastWriteFailure is not null) _log.Info($"Preferences written to {FilePath} again.");
            LastWriteFailure = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Failed(ReasonFor(ex), ex);
        }
    }

    private bool Failed(string reason, Exception? ex)
    {
        LastWriteFailure = reason;
        _log.Error($"Preferences not written to {FilePath}: {reason}{(ex is null ? "" : $" ({ex.Message})")}.");
        return false;
    }

    /// <summary>A write failure in the player's words.</summary>
    public static string ReasonFor(Exception ex)
    {
        if (ex is IOException && IsDiskFull(ex)) return "the disk is full";
        if (ex is UnauthorizedAccessException) return "the data folder cannot be written (no permission)";
        if (ex is DirectoryNotFoundException) return "the data folder cannot be made";
        return "the data folder cannot be written";
    }

    // Out of space or over the user's quota: the error numbers of each system.
    private static bool IsDiskFull(Exception ex)
    {
        int code = ex.HResult;
        if (OperatingSystem.IsWindows())
        {
            const int DiskFull = 0x70, HandleDiskFull = 0x27;
            return (code & 0xFFFF) is DiskFull or HandleDiskFull;
        }
        const int NoSpace = 28, QuotaLinux = 122, QuotaBsd = 69;
        return code == NoSpace || code == (OperatingSystem.IsLinux() ? QuotaLinux : QuotaBsd);
    }

    private static string Megabytes(long bytes) => $"{bytes / (1024.0 * 1024.0):0.#} MB";

    // ---------------------------------------------------------------- writing

    private byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var writer = XmlWriter.Create(stream, new XmlWriterSettings
        {
            Indent = true,
            IndentChars = "  ",
            NewLineChars = "\n",
            Encoding = new UTF8Encoding(false),
            CloseOutput = false,
        }))
        {
            WriteDocument(writer);
        }
        return stream.ToArray();
    }

    private void WriteDocument(XmlWriter w)
    {
        w.WriteStartDocument();
        w.WriteStartElement("preferences");
        foreach (var (key, value) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.WriteStartElement("string");
            w.WriteAttributeString("key", key);
            if (NeedsBase64(value))
            {
                w.WriteAttributeString("encoding", "base64");
                w.WriteString(Convert.ToBase64String(Encoding.UTF8.GetBytes(value)));
            }
            else
            {
                WriteCData(w, value);
            }
            w.WriteEndElement();
        }
        foreach (var (key, value) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.WriteStartElement("int");
            w.WriteAttributeString("key", key);
            w.WriteString(value.ToString(CultureInfo.InvariantCulture));
            w.WriteEndElement();
        }
        w.WriteEndElement();
        w.WriteEndDocument();
    }

    /// <summary>CDATA cannot hold "]]>", so such text is split across sections.</summary>
    private static void WriteCData(XmlWriter w, string value)
    {
        int start = 0;
        while (true)
        {
            int idx = value.IndexOf("]]>", start, StringComparison.Ordinal);
            if (idx < 0)
            {
                w.WriteCData(value[start..]);
                return;
            }
            w.WriteCData(value[start..(idx + 2)]);
            start = idx + 2;
        }
    }

    /// <summary>Carriage returns and characters XML cannot carry would not survive CDATA; they go as base64.</summary>
    private static bool NeedsBase64(string value)
    {
        foreach (char c in value)
        {
            if (c == '\r') return true;
            if (c < 0x20 && c != '\n' && c != '\t') return true;
            if (c is '\uFFFE' or '\uFFFF') return true;
        }
        for (int i = 0; i < value.Length; i++)
        {
            if (char.IsHighSurrogate(value[i]))
            {
                if (i + 1 >= value.Length || !char.IsLowSurrogate(value[i + 1])) return true;
                i++;
            }
            else if (char.IsLowSurrogate(value[i])) return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- reading

    private void Load()
    {
        var path = FilePath!;
        SafeDataFile.DeleteStaleTemporaries(path);
        if (Directory.Exists(path))
        {
            Block($"{FileName} is a folder", $"{path} is a folder, not a file; progress is not saved until it is moved away");
            return;
        }
        if (!File.Exists(path)) return;
        if (SafeDataFile.IsLink(path))
            _log.Warning($"Preferences file {path} is a link; it is read, and the next save puts a file of the game's own in its place.");

        var problems = new List<string>();
        bool wholeFile = false;
        try
        {
            using var stream = SafeDataFile.OpenRegularForReading(path);
            if (stream.Length > MaxFileBytes)
            {
                problems.Add($"it takes {Megabytes(stream.Length)}, over the limit of {Megabytes(MaxFileBytes)}");
                wholeFile = true;
            }
            else
            {
                wholeFile = !ReadEntries(stream, problems);
            }
        }
        catch (FileNotFoundException)
        {
            // A dangling link: there is no stored file; the first save puts one in the link's place.
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not a damaged file, just one this run may not open: leave it as it is and write nothing over it.
            Block($"{FileName} could not be opened", $"{path} could not be opened ({ex.Message}); progress is not saved so the file is kept as it is");
            return;
        }
        if (problems.Count == 0) return;
        if (wholeFile)
        {
            _strings.Clear();
            _ints.Clear();
        }
        SetAside(path, problems, wholeFile);
    }

    /// <summary>
    /// Reads the entries one by one, setting aside those that cannot be read. Returns false when the file as a
    /// whole is not a preferences file (not XML from the start, another root element).
    /// </summary>
    private bool ReadEntries(Stream stream, List<string> problems)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxFileBytes,
            CloseInput = false,
        };
        bool rootSeen = false;
        try
        {
            using var reader = XmlReader.Create(stream, settings);
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element || reader.Name != "preferences")
            {
                problems.Add($"the root element is <{reader.Name}>, not <preferences>");
                return false;
            }
            rootSeen = true;
            if (reader.IsEmptyElement)
            {
                reader.Read();
            }
            else
            {
                reader.Read();
                while (!(reader.NodeType == XmlNodeType.EndElement && reader.Depth == 0))
                {
                    if (reader.NodeType == XmlNodeType.Element) ReadEntry(reader, problems);
                    else
                    {
                        if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA) problems.Add("stray text between the entries");
                        if (!reader.Read()) break;
                    }
                }
                reader.Read();
            }
            // Anything after the root must be well-formed too; reading on reports what is not.
            while (reader.Read())
            {
            }
        }
        catch (XmlException ex)
        {
            problems.Add($"the text is broken from line {ex.LineNumber} ({ex.Message})");
            // Entries read completely before the break are kept; nothing at all means the file is unreadable.
            return rootSeen;
        }
        return true;
    }

    // The entry is kept before the reader moves past its end, so a text that breaks off right after it keeps it.
    private void ReadEntry(XmlReader reader, List<string> problems)
    {
        Keep(reader, problems);
        reader.Read();
    }

    private void Keep(XmlReader reader, List<string> problems)
    {
        string kind = reader.Name;
        string? key = reader.GetAttribute("key");
        string? encoding = reader.GetAttribute("encoding");
        string text = ReadEntryText(reader, out bool nested);
        string label = $"<{kind} key=\"{key}\">";
        if (nested)
        {
            problems.Add($"{label} holds elements");
            return;
        }
        if (key is null || kind is not ("string" or "int"))
        {
            problems.Add(key is null ? $"<{kind}> has no key" : $"{label} is not a known kind of entry");
            return;
        }
        if (HasKey(key))
        {
            problems.Add($"key \"{key}\" appears twice (the later entry is used)");
            _strings.Remove(key);
            _ints.Remove(key);
        }
        if (kind == "int")
        {
            if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) _ints[key] = value;
            else problems.Add($"{label} holds \"{Abbreviate(text)}\", not a whole number");
            return;
        }
        if (encoding is null)
        {
            _strings[key] = text;
            return;
        }
        try
        {
            if (encoding != "base64") throw new FormatException($"unknown encoding \"{encoding}\"");
            _strings[key] = Encoding.UTF8.GetString(Convert.FromBase64String(text));
        }
        catch (FormatException ex)
        {
            problems.Add($"{label} cannot be decoded ({ex.Message})");
        }
    }

    // The text and CDATA of an entry, leaving the reader on its end. Nested elements make the entry unreadable; their depth is limited so a
    // hostile file cannot exhaust memory or the stack.
    private static string ReadEntryText(XmlReader reader, out bool nested)
    {
        nested = false;
        if (reader.IsEmptyElement) return "";
        int depth = reader.Depth;
        var text = new StringBuilder();
        reader.Read();
        while (!(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
        {
            if (reader.Depth > MaxDepth) throw new XmlException($"elements are nested more than {MaxDepth} deep", null, (reader as IXmlLineInfo)?.LineNumber ?? 0, 0);
            if (reader.Depth == depth + 1 && reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace)
                text.Append(reader.Value);
            else if (reader.NodeType == XmlNodeType.Element) nested = true;
            reader.Read();
        }
        return text.ToString();
    }

    private static string Abbreviate(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private void SetAside(string path, List<string> problems, bool wholeFile)
    {
        string what = string.Join("; ", problems.Take(5)) + (problems.Count > 5 ? $"; and {problems.Count - 5} more" : "");
        try
        {
            string backup = Backups.KeepCopyOf(path, FileName);
            _log.Error(wholeFile
                ? $"Preferences file {path} could not be read ({what}); kept as {backup}, starting with empty preferences."
                : $"Preferences file {path} could not be read in full ({what}); that was set aside, the file as it was is kept as {backup}, and the other entries loaded.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without a backup the old file must not be overwritten: this run keeps its preferences in memory.
            Block($"{FileName} could not be read nor backed up", $"{path} could not be read in full ({what}) nor backed up ({ex.Message}); progress is not saved so the file is kept as it is");
        }
    }

    private void Block(string reason, string detail)
    {
        _blocked = reason;
        _log.Error($"Preferences: {detail}.");
    }
}
