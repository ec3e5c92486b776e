using Platform.Core;
using Platform.Services;

namespace Game.Shell;

/// <summary>Opens a web link in the browser; only http and https links are handed to the system.</summary>
public class OpenLink : Component
{
    public bool OpenURL(string url)
    {
        if (!UrlOpener.IsAllowed(url, out _))
        {
            Log.Warning("Refused to open a link that is not an http or https URL.");
            return false;
        }
        return PlatformServices.OpenUrl(url);
    }
}
