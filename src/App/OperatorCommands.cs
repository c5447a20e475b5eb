using System.CommandLine;

namespace DinoHatchery.App;

/// <summary>Commands for the people who run the game's services (filled in with the cloud store).</summary>
public static class OperatorCommands
{
    public static void AddTo(RootCommand root, Func<string> dataDirectory) { _ = root; _ = dataDirectory; }
}
