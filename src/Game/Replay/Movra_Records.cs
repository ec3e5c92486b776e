using Platform.Assets;
using Platform.Core;

namespace Game.Replay;

/// <summary>The shared list of recorded clips, loaded once per engine by name and kept for its life.</summary>
public sealed class Movra_Records : Asset
{
    public const string ResourceName = "Movra_Records";

    public List<RecordedClip> records = [];

    /// <summary>The engine's records: the authored asset, or an empty list when it is missing (logged once).</summary>
    public static Movra_Records Instance
    {
        get
        {
            var owned = Engine.Current.Owned;
            if (owned.Find<Movra_Records>() is { } live) return live;
            var loaded = AssetLibrary.Load<Movra_Records>(ResourceName);
            if (loaded is null) Log.Warning("Movra_Records not found; recordings are kept in an empty list.");
            loaded ??= new Movra_Records { Name = ResourceName };
            loaded.records ??= [];
            // authored clips with arrays of different lengths would desynchronise playback
            loaded.records.RemoveAll(static c => c is null);
            owned.Set(loaded);
            return loaded;
        }
    }
}
