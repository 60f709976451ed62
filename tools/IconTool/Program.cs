using Curbside.Desktop.Icon;

// Writes the game's icon (painted by Curbside.Desktop.Icon.AppIcon) as PNG, ICO and ICNS files into a folder.
//   dotnet run --project tools/IconTool -- OUT_DIR
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: IconTool OUT_DIR");
    return 2;
}
foreach (var path in IconFiles.WriteAll(args[0])) Console.WriteLine(path);
return 0;
