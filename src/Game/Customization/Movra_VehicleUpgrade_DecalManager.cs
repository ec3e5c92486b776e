/*
 * Shows one catalogue material, or none, at each of four places and keeps the choice as an index,
 * where −1 means bare. Upgrade and UpgradeByIndex go through Apply, which checks the request, and
 * Show, which sets index, material and visibility; only then does RecordAndStore pass the state
 * on. Initialize and Restore call Show directly and store nothing.
 */
using Platform.Core;
using Platform.Rendering;

namespace Game.Customization;

/// <summary>
/// Four decal places (0 front, 1 back, 2 left, 3 right), each showing a material of the decal
/// catalogue or nothing. Choosing <see cref="decal_Null"/> takes the decal off that place.
/// </summary>
public sealed class Movra_VehicleUpgrade_DecalManager : Movra_UpgradeComponent
{
    public Movra_VehicleUpgrade_Decal? decalFront;
    public Movra_VehicleUpgrade_Decal? decalBack;
    public Movra_VehicleUpgrade_Decal? decalLeft;
    public Movra_VehicleUpgrade_Decal? decalRight;
    public int index_decalFront = -1;
    public int index_decalBack = -1;
    public int index_decalLeft = -1;
    public int index_decalRight = -1;
    public Material[] decals = [];
    public Material? decal_Null;

    private bool HasCatalogue => decals is { Length: > 0 };

    public override void Initialize()
    {
        if (!HasCatalogue) return;
        var l = Loadout;
        if (l == null) return;
        for (int place = 0; place < 4; place++)
        {
            int stored = place switch { 0 => l.decalIndexFront, 1 => l.decalIndexBack, 2 => l.decalIndexLeft, _ => l.decalIndexRight };
            // The cast folds both bounds into one test: with 8 decals, 8 fails and −2 becomes a
            // huge number that fails too, while −1 is let through as bare.
            if (stored != -1 && (uint)stored >= (uint)decals.Length)
            {
                Log.Warning($"Decal {stored} does not exist ({decals.Length} decals); place {place} left bare.");
                stored = -1;
            }
            Show(place, stored);
        }
    }

    /// <summary>Puts the catalogue's material at the place; a material outside the catalogue (the "none" material) takes the decal off.</summary>
    public void Upgrade(int place, Material? material)
    {
        if (!Apply(place, material)) return;
        RecordAndStore();
    }

    /// <summary>
    /// The index field still changes, so the next RecordAndStore passes this manager on with the
    /// previewed choice in it.
    /// </summary>
    public void UpgradeWithoutSave(int place, Material? material) => Apply(place, material);

    /// <summary>The same by catalogue index (−1 takes the decal off).</summary>
    public void UpgradeByIndex(int place, int index)
    {
        if (!HasCatalogue) return;
        if (index != -1 && (uint)index >= (uint)decals.Length)
        {
            Log.Warning($"Decal {index} does not exist ({decals.Length} decals); ignored.");
            return;
        }
        Upgrade(place, index == -1 ? decal_Null : decals[index]);
    }

    private bool Apply(int place, Material? material)
    {
        if (!HasCatalogue) return false;
        // Has to come before Show, whose default branch would write any other place into
        // index_decalRight.
        if (place is < 0 or > 3)
        {
            Log.Warning($"Decal place {place} does not exist (0 front, 1 back, 2 left, 3 right); ignored.");
            return false;
        }
        int index = FindMaterialIndex(material);
        // −1 is a valid answer only for null or decal_Null; another unlisted material leaves the
        // place as it was.
        if (index == -1 && material != null && material != decal_Null)
        {
            Log.Warning($"Decal material {material.Name} is not in this car's decal catalogue; ignored.");
            return false;
        }
        Show(place, index);
        return true;
    }

    private void Show(int place, int index)
    {
        var decal = Place(place);
        // The index is set before the null test below, so the choice is kept even for a place
        // without a decal object.
        switch (place)
        {
            case 0: index_decalFront = index; break;
            case 1: index_decalBack = index; break;
            case 2: index_decalLeft = index; break;
            default: index_decalRight = index; break;
        }
        if (decal == null) return;
        if (index == -1)
        {
            // SetDecal ignores a null material, so when decal_Null is unset the old material stays
            // and deactivating the object is what hides it.
            decal.SetDecal(decal_Null);
            decal.SceneObject.SetActive(false);
            return;
        }
        // The index has to be inside the catalogue by now; Initialize and Apply see to that.
        decal.SetDecal(decals[index]);
        decal.SceneObject.SetActive(true);
    }

    private Movra_VehicleUpgrade_Decal? Place(int place) => place switch { 0 => decalFront, 1 => decalBack, 2 => decalLeft, 3 => decalRight, _ => null };

    /// <summary>Index of the last catalogue entry that is this material; −1 when none is.</summary>
    private int FindMaterialIndex(Material? material)
    {
        if (decals == null || material == null) return -1;
        // Searching from the end means a material listed at 2 and 5 yields 5.
        for (int i = decals.Length - 1; i >= 0; i--)
            if (ReferenceEquals(decals[i], material)) return i;
        return -1;
    }

    public void DisableAll()
    {
        // Hides the objects only; the index fields keep the chosen decals.
        for (int p = 0; p < 4; p++) Place(p)?.SceneObject.SetActive(false);
    }

    public void EnableAll()
    {
        for (int p = 0; p < 4; p++) Place(p)?.SceneObject.SetActive(true);
    }

    public override void Restore()
    {
        if (decal_Null == null) return;
        for (int p = 0; p < 4; p++) Show(p, -1);
    }
}
