using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

/// <summary>
/// The one identifier this install is told apart by: a random id made once per install and kept in
/// the user's data folder, the same one the cloud puts on every analytics event. Nothing about the
/// machine or its user goes into it, and a new install (or a wiped data folder) gets a new one.
/// No record stores it, so which id it is changes nothing that was saved.
/// </summary>
public static class DeviceId
{
    private sealed record Known(string? Folder, string Id);
    private static Known? _known;

    /// <summary>The cloud's install id once the cloud is up, else the one kept in the current data folder
    /// (a random one for this run when there is no data folder).</summary>
    public static string Value
    {
        get
        {
            var cloud = FirebaseHelper.CloudInstallId;
            if (!string.IsNullOrEmpty(cloud)) return cloud;
            var folder = EngineHost.Current?.DataDirectory;
            var known = _known;
            if (known is not null && known.Folder == folder) return known.Id;
            var id = folder is null ? InstallIdentity.NewId() : InstallIdentity.LoadOrCreate(folder);
            _known = new Known(folder, id);
            return id;
        }
    }
}
