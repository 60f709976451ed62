using System.Text;
using System.Xml;

namespace Curbside.Platform.Storage;

/// <summary>
/// The key-value preference store: strings and integers kept in one XML file in the data folder.
/// Every change is written at once and atomically (temporary file, flushed to disk, renamed over the old one),
/// so a crash or a kill in the middle of a save leaves either the old file or the new one, never a torn one.
/// String values are kept verbatim in CDATA so the stored profile reads as it was written.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.xml";

    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private bool _writable = true;

    /// <param name="dataDirectory">Folder of the file; null keeps everything in memory.</param>
    public PreferenceStore(string? dataDirectory, GameLog log)
    {
        _log = log;
        if (dataDirectory is null) return;
        FilePath = Path.Combine(dataDirectory, FileName);
        Load();
    }

    public string? FilePath { get; }

    /// <summary>Number of times the file was written, for tests and diagnostics.</summary>
    public int WriteCount { get; private set; }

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

    /// <summary>Writes the file now (changes are already written as they happen).</summary>
    public void Save()
    {
        if (FilePath is null || !_writable) return;
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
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
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            WriteCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences not written to {FilePath}: {ex.Message}");
            TryDelete(tmp);
        }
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
            w.WriteString(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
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

    private void Load()
    {
        var path = FilePath!;
        TryDelete(path + ".tmp");
        if (!File.Exists(path)) return;
        try
        {
            var doc = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
                doc.Load(reader);
            var root = doc.DocumentElement;
            if (root is null || root.Name != "preferences") throw new FormatException("root element is not <preferences>");
            foreach (XmlNode node in root.ChildNodes)
            {
                if (node is not XmlElement el) continue;
                var key = el.GetAttribute("key");
                if (el.Name == "string")
                {
                    _strings[key] = el.GetAttribute("encoding") == "base64"
                        ? Encoding.UTF8.GetString(Convert.FromBase64String(el.InnerText))
                        : el.InnerText;
                }
                else if (el.Name == "int")
                {
                    _ints[key] = int.Parse(el.InnerText.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        }
        catch (Exception ex) when (ex is XmlException or FormatException or OverflowException or IOException or UnauthorizedAccessException)
        {
            _strings.Clear();
            _ints.Clear();
            string backup = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            try
            {
                File.Copy(path, backup, overwrite: true);
                _log.Error($"Preferences file {path} could not be read ({ex.Message}); kept as {backup}, starting with empty preferences.");
            }
            catch (Exception copyEx) when (copyEx is IOException or UnauthorizedAccessException)
            {
                // Without a backup the old file must not be overwritten: this run keeps its preferences in memory.
                _writable = false;
                _log.Error($"Preferences file {path} could not be read ({ex.Message}) nor backed up ({copyEx.Message}); this run keeps preferences in memory and leaves the file as it is.");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
