/*
 * Renders the game's sprites from the command line. The arguments are read first and the asset
 * root is handed to Art, then the table of named groups is walked in order, each entry writing its
 * own pictures. The contact sheet and the mock play field are made only when a file was given for
 * them, and only after the groups have run.
 */
using DinoHatchery.Tools.Art;

// Usage: dotnet run -c Release -- [asset folder] [--contact FILE] [--mock FILE] [--only GROUP]
// Writes every sprite of the game under the asset folder (default: ../../assets from this folder).
var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../assets"));
string? contact = null;
string only = "";
string? mock = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--contact" && i + 1 < args.Length) contact = args[++i];
    else if (args[i] == "--mock" && i + 1 < args.Length) mock = args[++i];
    else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
    else root = Path.GetFullPath(args[i]);
}
Art.Root = root;
Console.WriteLine($"writing sprites under {root}");

var groups = new (string name, Action write)[]
{
    ("eggs", Eggs.Write),
    ("effects", Effects.Write),
    ("launcher", Launcher.Write),
    ("characters", Characters.Write),
    ("field", Field.Write),
    ("ui", Ui.Write),
    ("fossils", Fossils.Write),
    ("alerts", Alerts.Write),
    ("foot", Foot.Write),
    ("zoved", Zoved.Write),
    ("pets", Pets.Write),
    ("rewards", Rewards.Write),
    ("avatars", Avatars.Write),
    ("medals", Medals.Write),
};
foreach (var (name, write) in groups)
{
    // The match is a case-sensitive prefix, so "--only e" runs both eggs and effects; an empty
    // filter lets each group through.
    if (only.Length > 0 && !name.StartsWith(only, StringComparison.Ordinal)) continue;
    write();
    Console.WriteLine($"  {name}");
}
Console.WriteLine($"{Art.Written.Count} pictures");
if (contact is not null)
{
    Art.ContactSheet(contact);
    Console.WriteLine($"contact sheet: {contact}");
}
if (mock is not null)
{
    Mock.Write(mock);
    Console.WriteLine($"mock play field: {mock}");
}
