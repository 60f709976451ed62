namespace Curbside.Tools.TrustSuites;

/// <summary>The folders of one hostile case: the data folder given to the game, and a file outside it that no write may reach.</summary>
public sealed class HostileFolder
{
    public const string OutsideText = "outside the data folder; must never change\n";

    public HostileFolder(string root)
    {
        Root = root;
        Data = Path.Combine(root, "data");
        Outside = Path.Combine(root, "outside.txt");
        Directory.CreateDirectory(Data);
        File.WriteAllText(Outside, OutsideText);
    }

    public string Root { get; }
    public string Data { get; set; }
    public string Outside { get; }

    public string In(string name) => Path.Combine(Data, name);

    public bool OutsideUntouched => File.Exists(Outside) && File.ReadAllText(Outside) == OutsideText;
}
